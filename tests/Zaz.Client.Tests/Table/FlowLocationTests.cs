/*
 * Checks how the device's position is obtained, stored and measured. Text from the native side
 * goes through MyLocation, which fills Loca with degrees times 1000 or leaves it alone and
 * explains itself in placeText. StartLocation comes before that and asks for permissions where
 * they are missing; the scripted permissions stand in for the player's answer. The distance and
 * missing-position checks are static and need no device.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>The device's position: the native side's answers, the permission flow and distances.</summary>
public sealed class FlowLocationTests : IDisposable
{
    readonly FlowScene scene = new();
    readonly ScriptedPermissions permissions = new();

    public FlowLocationTests()
    {
        Core().Permissions = permissions;
        // A known starting value, so that a rejected text can be seen to leave the position
        // untouched.
        Core().Loca = new Vector2(1, 2);
    }

    public void Dispose() => scene.Dispose();

    Location Core() => scene.Shell.Core.GetComponent<Location>()!;

    /// <summary>
    /// The third field is judged first: missing or not a number means failure, and 0 or less asks
    /// for GPS. Only then are the two coordinates read, where text or NaN gives a message of its
    /// own. Fields after the third are ignored, and 28.2 is stored as 28200.
    /// </summary>
    [Theory]
    [InlineData("28.2|112.9|30", 28200f, 112900f, "位置信息获取成功")]
    [InlineData("28.2|112.9|0", 1f, 2f, "打开GPS获得更高精确度")]
    [InlineData("28.2|112.9|-5", 1f, 2f, "打开GPS获得更高精确度")]
    [InlineData("28.2|112.9|far", 1f, 2f, "位置获取失败")]
    [InlineData("28.2|112.9", 1f, 2f, "位置获取失败")]
    [InlineData("", 1f, 2f, "位置获取失败")]
    [InlineData("north|112.9|30", 1f, 2f, "GPS位置信息获取失败")]
    [InlineData("28.2|NaN|30", 1f, 2f, "GPS位置信息获取失败")]
    [InlineData("-33.86|151.21|12|extra", -33860f, 151210f, "位置信息获取成功")]
    public void A_position_text_is_stored_scaled_only_when_it_is_usable(string text, float x, float y, string info)
    {
        Core().MyLocation(text);
        Assert.Equal(x, Core().Loca.X, 1);
        Assert.Equal(y, Core().Loca.Y, 1);
        Assert.Equal(info, Core().placeText);
    }

    [Fact]
    public void The_native_answers_reach_the_location_by_handler_name_on_the_core_object()
    {
        // The native side knows these handlers only by name, so MyLocation and LocFail cannot be
        // renamed freely. LocFail replaces the text and keeps the last good position.
        scene.Shell.Core.Element.SendMessage("MyLocation", "10|20|5");
        Assert.Equal(new Vector2(10000, 20000), Core().Loca);
        scene.Shell.Core.Element.SendMessage("LocFail", "定位服务不可用");
        Assert.Equal("定位服务不可用", Core().placeText);
        Assert.Equal(new Vector2(10000, 20000), Core().Loca);
    }

    [Fact]
    public void Reading_with_both_permissions_asks_the_native_side_at_once()
    {
        permissions.Granted.UnionWith([Location.Coarse, Location.Fine]);
        Core().StartLocation();
        Assert.Contains("StartLocation", scene.Shell.Native.Calls);
        Assert.Equal("正在定位..", Core().placeText);
        Assert.Empty(permissions.Requests);
    }

    /// <summary>
    /// With only the coarse permission held, both are still asked for in one request. Only a
    /// granted fine permission starts the reading; a granted coarse one ends in the advice to turn
    /// on GPS, and both kinds of refusal also show a hint.
    /// </summary>
    [Theory]
    [InlineData("granted-fine", true, null, "正在定位..")]
    [InlineData("granted-coarse", false, null, "打开GPS获得更高精确度")]
    [InlineData("denied", false, "已拒绝定位权限，无法使用定位功能", "请至系统应用设置允许此应用位置权限")]
    [InlineData("never", false, "已拒绝定位权限，如需开启请至系统应用权限管理中授权", "打开GPS获得更高精确度")]
    public void A_missing_permission_is_asked_for_and_each_answer_does_its_part(string answer, bool reads, string? hint, string info)
    {
        permissions.Granted.Add(Location.Coarse);
        permissions.Answer = answer;
        Core().StartLocation();
        Assert.Equal([Location.Coarse, Location.Fine], Assert.Single(permissions.Requests));
        Assert.Equal(reads, scene.Shell.Native.Calls.Contains("StartLocation"));
        Assert.Equal(hint, scene.Stage.HintText());
        Assert.Equal(info, Core().placeText);
    }

    /// <summary>
    /// One unit is a thousandth of a degree, about 111 metres of latitude. Ten units of longitude
    /// at 28.2° shrink by cos 28.2°, about 0.88, to 981 metres. Swapping the two points must not
    /// change the result.
    /// </summary>
    [Theory]
    [InlineData(28200f, 112900f, 28200f, 112900f, 0)]
    [InlineData(28200f, 112900f, 28201f, 112900f, 111)]
    [InlineData(0f, 0f, 0f, 1f, 111)]
    [InlineData(28200f, 112900f, 28200f, 112910f, 981)]
    public void Distances_are_whole_metres_between_scaled_positions(float lat1, float lng1, float lat2, float lng2, int metres)
    {
        Assert.Equal(metres, Location.DistanceMetres(lat1, lng1, lat2, lng2));
        Assert.Equal(metres, Location.DistanceMetres(lat2, lng2, lat1, lng1));
    }

    /// <summary>
    /// Converting NaN to int has no defined value in C#, so such input has to end in a plain 0.
    /// </summary>
    [Fact]
    public void A_distance_from_numbers_that_are_no_position_is_0_not_a_garbage_value()
    {
        Assert.Equal(0, Location.DistanceMetres(float.NaN, 0, 0, 0));
        Assert.Equal(0, Location.DistanceMetres(float.PositiveInfinity, 0, 0, 0));
    }

    /// <summary>
    /// The comparison leaves a little slack around zero: 0.000001 still counts as missing, while
    /// 0.01 is already a position.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.000001f, true)]
    [InlineData(0.01f, 0f, false)]
    [InlineData(28200f, 112900f, false)]
    public void A_position_at_the_origin_counts_as_missing(float x, float y, bool missing) =>
        Assert.Equal(missing, Location.Missing(new Vector2(x, y)));

    [Fact]
    public void A_development_run_starts_near_a_configured_point()
    {
        var at = new Vector2(28200, 112900);
        var started = Core();
        // Cleared first, so the range checks can pass only through what Configure sets. The start
        // may lie up to one unit, about 111 metres of latitude, from the configured point.
        started.Loca = Vector2.Zero;
        started.Configure(new ClientConfig { DevLocationX = at.X, DevLocationY = at.Y });
        Assert.InRange(started.Loca.X, at.X - 1, at.X + 1);
        Assert.InRange(started.Loca.Y, at.Y - 1, at.Y + 1);
    }

    [Fact]
    public void A_desktop_with_no_configured_point_has_no_position()
    {
        // A new component is needed because the shell's own was given the position 1, 2 in the
        // constructor and would not count as missing.
        var fresh = new Element("core2");
        fresh.SetParent(scene.Canvas);
        var started = fresh.AddComponent<Location>();
        started.Configure(new ClientConfig());
        Assert.True(Location.Missing(started.Loca));
    }

    sealed class ScriptedPermissions : ILocationPermissions
    {
        public HashSet<string> Granted { get; } = [];
        public List<string[]> Requests { get; } = [];
        public string Answer { get; set; } = "denied";

        public bool Has(string permission) => Granted.Contains(permission);

        /// <summary>
        /// Answers inside the call itself, so a test can check the outcome straight after
        /// StartLocation. Exactly one callback runs per request, and an Answer not listed counts as
        /// a refusal for good.
        /// </summary>
        public void Request(string[] permissions, Action<string> denied, Action<string> granted, Action<string> deniedAndDontAskAgain)
        {
            Requests.Add(permissions);
            switch (Answer)
            {
                case "granted-fine": granted(Location.Fine); break;
                case "granted-coarse": granted(Location.Coarse); break;
                case "denied": denied(Location.Fine); break;
                default: deniedAndDontAskAgain(Location.Fine); break;
            }
        }
    }
}
