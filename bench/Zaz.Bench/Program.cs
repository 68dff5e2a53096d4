using BenchmarkDotNet.Running;
using Zaz.Bench;

// "--interleaved [seconds]": the loopback round trips taken in turns in one process (see InterleavedRoundTrips).
if (args is ["--interleaved", ..])
{
    InterleavedRoundTrips.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
