/*
 * Measures what idle signed-in sessions cost a server in memory, and is also the entry point for
 * the rooms and serve modes, which it hands to RoomsMode and ServeMode. Otherwise it parses the
 * options, starts a server of its own unless a port is given, and opens the sessions in two halves
 * through IdleSessions. Memory is read with none, half and all of them signed in, and the
 * differences divided by the sessions added give the cost of one. It returns 0 on success and 2
 * for bad arguments.
 */
using System.Globalization;
using Zaz.Load;

const string usage = """
    Loads a game server over loopback: idle signed-in sessions, or rooms played to their end.

      Zaz.Load [--sessions <n>] [--batch <n>]
          starts its own server in a child process (so only the server is measured), opens n sessions
          (default 2000) in two halves, and reports the memory after each half
      Zaz.Load --port <p> [--host <h>] [--pid <server pid>] [--sessions <n>] [--batch <n>]
          against a server already running; with --pid its resident memory is reported too
      Zaz.Load --rooms <n> [--waves <w>] [--batch <k>] [--threads <k>] [--rounds 8|16] [--think <ms>]
               [--bot-think <ms>] [--turn-timeout <ms>] [--cores <n> | --cpus <list>] [--gc server|workstation]
               [--weigh] [--duration <s>] [--out <file.json>] [--limit <s>] [--cluster <silos>] [--keep-off <n>]
               [--server-env NAME=VALUE]... [--database-cpus <list>] [--nice <n>]
          starts its own server with computer players (pinned to the first n processors with --cores, or to a
          taskset list with --cpus), signs in n players in batches of k (default 500), and has each create a
          room and play it to its end, thinking --think ms over each move (default 0), w times (default 2: the
          first also warms the server up); reports per wave the reply and delivery latencies (p50 to max),
          rooms per second, the server's processor time and its memory per open room, read without forcing a
          collection (--weigh adds a reading after full collections and leaves out the latencies it held up);
          with --duration, one wave measured over that many seconds after every room is dealt, rooms still
          playing (a human pace never finishes a room quickly); writes the results as JSON (default
          load-rooms-<n>.json); stops after --limit seconds (default 600)
          --server-env sets a variable of the server's (or each silo's) environment (a runtime setting, say), repeatable;
          with --cluster k: k silos of the cluster server instead (and a private PostgreSQL), silo i pinned to
          processors i·n to i·n + n − 1 of --cores n, the players spread over them; no weighing; the players
          run on the processors after the servers', or after the first k with --keep-off k, and off PostgreSQL's
          with --database-cpus (a taskset list); --nice n runs the silos, PostgreSQL and the players at nice −n,
          ahead of whatever else shares their processors on a busy machine (root only)
    """;

// The rooms mode reads its own options.
if (args.Contains("--rooms") && !args.Contains("--serve")) return RoomsMode.Run(args, usage);

var sessions = 2000;
var batch = 200;
string host = "127.0.0.1";
// A null port means that this run starts its own server; pid is only used when a port is given.
int? port = null, pid = null;
for (var i = 0; i < args.Length; i++)
{
    // Steps i onto the value, so the loop does not read it as an option next. When the value is
    // missing i stays put, and the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            // Everything after --serve belongs to ServeMode and is not parsed here. Because the
            // call is awaited inside the try, an argument or format error from it also ends with
            // the usage text and 2.
            case "--serve": return await ServeMode.RunAsync(args[(i + 1)..]);
            case "--sessions": sessions = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--batch": batch = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--host": host = Value(); break;
            case "--port": port = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--pid": pid = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--help" or "-h":
                Console.WriteLine(usage);
                return 0;
            default: throw new ArgumentException("unknown option " + args[i]);
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine("Zaz.Load: " + e.Message);
        Console.Error.WriteLine(usage);
        return 2;
    }
}
// A batch of 0 would add no clients and keep OpenUpTo looping for ever; a single session would
// leave the first half empty.
if (sessions < 2 || batch < 1)
{
    Console.Error.WriteLine("Zaz.Load: --sessions must be at least 2 and --batch at least 1");
    return 2;
}

// Declared before the clients, so it is disposed after them: the connections close first, then the
// server goes.
using var server = port is null ? ServerProcess.Start(sessions, cpus: null, serverGc: true, environment: null) : null;
// The own server is weighed and a foreign one is read by its process id. Without either the
// reading is null, and the memory figures are left out of the output.
Func<MemoryReading?> measure = server is not null ? server.Weigh
    : pid is { } serverPid ? () => MemoryReading.OfProcess(serverPid)
    : () => null;
// When server is null a port was given, so port has a value here.
using var clients = new IdleSessions(host, server?.Port ?? port!.Value);

Console.WriteLine($"server {(server is null ? $"{host}:{port}" : $"pid {server.Id} on 127.0.0.1:{server.Port}")}, {sessions} sessions in batches of {batch}");
// This reading is taken before any session opens and is the baseline for the first per-session
// figure.
var readings = new List<(int Sessions, MemoryReading? Memory)> { (0, measure()) };
Console.WriteLine($"{0,6} sessions{Describe(readings[0].Memory)}");
// These are totals, not increments: 2000 sessions give 1000 and then 2000, and OpenUpTo opens only
// those still missing.
foreach (var target in new[] { sessions / 2, sessions })
{
    var started = DateTime.UtcNow;
    clients.OpenUpTo(target, batch, TimeSpan.FromSeconds(60));
    // Taken before the draining below, so its half second or so does not count as sign-in time.
    var took = DateTime.UtcNow - started;
    // Let the last replies and notices drain before the server is weighed.
    for (var i = 0; i < 50; i++)
    {
        clients.PumpAll();
        Thread.Sleep(10);
    }
    var reading = measure();
    readings.Add((target, reading));
    Console.WriteLine($"{target,6} sessions signed in ({took.TotalSeconds:F1} s){Describe(reading)}");
}

// The loop above ran for two targets, so index 1 is the half and index 2 the full count.
var (half, atHalf) = readings[1];
var (all, atAll) = readings[2];
var baseline = readings[0].Memory;
if (baseline is not null && atHalf is not null && atAll is not null)
{
    Console.WriteLine($"per session, from none to {all}: {PerSession(baseline, atAll, all)}");
    // Both readings come from a server that has already taken sessions, so one-off costs of the
    // first half cancel out. With 2000 sessions the growth is divided by 1000.
    Console.WriteLine($"per session, from {half} to {all} (warm-up excluded): {PerSession(atHalf, atAll, all - half)}");
}
return 0;

// The managed heap is left out when it is null and the signed-in count when it is negative; a
// count of 0 is still printed.
static string Describe(MemoryReading? reading) => reading is null ? "" :
    $": server resident {Mib(reading.Resident)}" + (reading.Managed is { } managed ? $", managed heap {Mib(managed)}" : "")
    + (reading.SignedIn >= 0 ? $", {reading.SignedIn} signed in" : "");

// Growth of 102,400,000 bytes over 2000 sessions is 51,200 bytes each, printed as 50.0 KiB. The
// result is negative if memory shrank between the readings.
static string PerSession(MemoryReading from, MemoryReading to, int count) =>
    $"{(to.Resident - from.Resident) / (double)count / 1024:F1} KiB resident"
    + (from.Managed is { } a && to.Managed is { } b ? $", {(b - a) / (double)count / 1024:F1} KiB managed" : "");

static string Mib(long bytes) => $"{bytes / 1024.0 / 1024:F1} MiB";
