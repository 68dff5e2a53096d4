using System.Runtime.CompilerServices;

// The clustered server hosts the same rooms through the same host, journal and card code.
[assembly: InternalsVisibleTo("Zaz.Server.Cluster")]
[assembly: InternalsVisibleTo("Zaz.Server.Cluster.Tests")]
