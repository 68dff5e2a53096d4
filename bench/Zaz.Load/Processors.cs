/*
 * Turns a processor list into a sorted set and back. Parse merges overlapping or repeated entries,
 * and Format writes each number singly, so "0-3,12" comes back as "0,1,2,3,12".
 */
using System.Globalization;

namespace Zaz.Load;

/// <summary>Processor lists as taskset writes them ("12", "12-13", "0-3,12").</summary>
internal static class Processors
{
    /// <exception cref="FormatException">Not such a list, or a processor this machine does not have.</exception>
    public static SortedSet<int> Parse(string list)
    {
        var set = new SortedSet<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            // NumberStyles.None takes digits only, so a sign or inner spaces, as in "1 - 3", raise
            // FormatException.
            var first = int.Parse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture);
            var last = ends.Length == 2 ? int.Parse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture) : first;
            // Numbers start at 0, so with 8 processors 7 is the highest accepted; "3-1" and
            // "1-2-3" are refused too.
            if (ends.Length > 2 || last < first || last >= Environment.ProcessorCount)
                throw new FormatException($"{part} is no range of this machine's {Environment.ProcessorCount} processors");
            for (var cpu = first; cpu <= last; cpu++) set.Add(cpu);
        }
        return set;
    }

    public static string Format(IEnumerable<int> cpus) => string.Join(',', cpus);
}
