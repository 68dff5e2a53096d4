using Zaz.Client.Net.Records;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>The turn marker of one seat: shown while this seat is the one that must discard.</summary>
public sealed class TurnMarker : Behaviour
{
    public Element? Turn;

    protected override void Awake() => Turn ??= Element.FindChild("turn");

    protected override void FixedUpdate()
    {
        var room = this.TableState().Room;
        if (room == null || Turn == null) return;
        var mine = int.TryParse(Element.Name, out var seat) && seat == room.outseat;
        if (Turn.ActiveSelf != mine) Turn.SetActive(mine);
    }
}
