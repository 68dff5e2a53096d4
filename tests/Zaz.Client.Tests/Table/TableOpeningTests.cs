/*
 * Opens a room with a twenty-card hand and checks that the columns hold each card once, grouped
 * and ordered as listed, and that nothing was logged as an error.
 */
using Zaz.Client.Tests.Shell;

namespace Zaz.Client.Tests.Table;

public sealed class TableOpeningTests
{
    [Fact]
    public void A_dealt_hand_is_laid_out_in_columns_by_the_rule()
    {
        using var scene = new TableScene();
        scene.Enter(new RoomMessage { Hand = [1, 2, 3, 4, 5, 5, 7, 9, 10, 11, 11, 11, 12, 14, 15, 16, 17, 18, 19, 20] });
        scene.Stage.Step();

        Assert.Equal(
            [[1, 2, 3], [4], [5, 5], [7, 10], [9], [11, 11, 11], [12, 17, 20], [14, 15, 16], [18, 19]],
            scene.Columns());
        Assert.Empty(scene.Log.Errors);
    }
}
