using Zaz.Client.Net.Records;

namespace Zaz.Client.Shell;

/// <summary>
/// What the shell needs of the table when the app goes to the background: the current room record and the
/// saving of the hand's arrangement. The table registers its implementation in the stage's services.
/// </summary>
public interface ITableSession
{
    /// <summary>The current room record, or null before the first room.</summary>
    Room? Room { get; }

    /// <summary>Records the arrangement of the local hand from the open table.</summary>
    void RecordCards();
}
