/*
 * Checks what Element.Clone carries over: the tree of elements, component fields, handler
 * bindings, groups and animations. A reference into the cloned tree must be turned to the matching
 * copy, while a reference to something outside it is kept. Each test builds a tree under the
 * canvas, clones it beside the original and then checks both sides, since changes to the copy must
 * not reach the original.
 */
namespace Zaz.Engine.Tests;

public class CloneTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;

    public CloneTests() => canvas = stage.CreateCanvas();

    /// <summary>
    /// Holds references in several shapes (single element, component, list, array) next to a plain
    /// number, so one clone tries them together. Wakes counts the Awake calls, but as a field it is
    /// also copied.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public Element? Inside;
        public Element? Outside;
        public Image? Picture;
        public List<Element> Cards = new();
        public Element[] Slots = Array.Empty<Element>();
        public int Number;
        public int Wakes;
        protected override void Awake() => Wakes++;
    }

    [Fact]
    public void A_copy_is_deep_and_its_references_into_the_original_point_at_the_copies()
    {
        var window = Build.Box(canvas, "window", 10, 20, 300, 200);
        window.Tag = "dialog";
        var outside = new Element("outside", canvas);
        var card = Build.Box(window, "card", 5, 5, 40, 60);
        card.LocalScale = new Vector2(2, 2);
        var off = new Element("off", window);
        off.SetActive(false);
        var holder = window.AddComponent<Holder>();
        holder.Inside = card;
        holder.Outside = outside;
        holder.Picture = card.GetComponent<Image>();
        holder.Cards.Add(card);
        // One entry lies inside the window and one outside, so the list has to be remapped entry
        // by entry and not as a whole.
        holder.Cards.Add(outside);
        holder.Slots = new[] { off };
        holder.Number = 9;

        var copy = window.Clone(canvas);
        var h = copy.GetComponent<Holder>()!;
        var cardCopy = copy.Find("card")!;
        Assert.NotSame(card, cardCopy);
        Assert.Same(cardCopy, h.Inside);
        Assert.Same(outside, h.Outside);
        Assert.Same(cardCopy.GetComponent<Image>(), h.Picture);
        Assert.Equal(new[] { cardCopy, outside }, h.Cards);
        Assert.NotSame(holder.Cards, h.Cards);
        Assert.Same(copy.Find("off"), h.Slots[0]);
        Assert.False(copy.Find("off")!.ActiveSelf);
        Assert.Equal(9, h.Number);
        Assert.Equal("dialog", copy.Tag);
        Assert.Equal(new Vector2(2, 2), cardCopy.LocalScale);
        Assert.Equal(window.WorldRect, copy.WorldRect);
        Assert.Equal(2, h.Wakes); // the count is copied, then the copy wakes once itself
        Assert.Same(card, holder.Inside); // the original is untouched
    }

    [Fact]
    public void Handler_bindings_inside_the_copy_follow_it_and_others_stay()
    {
        var window = Build.Box(canvas, "window", 0, 0, 300, 200, image: false);
        var inner = window.AddComponent<Receiver>();
        var outer = canvas.AddComponent<Receiver>();
        var button = Build.Box(window, "ok", 0, 0, 50, 50).AddComponent<Button>();
        button.Bind(window, nameof(Receiver.Say), "inner");
        button.Bind(canvas, nameof(Receiver.Say), "outer");
        button.Bind(window, nameof(Receiver.Pick), button.Element);
        int listenerCalls = 0;
        button.OnClick.AddListener(() => listenerCalls++);

        var copy = window.Clone(canvas);
        copy.AnchoredPosition = new Vector2(400, 0);
        stage.Click("Canvas/window/ok"); // the original, found first
        var copyInner = copy.GetComponent<Receiver>()!;
        copy.Find("ok")!.GetComponent<Button>()!.Press();
        // An element handed over as the argument is the copy's own, like the target.
        Assert.Equal(new[] { "Say:inner", "Pick:Canvas/window/ok@0" }, inner.Calls);
        Assert.Equal(new[] { "Say:inner", "Pick:Canvas/window/ok@400" }, copyInner.Calls);
        Assert.Equal(new[] { "Say:outer", "Say:outer" }, outer.Calls);
        // Press on the copy's button would have made this 2.
        Assert.Equal(1, listenerCalls); // code listeners are not copied
    }

    [Fact]
    public void A_copy_has_its_own_animations_group_and_no_destroyed_children()
    {
        var row = Build.Box(canvas, "row", 0, 0, 300, 50, image: false);
        var group = row.AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            var t = Build.Box(row, "t" + i, i * 60, 0, 50, 50).AddComponent<Toggle>();
            t.Group = group;
        }
        var player = row.AddComponent<AnimationPlayer>();
        player.Add(new AnimationClip("a", 1));
        var gone = new Element("gone", row);
        gone.Destroy();

        var copy = row.Clone(canvas);
        copy.GetComponent<AnimationPlayer>()!.Add(new AnimationClip("b", 1));
        // The copy's player has its own set of clips; if the set were shared, "b" would be found
        // here.
        Assert.False(player.Has("b"));
        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.All(copyGroup.Toggles, t => Assert.True(t.Element.IsChildOf(copy)));
        // Still 2 and not 4: the copied toggles joined the copied group and not this one.
        Assert.Equal(2, group.Toggles.Count);
        Assert.Null(copy.Find("gone"));
    }
}
