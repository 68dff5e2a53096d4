using System.Collections;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.SignIn;

/// <summary>
/// A player's profile picture on an image: downloaded once per address for the whole run, kept in memory
/// (<see cref="record"/>) and faded in. Set <see cref="Url"/> before the element is shown, or call
/// <see cref="Init"/>. A download that fails leaves the template's picture and is not remembered, so the next
/// showing tries again.
/// </summary>
public sealed class HeadPicture : Behaviour
{
    public const string NoPicture = "null";
    public const string BlankSprite = "headnull";
    public const float FadeSeconds = 0.3f;
    public const float ResetAlpha = 0.117f;

    /// <summary>Address → picture, for every download that finished this run; shared by all heads, never emptied.</summary>
    Dictionary<string, Sprite> record => this.Session().HeadPictures;

    /// <summary>Reads the downloaded files: the platform's decoder. Without one no picture shows.</summary>
    IPictureDecoder? Decoder => Stage?.Services.Get<ClientPlatform>().Pictures;

    /// <summary>The image that shows the picture; the element's own image when not given.</summary>
    public Image? head;

    /// <summary>The picture's address; "null" means none, empty means not set.</summary>
    public string Url = "";

    protected override void Awake() => head ??= Element.GetComponent<Image>();

    protected override void OnEnable()
    {
        if (Url.Length == 0) return;
        if (Url == NoPicture) Show();
        else Init(Url);
    }

    /// <summary>Shows the picture at <paramref name="url"/>: at once when it was downloaded before, otherwise after its download.</summary>
    public void Init(string url)
    {
        url ??= "";
        if (url == NoPicture || url.Length == 0)
        {
            Show();
            return;
        }
        Url = url;
        if (record.TryGetValue(url, out var picture))
        {
            if (head != null) head.Sprite = picture;
            Show();
            return;
        }
        StartCoroutine(Download(url));
    }

    /// <summary>The empty-seat picture, faintly.</summary>
    public void Reset()
    {
        if (head == null) return;
        head.Sprite = this.Sprites().Get(BlankSprite);
        head.Color = Color.White.WithAlpha(ResetAlpha);
    }

    IEnumerator Download(string url)
    {
        var request = this.Platform().Http.GetAsync(url);
        yield return request;
        var reply = request.Result;
        Sprite? picture = null;
        if (reply.Ok) picture = Decoder?.Decode("head", reply.Body);
        if (picture == null)
            Log.Warn("profile picture " + Web.Redact(url) + (reply.Ok ? " is not a picture" : " failed: " + reply.Error) + "; the blank one stays");
        else if (head != null)
            head.Sprite = picture;
        Show();
        // A failed download is not remembered: the next showing tries again. The first finished download of an
        // address stays; a later one for the same address does not replace it. The memory is bounded.
        if (picture != null && record.TryAdd(url, picture)) Forget(url);
    }

    /// <summary>Pictures remembered at most: enough for every face of a long evening, bounded for a longer one.</summary>
    public const int MaxRemembered = 96;

    /// <summary>Past the bound, lets go of pictures remembered earlier (one still on screen stays there).</summary>
    void Forget(string kept)
    {
        while (record.Count > MaxRemembered)
        {
            var oldest = record.Keys.First(key => key != kept);
            record.Remove(oldest);
        }
    }

    /// <summary>Fades the image in from its current alpha.</summary>
    public void Show()
    {
        if (head == null) return;
        Tween.ValueTo(Element, head.Color.A, 1f, FadeSeconds, Ease.Linear).OnUpdate(Element, nameof(Alpha));
    }

    /// <summary>Keeps the colour and sets its alpha.</summary>
    public void Alpha(float a)
    {
        if (head != null) head.Color = head.Color.WithAlpha(a);
    }
}
