/*
 * Checks TypedObject as an ordered map from string keys to values that each carry a kind. The
 * tests cover typed lookup with defaults, replacing and removing entries, refusal of nulls,
 * content equality and the text form. Several start from Sample, which holds one entry of each
 * kind the tests name besides None; the others build small objects through the chained Put
 * methods.
 */
namespace Zaz.Protocol.Tests;

public class TypedObjectTests
{
    /// <summary>
    /// Builds a new object on each call, so a test may alter its copy without touching another. The
    /// order of the calls matters, because the text form test expects the entries in it.
    /// </summary>
    private static TypedObject Sample() => new TypedObject()
        .PutInt("i", 7)
        .PutLong("l", 100_001L)
        .PutFloat("f", 1.5f)
        .PutBool("b", true)
        .PutUtfString("s", "小一")
        .PutIntArray("ia", [1, 2])
        .PutBoolArray("ba", [true])
        .PutUtfStringArray("sa", ["x"])
        .PutObjectArray("oa", [new TypedObject().PutInt("seat", 1)])
        .PutObject("o", new TypedObject().PutInt("seat", 2));

    [Theory]
    [InlineData("i", TypedKind.Int)]
    [InlineData("l", TypedKind.Long)]
    [InlineData("f", TypedKind.Float)]
    [InlineData("b", TypedKind.Bool)]
    [InlineData("s", TypedKind.UtfString)]
    [InlineData("ia", TypedKind.IntArray)]
    [InlineData("ba", TypedKind.BoolArray)]
    [InlineData("sa", TypedKind.UtfStringArray)]
    [InlineData("oa", TypedKind.ObjectArray)]
    [InlineData("o", TypedKind.Object)]
    [InlineData("missing", TypedKind.None)]
    public void Every_getter_finds_only_its_own_kind_and_gives_the_default_otherwise(string key, TypedKind kind)
    {
        // Each row runs all the getters against one key. For "l", GetLong gives 100001 while
        // GetInt gives 0 and GetUtfString an empty string; for "missing", all of them give their
        // defaults.
        var obj = Sample();

        Assert.Equal(kind, obj.KindOf(key));
        Assert.Equal(kind != TypedKind.None, obj.ContainsKey(key));
        Assert.Equal(kind == TypedKind.Int ? 7 : 0, obj.GetInt(key));
        Assert.Equal(kind == TypedKind.Long ? 100_001L : 0L, obj.GetLong(key));
        Assert.Equal(kind == TypedKind.Float ? 1.5f : 0f, obj.GetFloat(key));
        Assert.Equal(kind == TypedKind.Bool, obj.GetBool(key));
        Assert.Equal(kind == TypedKind.UtfString ? "小一" : "", obj.GetUtfString(key));
        Assert.Equal(kind == TypedKind.IntArray ? [1, 2] : [], obj.GetIntArray(key));
        Assert.Equal(kind == TypedKind.BoolArray ? [true] : [], obj.GetBoolArray(key));
        Assert.Equal(kind == TypedKind.UtfStringArray ? ["x"] : [], obj.GetUtfStringArray(key));
        Assert.Equal(kind == TypedKind.ObjectArray ? 1 : 0, obj.GetObjectArray(key).Length);
        Assert.Equal(kind == TypedKind.Object, obj.GetObject(key) is not null);
        Assert.Equal(kind == TypedKind.Int, obj.TryGetInt(key, out _));
        Assert.Equal(kind == TypedKind.Object, obj.TryGetObject(key, out _));
    }

    [Fact]
    public void An_int_is_not_read_as_a_long_nor_a_long_as_an_int()
    {
        // The same number is stored under both kinds, so a refusal can only come from the kind and
        // not from a value out of range.
        var obj = new TypedObject().PutInt("id", 5).PutLong("big", 5L);

        Assert.False(obj.TryGetLong("id", out _));
        Assert.False(obj.TryGetInt("big", out _));
    }

    [Fact]
    public void Putting_an_existing_key_replaces_the_value_in_place_even_with_another_kind()
    {
        var obj = new TypedObject().PutInt("a", 1).PutInt("b", 2).PutInt("c", 3);

        // The key keeps its second place in Keys, but the int is gone, so GetInt falls back to 0.
        obj.PutUtfString("b", "two");

        Assert.Equal(["a", "b", "c"], obj.Keys);
        Assert.Equal("two", obj.GetUtfString("b"));
        Assert.Equal(0, obj.GetInt("b"));
    }

