/*
 * Plays computer-player levels against one another and prints Markdown tables of their wins,
 * scores and decision times. Arguments are checked first, and a bad one ends the run with exit
 * code 2 before any round. Parallel workers then play the deals through Match.Play, gathering each
 * deal in a DealTally and adding it to the worker's own Tally. Those are merged under a lock
 * before the tables are printed.
 */
using System.Diagnostics;
using Zaz.Server.Rules;
using Zaz.Tournament;

// Rounds between computer-player levels by the server's own rules, in process: every deal is played once in each
// of the six seat orders, so the luck of the cards is shared out evenly.
const string usage = """
    Zaz.Tournament [--players A,B,C] [--rounds N] [--seed S] [--cores C] [--mode 5|8]
      --players   three of random, easy, normal, hard (default hard,normal,easy)
      --rounds    rounds to play, rounded up to whole sets of six seat orders (default 10000)
      --seed      seed of the first deal; deal i uses seed + i (default 1)
      --cores     rounds played at once (default the smaller of 6 and the processor count)
      --mode      5 (五硬息) or 8 (八软息, with its usual patterns) (default 5)
      --hard-deals  hard plays this many deals a decision with no time budget (default: the server's player)
    """;

var lineup = new[] { "hard", "normal", "easy" };
var rounds = 10_000;
var firstSeed = 1L;
var cores = Math.Min(6, Environment.ProcessorCount);
var mode = 5;
int? hardDeals = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves i on to the value, so the loop's i++ lands on the next option: with --seed 7 at
        // index 0 it returns args[1] and the loop goes on at 2. When no value follows, i stays put
        // and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--players": lineup = Value().Split(','); break;
            case "--rounds": rounds = int.Parse(Value()); break;
            case "--seed": firstSeed = long.Parse(Value()); break;
            case "--cores": cores = int.Parse(Value()); break;
            case "--mode": mode = int.Parse(Value()); break;
            case "--hard-deals": hardDeals = int.Parse(Value()); break;
            case "--help" or "-h": Console.WriteLine(usage); return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    if (lineup.Length != Round.Seats)
        throw new ArgumentException("--players needs three names");
    // A null hardDeals compares as false, so leaving the option out passes.
    if (rounds < 1 || cores < 1 || hardDeals < 1 || mode is not (5 or 8))
        throw new ArgumentException("--rounds, --cores and --hard-deals must be positive, --mode 5 or 8");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}
// Parse gives null for an unknown name. The workers share these player objects, so a player has to
// cope with calls from several threads at once.
var players = lineup.Select(name => Contestant.Parse(name, hardDeals)).ToArray();
if (players.Any(p => p is null))
{
    Console.Error.WriteLine($"--players: each of {string.Join(", ", Contestant.Names)}");
    return 2;
}

var options = mode == 8 ? new RoomOptions(Mode: 8, Cap: 1000, Diao: true, DuiHu: true) : new RoomOptions();
int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
// Rounds up: 10000 rounds become 10005 / 6 = 1667 deals, so 10002 rounds are played.
var deals = (rounds + orders.Length - 1) / orders.Length;
var tally = new Tally([.. players.Select(p => p!.Name).Distinct()]);
// One round before the clock, so that compiling the code counts in no decision.
Match.Play(options, 0, firstSeed - 1, [.. players.Select(p => p!)]);
var clock = Stopwatch.StartNew();
// Each worker's tally takes the same names in the same order, because Merge adds the arrays index
// by index.
Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = cores }, () => new Tally(tally.Names),
    (deal, _, local) =>
    {
        var seed = firstSeed + deal;
        var dealt = new DealTally(local.Names.Length);
        foreach (var order in orders)
        {
            // Seat s is played by the lineup's order[s]-th player.
            var seats = order.Select(o => players[o]!).ToArray();
            var outcome = Match.Play(options, (int)(deal % Round.Seats), seed, seats);
            // Turns seats into tally indexes. A level named twice has one index: for
            // hard,hard,easy the order [2, 0, 1] seats easy, hard, hard and gives [1, 0, 0].
            dealt.Add(seats.Select(p => Array.IndexOf(local.Names, p.Name)).ToArray(), outcome);
        }
        // The six rounds go in as one sample, since the intervals take their samples as
        // independent.
        local.Add(dealt);
        return local;
    },
    local => { lock (tally) tally.Merge(local); });
clock.Stop();

Console.WriteLine($"{deals * orders.Length} rounds ({deals} deals × 6 seat orders), players {string.Join(",", lineup)}, "
    + $"mode {mode}, seeds {firstSeed}..{firstSeed + deals - 1}, {cores} cores, {clock.Elapsed.TotalSeconds:F0} s");
Console.WriteLine($"decisions timed by {(ThreadClock.Available ? "the thread's processor clock" : "the wall clock")}; decisions/s by the wall clock");
Console.WriteLine($"rounds won by someone: {tally.Decided} ({100.0 * tally.Decided / tally.Rounds:F1} %)");
Console.WriteLine();
Console.WriteLine("| level | seats | rounds won | of rounds someone won | mean score a round (95 % interval) | decisions/s | processor time a decision (mean / longest) | over 20 ms |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
for (var l = 0; l < tally.Names.Length; l++)
{
    // A single deal (--rounds 6 or less) has no spread to measure, so half is then NaN.
    var (mean, half) = tally.ScoreInterval(l);
    // Wins add up over a level's seats while the mean score is per seat, so a level seated twice
    // can win more rounds without playing better.
    Console.WriteLine($"| {tally.Names[l]} | {lineup.Count(n => n == tally.Names[l])} "
        + $"| {100.0 * tally.Wins[l] / tally.Rounds:F1} % | {100.0 * tally.Wins[l] / Math.Max(1, tally.Decided):F1} % "
        + $"| {mean:+0.000;-0.000} ± {half:0.000} | {tally.Decisions[l] / (tally.Ticks[l] / (double)Stopwatch.Frequency):N0} "
        + $"| {tally.Cpu[l] / 1e6 / Math.Max(1, tally.Decisions[l]):F3} / {tally.Longest[l] / 1e6:F1} ms "
        + $"| {100.0 * tally.Slow[l] / Math.Max(1, tally.Decisions[l]):F2} % |");
}
if (tally.Names.Length > 1)
{
    Console.WriteLine();
    Console.WriteLine("| levels | score a round more, deal by deal (95 % interval) |");
    Console.WriteLine("|---|---:|");
    for (var a = 0; a < tally.Names.Length; a++)
        for (var b = a + 1; b < tally.Names.Length; b++)
        {
            // Both levels met the same cards in a deal, so subtracting deal by deal takes out luck
            // they share.
            var (mean, half) = tally.DifferenceInterval(a, b);
            Console.WriteLine($"| {tally.Names[a]} − {tally.Names[b]} | {mean:+0.000;-0.000} ± {half:0.000} |");
        }
}
return 0;
