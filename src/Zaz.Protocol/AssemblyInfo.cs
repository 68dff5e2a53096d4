using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Zaz.Protocol.Server")]
[assembly: InternalsVisibleTo("Zaz.Protocol.Tests")]
[assembly: InternalsVisibleTo("Zaz.Fuzz")]
[assembly: InternalsVisibleTo("Zaz.Server.Tests")]
