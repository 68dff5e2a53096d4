/*
 * Checks how a room's options are validated, stored and turned into playing rules. FromCreate
 * either returns the options with a null reason or returns null with the reason for refusal. The
 * stored values are not the rules themselves: properties such as MinXi and PiaoAllowed combine
 * them with the mode, so an option of the other mode may be set and still have no effect.
 */
using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

public sealed class RoomOptionsTests
{
    /// <summary>
    /// Each refused row has one wrong value, so the reason is unambiguous. 150 lies between the
    /// accepted caps 100 and 200 and is still refused.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 100, null)]
    [InlineData(16, 8, 1000, null)]
    [InlineData(16, 5, 200, null)]
    [InlineData(8, 6, 100, "玩法不正确")]
    [InlineData(8, 0, 100, "玩法不正确")]
    [InlineData(7, 5, 100, "局数不正确")]
    [InlineData(0, 8, 1000, "局数不正确")]
    [InlineData(-8, 5, 100, "局数不正确")]
    [InlineData(8, 5, 4, "封顶息数不正确")]
    [InlineData(8, 5, 150, "封顶息数不正确")]
    [InlineData(8, 5, int.MaxValue, "封顶息数不正确")]
    [InlineData(8, 5, -100, "封顶息数不正确")]
    // The cap is not read in mode 8, whatever the client sends (the room keeps 1000).
    [InlineData(8, 8, 0, null)]
    [InlineData(8, 8, int.MaxValue, null)]
    public void A_creation_is_checked_and_refused_with_a_reason(int round, int mode, int up, string? reason)
    {
        var options = RoomOptions.FromCreate(round, mode, piao: false, up, diao: false, dui0dui1: true,
            choupengnowei: true, wuxiping: false, out var why);

        Assert.Equal(reason, why);
        Assert.Equal(reason is null, options is not null);
    }

    [Fact]
    public void Every_option_of_the_creation_command_lands_in_its_place()
    {
        // Apart from the mode, each value differs from its default, so an option that was dropped
        // would show.
        var options = RoomOptions.FromCreate(16, 5, piao: true, 200, diao: true, dui0dui1: false,
            choupengnowei: false, wuxiping: true, out _);

        Assert.Equal(new RoomOptions(Mode: 5, Cap: 200, Piao: true, Diao: true, RenPeng: false, DuiHu: false, Wxp: true,
            Rounds: 16), options);
    }

    /// <summary>
    /// Mode 5 ignores Diao, DuiHu and RenPeng, as the third row shows; mode 8 ignores Piao and Wxp,
    /// so its last row still allows piao and has no wxp.
    /// </summary>
    public static TheoryData<RoomOptions, string> Rules => new()
    {
        // Each mode reads only its own three options.
        { new RoomOptions(Mode: 5), "min5 nopiao wei nodiao nodui nowxp" },
        { new RoomOptions(Mode: 5, Piao: true, Wxp: true), "min5 piao wei nodiao nodui wxp" },
        { new RoomOptions(Mode: 5, Diao: true, DuiHu: true, RenPeng: false), "min5 nopiao wei nodiao nodui nowxp" },
        { new RoomOptions(Mode: 8, Cap: 1000, Diao: true, DuiHu: true, RenPeng: true), "min8 piao wei diao dui nowxp" },
        { new RoomOptions(Mode: 8, Cap: 1000, DuiHu: false, RenPeng: false), "min8 piao nowei nodiao nodui nowxp" },
        { new RoomOptions(Mode: 8, Cap: 1000, Piao: false, Wxp: true), "min8 piao wei nodiao dui nowxp" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_mode_uses_its_own_options(RoomOptions options, string rules)
    {
        // Written as one text so that a failure shows which rule differs. The wei word is
        // reversed: a true property prints "nowei".
        var text = string.Join(" ",
            $"min{options.MinXi}",
            options.PiaoAllowed ? "piao" : "nopiao",
            options.NoWeiAfterPassedPeng ? "nowei" : "wei",
            options.JiuDuiBan ? "diao" : "nodiao",
            options.DuiHuPatterns ? "dui" : "nodui",
            options.WuXiPing ? "wxp" : "nowxp");

        Assert.Equal(rules, text);
    }

    [Fact]
    public void A_new_room_has_the_defaults_of_the_creation_window()
    {
        // Record equality compares every option, so changing a single default fails here.
        Assert.Equal(new RoomOptions(Mode: 5, Cap: 100, Piao: false, Diao: false, RenPeng: true, DuiHu: true, Wxp: false,
            Rounds: 8), new RoomOptions());
    }
}
