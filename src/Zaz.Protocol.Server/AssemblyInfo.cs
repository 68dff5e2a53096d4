using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Zaz.Protocol.Tests")]
