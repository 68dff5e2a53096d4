using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Zaz.Engine.Tests")]
[assembly: InternalsVisibleTo("Zaz.Bench")]
