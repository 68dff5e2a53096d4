/*
 * Turns the arguments of the rooms mode into one immutable record. Parse starts from defaults and
 * walks the arguments once, with two local functions that take an option's value and move the
 * shared index past it. Rules that span several options are checked after the walk, so options may
 * come in any order. Durations are held as TimeSpan and left out of the JSON, where the plain
 * number properties stand for them. The processor list is text, and ServerCores reads the count
 * back out of its "0-n" form.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Zaz.Load;

/// <summary>The options of the rooms mode.</summary>
internal sealed record RoomsSettings(int Rooms, int Threads, int Rounds, int Waves, int Batch,
    [property: JsonIgnore] TimeSpan Think, [property: JsonIgnore] TimeSpan BotThink, [property: JsonIgnore] TimeSpan TurnTimeout,
    [property: JsonIgnore] TimeSpan Limit, string? Cpus, bool ServerGc, bool Weigh, string? Output, [property: JsonIgnore] TimeSpan? Duration = null, int? Silos = null, int? KeepOff = null,
    IReadOnlyList<string>? ServerEnvironment = null, string? DatabaseCpus = null, int? Nice = null)
{
    /// <summary>
    /// Bounds both --rooms and --batch.
    /// </summary>
    public const int MaxRooms = 50_000;

    public double ThinkMs => Think.TotalMilliseconds;
    public double BotThinkMs => BotThink.TotalMilliseconds;
    public double TurnTimeoutMs => TurnTimeout.TotalMilliseconds;
    public double LimitSeconds => Limit.TotalSeconds;
    public double? DurationSeconds => Duration?.TotalSeconds;

    /// <summary>With --cores, how many; the server then runs on processors 0 to n - 1.</summary>
    public int? ServerCores => Cpus is { } list && list.StartsWith("0-", StringComparison.Ordinal)
        && int.TryParse(list[2..], NumberStyles.None, CultureInfo.InvariantCulture, out var last) ? last + 1 : null;

    /// <summary>
    /// The processors the players keep off, from 0: those of every server together (with --cluster, a block of
    /// --cores for each silo), or --keep-off, so that runs of different sizes can give their players the same ones.
    /// </summary>
    public int? AllServerCores => KeepOff ?? ServerCores * (Silos ?? 1);

    /// <summary>
    /// A repeated option overrides the earlier one, except --server-env, which adds up. --cores and
    /// --cpus set the same variable, so the later of them wins. Bad input ends in an exception:
    /// ArgumentException for the rules here, FormatException or OverflowException from int.Parse
    /// for text that is no int.
    /// </summary>
    public static RoomsSettings Parse(IReadOnlyList<string> args)
    {
        // Stays null until given, which is how the check after the loop knows it is missing.
        int? rooms = null;
        // A quarter of the processors, kept within 1 to 4: 2 processors give 0, raised to 1; 12
        // give 3; 64 give 16, cut to 4.
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var rounds = 8;
        var waves = 2;
        var batch = 500;
        var think = 0;
        var botThink = 0;
        var turnTimeout = 2000;
        var limit = 600;
        string? cpus = null, output = null;
        var serverGc = true;
        var weigh = false;
        int? duration = null;
        int? silos = null;
        int? keepOff = null;
        string? databaseCpus = null;
        int? nice = null;
        var environment = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index onto the value, so the loop's increment then steps past
            // it. The next argument is taken whatever it looks like, even another option.
            string Text()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            int Value(int min, int max)
            {
                // Read before Text moves the index; afterwards args[i] would be the value and the
                // message would name the wrong thing.
                var name = args[i];
                // NumberStyles.None admits digits only, so a sign or a space fails here before the
                // range is looked at.
                var value = int.Parse(Text(), NumberStyles.None, CultureInfo.InvariantCulture);
                return value >= min && value <= max ? value : throw new ArgumentException($"{name}: use {min} to {max}");
            }
            switch (args[i])
            {
                case "--rooms": rooms = Value(1, MaxRooms); break;
                case "--threads": threads = Value(1, 64); break;
                // The range alone would let 12 through; the pattern then leaves only the two ends.
                case "--rounds": rounds = Value(8, 16) is var r && r is 8 or 16 ? r : throw new ArgumentException("--rounds: 8 or 16"); break;
                // Each room costs its creator a card of the ten a new user starts with.
                case "--waves": waves = Value(1, 10); break;
                case "--batch": batch = Value(1, MaxRooms); break;
                case "--think": think = Value(0, 60_000); break;
                case "--bot-think": botThink = Value(0, 60_000); break;
                case "--turn-timeout": turnTimeout = Value(0, 600_000); break;
                case "--limit": limit = Value(10, 3600); break;
                // A count of 8 becomes "0-7", and 1 becomes "0-0", which ServerCores turns back
                // into 8 and 1.
                case "--cores": cpus = $"0-{Value(1, Environment.ProcessorCount) - 1}"; break;
                case "--cpus": cpus = Text(); break;
                case "--gc":
                    serverGc = Text() switch
                    {
                        "server" => true,
                        "workstation" => false,
                        var other => throw new ArgumentException($"--gc: server or workstation, not {other}"),
                    };
                    break;
                case "--weigh": weigh = true; break;
                case "--duration": duration = Value(2, 3600); break;
                case "--out": output = Text(); break;
                case "--server-env":
                    var setting = Text();
                    // ServerProcess.Start cuts each setting at its first equals sign and would
                    // fail on one without it; further ones stay in the value.
                    if (!setting.Contains('=')) throw new ArgumentException("--server-env takes NAME=VALUE");
                    environment.Add(setting);
                    break;
                case "--cluster": silos = Value(1, 8); break;
                // The upper bound leaves the players at least one processor.
                case "--keep-off": keepOff = Value(1, Environment.ProcessorCount - 1); break;
                // Stored negated, so --nice 5 is kept as -5; on Unix a lower nice value means a
                // higher priority.
                case "--nice": nice = -Value(1, 20); break;
                // Parsed and formatted again, so the record holds the list as Processors.Format
                // writes it.
                case "--database-cpus": databaseCpus = Processors.Parse(Text()) is { Count: > 0 } list ? Processors.Format(list)
                    : throw new ArgumentException("--database-cpus: a list of processors such as 12 or 12-13"); break;
                default: throw new ArgumentException("unknown option " + args[i] + " in the rooms mode");
            }
        }
        if (rooms is null) throw new ArgumentException("--rooms <n> is needed");
        if (nice is not null && silos is null) throw new ArgumentException("--nice needs --cluster");
        if (databaseCpus is not null && silos is null) throw new ArgumentException("--database-cpus needs --cluster: only the cluster has a database server");
        // Must come before the next check, which relies on a list that is not null and starts with
        // "0-".
        if (silos is not null && (cpus is null || !cpus.StartsWith("0-", StringComparison.Ordinal)))
            throw new ArgumentException("--cluster needs --cores: each silo gets that many processors of its own");
        // With "0-3" and 3 silos, each is 3 + 1 = 4 and the machine needs 12 processors. The var
        // pattern matches any number and only names it for the message.
        if (silos is { } count && int.Parse(cpus![2..], CultureInfo.InvariantCulture) + 1 is var each && each * count > Environment.ProcessorCount)
            throw new ArgumentException($"--cluster {count} with --cores {each} needs {each * count} processors; this machine has {Environment.ProcessorCount}");
        // The rooms of a window play on past it, so a second wave would find its players still seated.
        if (duration is not null) waves = 1;
        // No more threads than rooms: 2 rooms with 4 threads run on 2.
        return new RoomsSettings(rooms.Value, Math.Min(threads, rooms.Value), rounds, waves, batch, TimeSpan.FromMilliseconds(think),
            TimeSpan.FromMilliseconds(botThink), TimeSpan.FromMilliseconds(turnTimeout), TimeSpan.FromSeconds(limit), cpus,
            serverGc, weigh, output, duration is { } d ? TimeSpan.FromSeconds(d) : null, silos, keepOff, environment, databaseCpus, nice);
    }
}
