using Zaz.Server.Zone;

namespace Zaz.Server.Tests.Core;

public sealed class SignInInputTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]   // unknown: the test identity and WeChat's "not given"
    [InlineData(3, 1)]
    [InlineData(-2, 1)]
    public void Sex_is_always_one_of_the_two_voice_folders(int given, int kept) =>
        Assert.Equal(kept, SignInInput.Sex(given));

    [Theory]
    [InlineData("小明", "小明")]
    [InlineData(" 小\u0000明\t", "小明")]
    [InlineData("\u202E小明", "小明")]           // a direction override would turn the rest of the seat's line around
    [InlineData("\u2066\u202E\u200F", "")]       // nothing left to show: refused as empty, not kept invisible
    public void A_nickname_keeps_only_what_can_be_shown(string typed, string kept) =>
        Assert.Equal(kept, SignInInput.CleanNickName(typed));
}
