using System.Globalization;
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The device's position, kept as latitude and longitude × 1000 and sent with every request to enter a room,
/// and the distance between two players. It lives on the core object, the stage's live one.
/// </summary>
public sealed class Location : Behaviour, ILocationSource
{
    public const string Coarse = "android.permission.ACCESS_COARSE_LOCATION";
    public const string Fine = "android.permission.ACCESS_FINE_LOCATION";

    public const string GpsHint = "打开GPS获得更高精确度";
    public const string DeniedHint = "已拒绝定位权限，无法使用定位功能";
    public const string DeniedInfo = "请至系统应用设置允许此应用位置权限";
    public const string NeverAskHint = "已拒绝定位权限，如需开启请至系统应用权限管理中授权";
    public const string Locating = "正在定位..";
    public const string Failed = "位置获取失败";
    public const string Obtained = "位置信息获取成功";
    public const string GpsFailed = "GPS位置信息获取失败";
    /// <summary>What a machine that cannot tell where it is answers (a desktop).</summary>
    public const string NoPosition = "未取得位置信息";

    /// <summary>The local position, scaled; (0, 0) is none.</summary>
    public Vector2 Loca;

    /// <summary>Status line of the join and create windows.</summary>
    public string placeText = GpsHint;

    /// <summary>The platform's permission dialog; a desktop has none and grants everything.</summary>
    public ILocationPermissions Permissions { get; set; } = new GrantedPermissions();

    /// <summary>The development position, scaled, used off a phone when the client's configuration gives one; (0, 0) is none.</summary>
    public Vector2 DevelopmentPosition;

    Vector2 ILocationSource.Loca => Loca;

    public void Configure(ClientConfig config)
    {
        DevelopmentPosition = new Vector2(config.DevLocationX, config.DevLocationY);
        PlaceForDevelopment();
    }

    protected override void Awake()
    {
        if (Stage!.Services.Find<ILocationSource>() == null) Stage.Services.Set<ILocationSource>(this);
        if (this.Live<Location>() == null) this.Register();
        PlaceForDevelopment();
    }

    /// <summary>Off a phone, a configured development position (and nothing else) is where this client is.</summary>
    void PlaceForDevelopment()
    {
        var platform = Stage?.Platform ?? RuntimePlatform.Desktop;
        if (platform is RuntimePlatform.Android or RuntimePlatform.IPhone || Missing(DevelopmentPosition)) return;
        // Development clients sit near one point but not on it, so their distances are not all 0.
        var r1 = (float)(Random.Shared.NextDouble() * 2 - 1);
        var r2 = (float)(Random.Shared.NextDouble() * 2 - 1);
        Loca = DevelopmentPosition + new Vector2(r1, r2);
    }

    protected override void OnDestroy()
    {
        Stage?.Services.Remove<ILocationSource>(this);
        this.Unregister();
    }

    /// <summary>Asks for the permission when it is missing, then reads the position.</summary>
    public void StartLocation()
    {
        var coarse = Permissions.Has(Coarse);
        var fine = Permissions.Has(Fine);
        if (coarse && fine)
        {
            ReadGPS();
            return;
        }
        Permissions.Request([Coarse, Fine], Denied, Granted, DeniedAndDontAskAgain);
    }

    public void Denied(string what)
    {
        Log.Info("Denied " + what);
        this.Windows().Hint(DeniedHint);
        placeText = DeniedInfo;
    }

    public void Granted(string what)
    {
        Log.Info("Granted " + what);
        if (what == Fine) ReadGPS();
    }

    public void DeniedAndDontAskAgain(string what)
    {
        Log.Info("DeniedAndDontAskAgain " + what);
        this.Windows().Hint(NeverAskHint);
    }

    public void ReadGPS()
    {
        placeText = Locating;
        this.Live<Core>()?.GetLocation();
    }

    /// <summary>The native side's answer: "latitude|longitude|accuracy".</summary>
    public void MyLocation(string location)
    {
        var fields = (location ?? "").Split('|');
        if (fields.Length < 3 || !TryNumber(fields[2], out var third))
        {
            placeText = Failed;
            return;
        }
        if (third <= 0) return;
        if (TryNumber(fields[0], out var latitude) && TryNumber(fields[1], out var longitude))
        {
            Loca = new Vector2((float)(latitude * 1000), (float)(longitude * 1000));
            placeText = Obtained;
        }
        else
        {
            placeText = GpsFailed;
        }
    }

    public void LocFail(string reason) => placeText = reason ?? "";

    // Finite numbers only: an "Infinity" or "NaN" from the native side is no position.
    static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Whether a scaled position is missing.</summary>
    public static bool Missing(Vector2 at) => at.LengthSquared() < 1e-10f;

    /// <summary>Whole metres between two scaled positions (haversine, single precision).</summary>
    public static int DistanceMetres(float lat1, float lng1, float lat2, float lng2)
    {
        const float Pi = 3.1415927f;
        var radLat1 = lat1 * Pi / 180f / 1000f;
        var radLat2 = lat2 * Pi / 180f / 1000f;
        var a = radLat1 - radLat2;
        var b = (lng1 - lng2) * Pi / 180f / 1000f;
        var s = MathF.Asin(MathF.Sqrt(MathF.Pow(MathF.Sin(a / 2), 2)
            + MathF.Cos(radLat1) * MathF.Cos(radLat2) * MathF.Pow(MathF.Sin(b / 2), 2))) * 12756274f;
        return float.IsFinite(s) ? (int)s : 0;
    }
}

/// <summary>The platform's location permission query and request.</summary>
public interface ILocationPermissions
{
    bool Has(string permission);

    /// <summary>Asks for the permissions; each answer calls one handler with the permission's name.</summary>
    void Request(string[] permissions, Action<string> denied, Action<string> granted, Action<string> deniedAndDontAskAgain);
}

/// <summary>A platform without a permission dialog: everything is granted.</summary>
public sealed class GrantedPermissions : ILocationPermissions
{
    public bool Has(string permission) => true;

    public void Request(string[] permissions, Action<string> denied, Action<string> granted, Action<string> deniedAndDontAskAgain)
    {
        foreach (var permission in permissions) granted(permission);
    }
}
