namespace Zaz.Server.Cluster;

public static class Program
{
    public static int Main() => 0;
}
