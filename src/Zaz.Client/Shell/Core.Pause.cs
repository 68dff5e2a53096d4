using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Table;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Shell;

public sealed partial class Core
{
    /// <summary>
    /// Going to the background closes the table (remembering its room and the hand's arrangement); coming
    /// back asks the server for that room again, which rebuilds the table.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GoToBackground();
        else ComeBack();
    }

    void GoToBackground()
    {
        ReEnterGho = 0;
        var table = this.Windows().Find(TableWindow.WindowName);
        if (table == null) return;
        this.Connection()?.SendRequestNoBack(GameCommands.GHZStatus);
        var tableSession = Stage?.Services.Find<ITableSession>();
        var room = tableSession?.Room;
        if (room != null)
        {
            if (room.mycards.Count > 0) tableSession!.RecordCards();
            ReEnterGho = room.id;
        }
        table.Destroy();
    }

    void ComeBack()
    {
        if (this.Connection()?.Link is null || ReEnterGho == 0) return;
        this.Windows().Window(RejoiningTemplate.WindowName);
        var (x, y) = this.CurrentLocation();
        this.Connection()?.SendRequestNoBack(GameCommands.GHZEnterRoom, Commands.EnterRoom(ReEnterGho, x, y));
        ReEnterGho = 0;
    }
}
