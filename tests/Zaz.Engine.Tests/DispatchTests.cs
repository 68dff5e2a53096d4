/*
 * Checks how messages find handlers by name on an element's components. The constructor puts one
 * receiver on the canvas element, and handlers log themselves in Calls, which the tests compare
 * with the value SendMessage returns. That value tells whether a handler was found, not whether it
 * ran. Failures inside a handler go to the stage's log and do not reach the sender.
 */
namespace Zaz.Engine.Tests;

public class DispatchTests
{
    readonly HeadlessStage stage = new();
    readonly Element target;
    readonly Receiver receiver;

    public DispatchTests()
    {
        target = stage.CreateCanvas().Find("")!;
        // The instance is of the derived type though the field is typed as the base, so lookup has
        // to work from the runtime type for "Own" to be found.
        receiver = target.AddComponent<DerivedReceiver>();
    }

    // Handler name, argument → what the receiver saw (empty: nothing was called) and whether a handler was found.
    public static TheoryData<string, object?, string, bool> Cases => new()
    {
        { "Ping", null, "Ping", true },
        { "Ping", "ignored", "Ping", true },           // a no-argument handler takes a call with an argument
        { "Say", "hello", "Say:hello", true },
        { "Count", 3, "Count:3", true },
        { "Count", "7", "Count:7", true },             // converted
        { "Count", "seven", "", true },                // found, but the argument does not fit: logged
        { "Progress", 2, "Progress:2", true },
        { "Hidden", null, "Hidden", true },            // non-public handlers count
        { "Own", null, "Own", true },                  // declared on the derived type
        { "Missing", null, "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SendMessage_calls_the_named_handler(string handler, object? argument, string seen, bool found)
    {
        Assert.Equal(found, target.SendMessage(handler, argument));
        // For "seven" the call returns true while Calls stays empty, so both asserts are needed to
        // tell a bad argument from a missing handler.
        Assert.Equal(seen, string.Join(",", receiver.Calls));
    }

    [Fact]
    public void A_missing_handler_is_no_error_and_a_failing_one_is_logged()
    {
        target.SendMessage("Missing");
        Assert.Empty(stage.RecordingLog.Errors);
        // The exception must not escape this call, otherwise the test would end before the log is
        // read.
        target.SendMessage(nameof(Receiver.Boom));
        Assert.Contains(stage.RecordingLog.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Every_component_with_the_handler_is_called_and_a_destroyed_element_gets_nothing()
    {
        // The element now holds two components with a Ping handler, and one send must reach both
        // exactly once.
        var second = target.AddComponent<Receiver>();
        target.SendMessage(nameof(Receiver.Ping));
        Assert.Single(receiver.Calls);
        Assert.Single(second.Calls);
        target.Destroy();
        Assert.False(target.SendMessage(nameof(Receiver.Ping)));
    }

    [Fact]
    public void Broadcast_reaches_shown_descendants_only()
    {
        var shown = new Element("shown", target).AddComponent<Receiver>();
        var hiddenElement = new Element("hidden", target);
        var hidden = hiddenElement.AddComponent<Receiver>();
        // Hidden after the component is added, so the receiver exists and is skipped purely
        // because its element is inactive.
        hiddenElement.SetActive(false);
        target.BroadcastMessage(nameof(Receiver.Ping));
        Assert.Single(shown.Calls);
        Assert.Empty(hidden.Calls);
    }
}
