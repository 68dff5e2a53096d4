/*
 * Feeds inputs to FrameTarget.Run, which throws FuzzFinding when the frame decoder breaks one of
 * its rules. The arguments choose where the inputs come from: files or stdin, the built-in
 * Mutator, or an external fuzzer that calls back with each one. Replay and Mutate go through
 * Check, which turns a finding into text so that the run can go on and count it. The switch's
 * result is the process's exit code.
 */
using SharpFuzz;
using Zaz.Bench;
using Zaz.Fuzz;

const string usage = """
    Fuzzes the Zaz frame decoder (whole frames as the tunnel carries them, and streams as TCP does).

      Zaz.Fuzz [file|folder ...]      runs each input once (a corpus, or a saved finding); stdin when none or "-"
      Zaz.Fuzz --mutate <count> [--seed <n>] [--out <folder>]
                                      built-in mutation loop from the seed frames; findings saved to --out
      Zaz.Fuzz --write-seeds <folder> writes the seed frames, a starting corpus for the fuzzers below
      Zaz.Fuzz --libfuzzer            target for libfuzzer-dotnet (instrument Zaz.Protocol.dll with sharpfuzz first)
      Zaz.Fuzz --afl                  target for afl-fuzz via SharpFuzz (same instrumentation)

    Exit code 0: nothing found; 1: a finding (printed, and saved by --mutate); 2: bad arguments.
    """;

if (args is ["--help" or "-h"])
{
    Console.WriteLine(usage);
    return 0;
}

// Has to come before the first input: Run measures allocations, and buffers the pool creates on
// first use would count against that input.
FrameTarget.Warm();

switch (args)
{
    case ["--libfuzzer"]:
        // A FuzzFinding is not caught here: it leaves the callback as an unhandled exception,
        // which is how the fuzzer learns of it.
        Fuzzer.LibFuzzer.Run(span => FrameTarget.Run(span));
        return 0;
    case ["--afl"]:
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            FrameTarget.Run(copy.ToArray());
        });
        return 0;
    case ["--write-seeds", var folder]:
        Directory.CreateDirectory(folder);
        foreach (var (name, frame) in ProtocolSamples.SeedFrames()) File.WriteAllBytes(Path.Combine(folder, name + ".bin"), frame);
        Console.WriteLine($"seeds written to {folder}");
        return 0;
    case ["--mutate", var countText, .. var rest]:
        if (!int.TryParse(countText, out var count) || count < 1) return Usage("--mutate needs a positive count");
        var seed = Environment.TickCount;
        var output = "fuzz-findings";
        // Options are read in pairs, and the loop stops short of a last one without a value. With
        // --seed 7 --out it reads the seed, then the odd length 3 reports that --out needs a
        // value.
        for (var i = 0; i + 1 < rest.Length; i += 2)
        {
            if (rest[i] == "--seed" && int.TryParse(rest[i + 1], out var s)) seed = s;
            else if (rest[i] == "--out") output = rest[i + 1];
            else return Usage($"unknown option {rest[i]}");
        }
        if (rest.Length % 2 != 0) return Usage($"{rest[^1]} needs a value");
        return Mutate(count, seed, output);
    default:
        // A lone "-" does not start with "--", so it passes as the name for stdin.
        if (args.Any(a => a.StartsWith("--", StringComparison.Ordinal))) return Usage("unknown option " + args.First(a => a.StartsWith("--", StringComparison.Ordinal)));
        return Replay(args.Length == 0 ? ["-"] : args);
}

static int Usage(string problem)
{
    Console.Error.WriteLine("Zaz.Fuzz: " + problem);
    Console.Error.WriteLine(usage);
    return 2;
}

static int Replay(string[] paths)
{
    var inputs = 0;
    var accepted = 0;
    var findings = 0;
    foreach (var path in paths)
    {
        // Sorted, so a folder's inputs run in the same order each time. A path that does not exist
        // is taken as a file and fails when read.
        IEnumerable<string> files = path == "-" ? ["-"]
            : Directory.Exists(path) ? Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories).Order()
            : [path];
        foreach (var file in files)
        {
            byte[] input;
            try
            {
                input = file == "-" ? ReadStdin() : File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file ends the whole replay with code 2, without the summary,
                // whatever was found before it.
                return Usage($"cannot read {file}: {e.Message}");
            }
            inputs++;
            if (Check(input, ref accepted) is { } finding)
            {
                findings++;
                Console.WriteLine($"{file}: {finding}");
            }
        }
    }
    Console.WriteLine($"{inputs} inputs, {accepted} accepted as frames, {findings} findings");
    return findings == 0 ? 0 : 1;
}

static int Mutate(int count, int seed, string output)
{
    // The same seed and seed frames give the same inputs in the same order, so a finding can be
    // reached again with --seed.
    var mutator = new Mutator(seed, ProtocolSamples.SeedFrames().Select(s => s.Frame));
    var findings = 0;
    var accepted = 0;
    var started = DateTime.UtcNow;
    for (var i = 1; i <= count; i++)
    {
        var input = mutator.Next();
        if (Check(input, ref accepted) is { } finding)
        {
            findings++;
            Directory.CreateDirectory(output);
            // Seed and input number keep the findings of one run apart; a rerun with the same seed
            // and folder writes over the same names.
            var file = Path.Combine(output, $"finding-{seed}-{i}.bin");
            File.WriteAllBytes(file, input);
            Console.WriteLine($"input {i}: {finding} (saved as {file})");
        }
        if (i % 1_000_000 == 0) Console.WriteLine($"{i} inputs, {accepted} accepted, {findings} findings, {(DateTime.UtcNow - started).TotalSeconds:F0} s");
    }
    Console.WriteLine($"seed {seed}: {count} inputs, {accepted} accepted as frames, {findings} findings");
    return findings == 0 ? 0 : 1;
}

// Null means the input passed. Run throws before it returns, so an input accepted as a whole frame
// but failing as a stream is a finding and does not raise accepted. Exceptions other than
// FuzzFinding go through to the caller.
static string? Check(byte[] input, ref int accepted)
{
    try
    {
        if (FrameTarget.Run(input)) accepted++;
        return null;
    }
    catch (FuzzFinding e)
    {
        // The inner exception, present when the decoder threw something unexpected, adds its stack
        // trace.
        return e.Message + (e.InnerException is null ? "" : Environment.NewLine + e.InnerException);
    }
}

static byte[] ReadStdin()
{
    using var stdin = Console.OpenStandardInput();
    using var copy = new MemoryStream();
    stdin.CopyTo(copy);
    return copy.ToArray();
}
