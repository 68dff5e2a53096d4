using System.Runtime.CompilerServices;

// Fixture rounds are dealt from a chosen deck order, which only tests may do.
[assembly: InternalsVisibleTo("Zaz.Server.Tests")]
