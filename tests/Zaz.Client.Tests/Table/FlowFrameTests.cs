/*
 * Checks the parts of the table that refresh themselves frame by frame: the draw pile's counter,
 * the turn markers and the clock. Each test builds the elements by hand, changes the state the
 * component reads (WallLeft, the room's discardSeat or the platform's LocalNow) and steps the
 * stage, since the display follows only on a later frame. Init on the pile is the exception and
 * takes effect at once.
 */
using Zaz.Client.Shell;
using System.Globalization;
using System.Numerics;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The draw pile's counter, the turn markers and the clock.</summary>
public sealed class FlowFrameTests : IDisposable
{
    readonly FlowScene scene = new();

    public void Dispose()
    {
        // WallLeft is set back to a full deck while the stage can still be reached.
        scene.Stage.TableState().WallLeft = WallCounter.Deck;
        scene.Dispose();
    }

    (WallCounter Pile, Text Count) Pile()
    {
        // The number is a Text on a child named left, put in place before the WallCounter is added
        // to the parent.
        var dun = new Element("dun");
        dun.SetParent(scene.Canvas);
        var count = new Element("left");
        count.SetParent(dun);
        var text = count.AddComponent<Text>();
        return (dun.AddComponent<WallCounter>(), text);
    }

    [Fact]
    public void A_new_deal_runs_the_pile_down_from_80_to_22_one_card_a_frame()
    {
        var (pile, count) = Pile();
        scene.Stage.Step();
        pile.Init(80);
        // Must come after Init, which writes WallLeft itself and would overwrite the 22.
        scene.Stage.TableState().WallLeft = 22;
        Assert.Equal("80", count.Content);
        Assert.Equal(new Vector2(256, 100), pile.Element.Size);

        scene.Stage.Step();
        Assert.Equal("79", count.Content);
        scene.Stage.Step(56);
        Assert.Equal("23", count.Content);
        scene.Stage.Step();
        Assert.Equal("22", count.Content);
        // The height is 56 plus up to 44 in proportion to the cards: 100 for 80 cards, and 12.1 +
        // 56 = 68.1 for 22.
        Assert.Equal(22 / 80f * 44 + 56, pile.Element.Size.Y, 3);
        scene.Stage.Step(10);
        Assert.Equal(22, pile.left);

        // Each drawn card takes one more off.
        scene.Stage.TableState().WallLeft--;
        scene.Stage.Step();
        Assert.Equal("21", count.Content);
    }

    /// <summary>
    /// One card still gives 56.55, but zero gives 0 and not the base of 56, so an empty pile
    /// vanishes. A negative count is shown as 0 and gives no height.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 56 + 44 / 80f)]
    [InlineData(1, 0, 0)]
    [InlineData(40, 40, 78)]
    [InlineData(2, -3, 0)]
    public void The_pile_s_height_follows_its_number_and_is_gone_at_zero(int from, int to, float height)
    {
        var (pile, count) = Pile();
        scene.Stage.Step();
        pile.Init(from);
        scene.Stage.TableState().WallLeft = to;
        scene.Stage.Step(3);
        Assert.Equal(Math.Max(0, to).ToString(), count.Content);
        Assert.Equal(height, pile.Element.Size.Y, 3);
    }

    [Fact]
    public void Init_sets_the_pile_at_once_even_upwards()
    {
        var (pile, count) = Pile();
        scene.Stage.Step();
        pile.Init(10);
        scene.Stage.Step();
        pile.Init(22);
        Assert.Equal("22", count.Content);
        // Init moves the target along with the number. With WallLeft still at 10, the five frames
        // below would count the pile down again.
        Assert.Equal(22, scene.Stage.TableState().WallLeft);
        scene.Stage.Step(5);
        Assert.Equal("22", count.Content);

        pile.Init(-4);
        Assert.Equal("0", count.Content);
        Assert.Equal(0, pile.Element.Size.Y);
    }

    [Fact]
    public void The_turn_marker_shows_at_the_seat_that_must_discard()
    {
        scene.Stage.TableState().Room = FakeTable.RoomWith(222333);
        var markers = new Element[3];
        for (var seat = 0; seat < 3; seat++)
        {
            // The three elements differ only in their name, which is the seat number, and in their
            // order, so a marker has nothing else to tell its seat by. It switches the turn child
            // and not its own element, which has to stay active to keep updating.
            var element = new Element(seat.ToString());
            element.SetParent(scene.Canvas);
            markers[seat] = new Element("turn");
            markers[seat].SetParent(element);
            element.AddComponent<TurnMarker>();
        }
        string Shown() => string.Concat(markers.Select(m => m.ActiveSelf ? "x" : "."));

        scene.Stage.TableState().Room!.discardSeat = 2;
        scene.Stage.Step();
        Assert.Equal("..x", Shown());
        scene.Stage.TableState().Room!.discardSeat = 0;
        scene.Stage.Step();
        Assert.Equal("x..", Shown());
        scene.Stage.TableState().Room!.discardSeat = -1;
        scene.Stage.Step();
        Assert.Equal("...", Shown());

        // Without a room nothing is decided.
        scene.Stage.TableState().Room!.discardSeat = 1;
        scene.Stage.Step();
        scene.Stage.TableState().Room = null;
        // Hidden by hand after seat 1 was shown. A marker that still acted on the old room would
        // turn it on again in the next frame.
        markers[1].SetActive(false);
        scene.Stage.Step();
        Assert.Equal("...", Shown());
    }

    [Fact]
    public void The_clock_shows_the_local_time_in_the_short_format()
    {
        var culture = CultureInfo.CurrentCulture;
        // The short time format depends on the thread's culture, and the invariant one gives
        // HH:mm. The old culture is restored in the finally block so that later tests on this
        // thread do not inherit the change.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var clock = new Element("time");
            clock.SetParent(scene.Canvas);
            var text = clock.AddComponent<Text>();
            clock.AddComponent<TableClock>();
            // The 59 seconds show that the time is cut to the minute and not rounded up to 09:06.
            scene.Stage.ClientPlatform().LocalNow = () => new DateTime(2026, 12, 23, 9, 5, 59);
            scene.Stage.Step();
            Assert.Equal("09:05", text.Content);
            scene.Stage.ClientPlatform().LocalNow = () => new DateTime(2026, 12, 23, 21, 6, 0);
            scene.Stage.Step();
            Assert.Equal("21:06", text.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
