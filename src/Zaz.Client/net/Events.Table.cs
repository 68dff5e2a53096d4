using Zaz.Protocol;

namespace Zaz.Client;

/// <summary>
/// The table's messages. They reach the table controller, the action board and the other table windows as
/// those are built; until then each one is logged and dropped.
/// </summary>
public sealed partial class Events
{
    /// <summary>A player sits down: the whole object is the player.</summary>
    public void GHZPlayerIn(TypedObject resp) => NotHandledYet(nameof(GHZPlayerIn));

    /// <summary>A player leaves; the local player leaving goes back to the lobby.</summary>
    public void GHZPlayerOut(TypedObject resp) => NotHandledYet(nameof(GHZPlayerOut));

    /// <summary>A seat is ready for the next round.</summary>
    public void GHZReady(TypedObject resp) => NotHandledYet(nameof(GHZReady));

    /// <summary>A seat is away or back at the table.</summary>
    public void GHZStatus(TypedObject resp) => NotHandledYet(nameof(GHZStatus));

    /// <summary>The dealt hand.</summary>
    public void GHZSendCards(TypedObject resp) => NotHandledYet(nameof(GHZSendCards));

    /// <summary>A card drawn from the wall and shown.</summary>
    public void GHZSendCard(TypedObject resp) => NotHandledYet(nameof(GHZSendCard));

    /// <summary>The seat that must discard now.</summary>
    public void GHZOutHint(TypedObject resp) => NotHandledYet(nameof(GHZOutHint));

    /// <summary>A discarded card.</summary>
    public void GHZOutCard(TypedObject resp) => NotHandledYet(nameof(GHZOutCard));

    /// <summary>The choices offered to the local seat.</summary>
    public void GHZSelectBoard(TypedObject resp) => NotHandledYet(nameof(GHZSelectBoard));

    /// <summary>A meld laid down by a seat.</summary>
    public void GHZSelect(TypedObject resp) => NotHandledYet(nameof(GHZSelect));

    /// <summary>The shown card goes to a seat's discard pile.</summary>
    public void GHZChouCard(TypedObject resp) => NotHandledYet(nameof(GHZChouCard));

    /// <summary>A seat may not win this round.</summary>
    public void GHZNoHu(TypedObject resp) => NotHandledYet(nameof(GHZNoHu));

    /// <summary>A card the local player may not discard.</summary>
    public void GHZBlack(TypedObject resp) => NotHandledYet(nameof(GHZBlack));

    /// <summary>The end of a round or of the room.</summary>
    public void GHZResult(TypedObject resp) => NotHandledYet(nameof(GHZResult));

    /// <summary>The dissolve vote.</summary>
    public void GHZBreakBoard(TypedObject resp) => NotHandledYet(nameof(GHZBreakBoard));

    /// <summary>Table talk: emoji, chat, phrases, voice and thrown gifts.</summary>
    public void GHZInteraction(TypedObject resp) => NotHandledYet(nameof(GHZInteraction));

    private void NotHandledYet(string function) => Log.Info(function + " not handled yet");
}
