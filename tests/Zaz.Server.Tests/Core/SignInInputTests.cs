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
}
