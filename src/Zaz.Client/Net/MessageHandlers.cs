using System.Collections.Frozen;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using M = Zaz.Protocol.Catalog.GameCommands;

namespace Zaz.Client.Net;

/// <summary>
/// The handlers of messages addressed to no requester, one per message name. The client hands each such
/// message here on the main thread, one per frame. Other windows call the same handlers with their own
/// successful replies, so a broadcast and the answer to one's own command run the same steps.
/// </summary>
/// <remarks>
/// The handlers live in partial files by area: sign-in, the account (balance and notices), the table.
/// Only names in <see cref="Table"/> are ever called, so a message can never reach a method that is not a handler.
/// </remarks>
public sealed partial class MessageHandlers : Behaviour
{
    private readonly record struct Entry(bool TableOnly, Action<MessageHandlers, TypedObject> Handle);

    /// <summary>Message name → its handler, and whether the handler needs the table open.</summary>
    private static readonly FrozenDictionary<string, Entry> Table = new Dictionary<string, Entry>(StringComparer.Ordinal)
    {
        [M.AppInfo] = new(false, static (e, m) => e.AppInfo(m)),
        [M.UserLogin] = new(false, static (e, m) => e.UserLogin(m)),
        [M.GHZEnterRoom] = new(false, static (e, m) => e.GHZEnterRoom(m)),
        [M.GHZPlayerIn] = new(true, static (e, m) => e.GHZPlayerIn(m)),
        [M.GHZPlayerOut] = new(true, static (e, m) => e.GHZPlayerOut(m)),
        [M.GHZReady] = new(true, static (e, m) => e.GHZReady(m)),
        [M.GHZStatus] = new(true, static (e, m) => e.GHZStatus(m)),
        [M.GHZSendCards] = new(true, static (e, m) => e.GHZSendCards(m)),
        [M.GHZSendCard] = new(true, static (e, m) => e.GHZSendCard(m)),
        [M.GHZOutHint] = new(true, static (e, m) => e.GHZOutHint(m)),
        [M.GHZOutCard] = new(true, static (e, m) => e.GHZOutCard(m)),
        [M.GHZSelectBoard] = new(true, static (e, m) => e.GHZSelectBoard(m)),
        [M.GHZSelect] = new(true, static (e, m) => e.GHZSelect(m)),
        [M.GHZChouCard] = new(true, static (e, m) => e.GHZChouCard(m)),
        [M.GHZNoHu] = new(true, static (e, m) => e.GHZNoHu(m)),
        [M.GHZBlack] = new(true, static (e, m) => e.GHZBlack(m)),
        [M.GHZTing] = new(true, static (e, m) => e.GHZTing(m)),
        [M.GHZResult] = new(false, static (e, m) => e.GHZResult(m)),
        [M.GHZBreakBoard] = new(false, static (e, m) => e.GHZBreakBoard(m)),
        [M.GHZInteraction] = new(true, static (e, m) => e.GHZInteraction(m)),
        [M.ChangeCard] = new(false, static (e, m) => e.ChangeCard(m)),
        [M.Lines] = new(false, static (e, m) => e.Lines(m)),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Every message name that has a handler here.</summary>
    public static IReadOnlyCollection<string> HandledNames => Table.Keys;

    /// <summary>Whether the handler of this name only acts while the table is open.</summary>
    public static bool IsTableOnly(string function) => Table.TryGetValue(function, out var entry) && entry.TableOnly;

    protected override void Awake() => this.Register();

    protected override void OnDestroy() => this.Unregister();

    /// <summary>
    /// Runs the handler named <paramref name="function"/>. False when there is none; a table event that
    /// arrives while the table is closed is dropped (the table is rebuilt from the next "GHZEnterRoom").
    /// </summary>
    public bool Handle(string function, TypedObject message)
    {
        if (!Table.TryGetValue(function, out var entry)) return false;
        if (entry.TableOnly && !TableOpen)
        {
            Log.Info(function + " dropped: the table is closed");
            return true;
        }
        entry.Handle(this, message);
        return true;
    }

    private bool TableOpen => this.Windows().Windows.TryGetValue(TableWindow.WindowName, out var table) && Element.IsAlive(table);
}

public static class ReplyExtensions
{
    /// <summary>True when the reply says "success"; otherwise its "reason" is shown to the asker's client as a plain hint.</summary>
    public static bool Succeeded(this Component asker, TypedObject reply)
    {
        if (reply.GetBool(GameKeys.Success)) return true;
        asker.Windows().Hint(reply.GetUtfString(GameKeys.Reason));
        return false;
    }
}