    /// <summary>
    /// Sizes 16 and 17 are neighbours, and the two removals leave 14 and 15 entries; 3 stays small
    /// throughout, and 40 still has 38 after them.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(40)]
    public void Objects_of_any_size_keep_order_and_find_every_key_through_replaces_and_removes(int count)
    {
        var obj = new TypedObject();
        var expected = new List<string>();
        for (var i = 0; i < count; i++)
        {
            obj.PutInt("k" + i, i);
            expected.Add("k" + i);
        }

        // Removing from the front and the middle crosses back below the size where lookups change their way.
        foreach (var gone in new[] { "k0", "k" + count / 2 })
        {
            // With count 3 the removed keys are k0 and k1, with 17 they are k0 and k8. The second
            // Remove must report that nothing was there.
            Assert.True(obj.Remove(gone));
            Assert.False(obj.Remove(gone));
            expected.Remove(gone);
        }
        var last = "k" + (count - 1);
        // The last key survives the removals in every row, so this put replaces a value and adds
        // nothing to expected.
        obj.PutUtfString(last, "last");
        obj.PutInt("new", -1);
        expected.Add("new");

        Assert.Equal(expected, obj.Keys);
        Assert.Equal(expected.Count, obj.Count);
        Assert.Equal("last", obj.GetUtfString(last));
        Assert.Equal(-1, obj.GetInt("new"));
        Assert.False(obj.ContainsKey("k0"));
        // Checks the untouched entries: k0 and the middle key are gone, and the last key now holds
        // a string.
        for (var i = 1; i < count - 1; i++)
            if (i != count / 2) Assert.Equal(i, obj.GetInt("k" + i));
    }

    [Fact]
    public void Nulls_are_refused_when_put_rather_than_sent_as_garbage()
    {
        var obj = new TypedObject();

        Assert.Throws<ArgumentNullException>(() => obj.PutUtfString("s", null!));
        Assert.Throws<ArgumentException>(() => obj.PutUtfStringArray("sa", ["a", null!]));
        Assert.Throws<ArgumentException>(() => obj.PutObjectArray("oa", [new TypedObject(), null!]));
        // A refused put leaves no entry behind, not even a key without a value.
        Assert.Equal(0, obj.Count);
    }

    /// <summary>
    /// The == operator would reverse the first two rows, since NaN does not equal itself and 0f
    /// equals -0f; by bits, the same NaN matches and the two zeros differ.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, true)]
    [InlineData(0f, -0f, false)]
    [InlineData(1.5f, 1.5f, true)]
    public void Floats_compare_by_their_bits(float left, float right, bool equal)
    {
        Assert.Equal(equal, new TypedObject().PutFloat("x", left).ContentEquals(new TypedObject().PutFloat("x", right)));
    }

    [Fact]
    public void Content_equality_is_deep_and_minds_key_order()
    {
        Assert.True(Sample().ContentEquals(Sample()));

        var changedDeep = Sample();
        // The getter hands out the stored object itself, so this put changes the nested entry
        // inside changedDeep. Only a comparison that goes down into arrays sees it.
        changedDeep.GetObjectArray("oa")[0].PutInt("seat", 9);
        Assert.False(Sample().ContentEquals(changedDeep));

        // Same keys and values in the other order, which counts as different content.
        var reordered = new TypedObject().PutInt("b", 2).PutInt("a", 1);
        Assert.False(new TypedObject().PutInt("a", 1).PutInt("b", 2).ContentEquals(reordered));
    }

    [Fact]
    public void The_text_form_shows_every_kind_on_one_line()
    {
        // The suffixes L and f tell a long and a float from an int, so the kind stays visible in
        // the text.
        Assert.Equal(
            "{i: 7, l: 100001L, f: 1.5f, b: true, s: \"小一\", ia: [1, 2], ba: [true], sa: [\"x\"], oa: [{seat: 1}], o: {seat: 2}}",
            Sample().ToString());
    }

    [Fact]
    public void The_text_form_of_a_huge_or_self_containing_object_is_cut_not_endless()
    {
        var huge = new TypedObject().PutIntArray("cards", Enumerable.Range(0, 100_000).ToArray());
        var cyclic = new TypedObject();
        // The object holds itself, so a text form that followed every level would never finish; it
        // prints {…} where it stops going deeper.
        cyclic.PutObject("self", cyclic);

        // The limit includes the ellipsis: a cut text is exactly MaxTextLength characters long and
        // its last one is the ellipsis.
        Assert.Equal(TypedObject.MaxTextLength, huge.ToString().Length);
        Assert.EndsWith("…", huge.ToString());
        Assert.Contains("{…}", cyclic.ToString());
    }
}
