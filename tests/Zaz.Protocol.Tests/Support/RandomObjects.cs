/*
 * Builds typed objects from the caller's Random, so the same seed and the same sequence of calls
 * give the same objects again. Next draws the number of entries and Put fills each with a random
 * kind. For nested kinds Put calls Next again with one level less, which is what ends the
 * recursion.
 */
namespace Zaz.Protocol.Tests;

/// <summary>Random typed objects of every kind, for round trips and as seeds for mutated frames.</summary>
internal static class RandomObjects
{
    private static readonly string[] Words = ["", "a", "seat", "小一", "大十", "正在重新连接", "😀", "x\"y\\z", "\0", new string('k', 300)];

    public static TypedObject Next(Random random, int maxDepth = 4)
    {
        var obj = new TypedObject();
        var count = random.Next(0, 8);
        for (var i = 0; i < count; i++)
        {
            // One key in four on average comes from Words, where the same word can be drawn twice,
            // so an object may end up with fewer than count entries.
            var key = random.Next(4) == 0 ? Word(random) : "k" + i;
            Put(obj, key, random, maxDepth);
        }
        return obj;
    }

    private static void Put(TypedObject obj, string key, Random random, int depth)
    {
        // At depth 1 the draw covers only 0 to 7, which leaves out the two nesting kinds; with
        // maxDepth 4 objects go at most four levels deep, the outermost included.
        var kinds = depth > 1 ? 10 : 8;
        switch (random.Next(kinds))
        {
            case 0: obj.PutInt(key, NextInt(random)); break;
            case 1: obj.PutLong(key, NextLong(random)); break;
            case 2: obj.PutFloat(key, BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))); break;
            case 3: obj.PutBool(key, random.Next(2) == 1); break;
            case 4: obj.PutUtfString(key, Word(random)); break;
            case 5: obj.PutIntArray(key, Enumerable.Range(0, random.Next(12)).Select(_ => NextInt(random)).ToArray()); break;
            case 6: obj.PutBoolArray(key, Enumerable.Range(0, random.Next(12)).Select(_ => random.Next(2) == 1).ToArray()); break;
            case 7: obj.PutUtfStringArray(key, Enumerable.Range(0, random.Next(6)).Select(_ => Word(random)).ToArray()); break;
            case 8: obj.PutObjectArray(key, Enumerable.Range(0, random.Next(4)).Select(_ => Next(random, depth - 1)).ToArray()); break;
            default: obj.PutObject(key, Next(random, depth - 1)); break;
        }
    }

    private static string Word(Random random) => Words[random.Next(Words.Length)];

    // Small numbers are common on the wire; extremes find the varint edges.
    private static int NextInt(Random random) => random.Next(4) switch
    {
        0 => random.Next(-3, 30),
        1 => random.Next(2) == 0 ? int.MinValue : int.MaxValue,
        _ => random.Next(int.MinValue, int.MaxValue),
    };

    private static long NextLong(Random random) => random.Next(3) switch
    {
        0 => random.Next(-3, 30),
        1 => random.Next(2) == 0 ? long.MinValue : long.MaxValue,
        _ => random.NextInt64(long.MinValue, long.MaxValue),
    };
}
