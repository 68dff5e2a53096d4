/*
 * Checks how HeadPicture downloads, remembers and fades in pictures, using real PNG data but a
 * scripted HTTP client. ScriptedHttp answers at once while Answer is set; otherwise it holds the
 * request until the test calls Release, which lets a test choose the order in which downloads end.
 * Each test makes an inactive face, shows it, steps the stage so that the download and the fade
 * can run, and then compares sprite, alpha and the requests made. Finished pictures are looked up
 * by address in the session's HeadPictures map.
 */
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol.Pictures;

namespace Zaz.Client.Tests.SignIn;

/// <summary>An HTTP client that answers from a function, or holds each answer until the test releases it.</summary>
public sealed class ScriptedHttp : IHttp
{
    /// <summary>
    /// Requests made while Answer is null, in the order they were asked; the position in this list
    /// is the index that Release takes.
    /// </summary>
    private readonly List<(string Url, TaskCompletionSource<HttpReply> Reply)> _held = [];

    public List<string> Gets { get; } = [];
    public Func<string, HttpReply>? Answer { get; set; }

    public Task<HttpReply> GetAsync(string url, CancellationToken cancel = default)
    {
        Gets.Add(url);
        // Answer is read anew for each request, so a test can let the first showing fail and the
        // next succeed by swapping the function in between.
        if (Answer is { } answer) return Task.FromResult(answer(url));
        var held = new TaskCompletionSource<HttpReply>();
        _held.Add((url, held));
        return held.Task;
    }

    /// <summary>
    /// Posts fail at once and are not written to Gets, so counts of Gets cover downloads only.
    /// </summary>
    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<FormField> fields, CancellationToken cancel = default) =>
        Task.FromResult(HttpReply.Failed("not scripted"));

    /// <summary>
    /// A held request can be released once; a second SetResult on the same entry throws, as does an
    /// index that was never asked for.
    /// </summary>
    public void Release(int index, HttpReply reply) => _held[index].Reply.SetResult(reply);
}

public sealed class HeadPictureTests : IDisposable
{
    private const string Address = "http://img.invalid/p1.png";

    private readonly HeadlessStage _stage = new();
    private readonly Element _canvas;
    private readonly ScriptedHttp _http = new();
    private readonly Sprite _template = Sprite.Solid("template", 4, 4, Color.Red);

    public HeadPictureTests()
    {
        // The decoder and the scripted client are registered before any face exists, so that a
        // head finds them when it is first shown.
        _stage.Services.Set(new ClientPlatform { Pictures = new SkiaPictureDecoder(), Http = _http });
        _canvas = _stage.CreateCanvas();
        _stage.Step();
    }

    public void Dispose()
    {
        _stage.Quit();
    }

    private static HttpReply Picture(int width, int height, byte shade = 200)
    {
        // Four bytes a pixel, all of the same value: a 2 by 3 picture takes 24 bytes. The tests
        // tell pictures apart by their size and not by their colours.
        var pixels = Enumerable.Repeat(shade, width * height * 4).ToArray();
        return new HttpReply(200, PngEncoder.Encode(width, height, pixels), null);
    }

    /// <summary>A face as the templates make it: the template's picture, transparent until the fade-in, not shown yet.</summary>
    private HeadPicture Face(string url, string name = "face")
    {
        var element = new Element(name, _canvas);
        // The element stays inactive while its components and address are set, so that nothing
        // starts before Show.
        element.SetActive(false);
        var image = element.AddComponent<Image>();
        image.Sprite = _template;
        image.Color = Color.White.WithAlpha(0);
        var head = element.AddComponent<HeadPicture>();
        head.Url = url;
        return head;
    }

    private static void Show(HeadPicture head)
    {
        // Switching off first makes this a new showing even when the face is already active;
        // SetActive(true) alone would change nothing then.
        head.Element.SetActive(false);
        head.Element.SetActive(true);
    }

    [Fact]
    public void Two_showings_of_one_address_cause_one_request_and_share_the_picture()
    {
        _http.Answer = _ => Picture(2, 3);
        var first = Face(Address, "a");
        var second = Face(Address, "b");

        // The first face downloads and fills the map; its second showing and the other face then
        // find the picture there, which is why one request is enough for three showings.
        Show(first);
        _stage.Step(20);
        Show(first);
        Show(second);
        _stage.Step(20);

        Assert.Equal([Address], _http.Gets);
        var picture = _stage.Session().HeadPictures[Address];
        Assert.Equal((2, 3), (picture.Width, picture.Height));
        Assert.Same(picture, first.head!.Sprite);
        Assert.Same(picture, second.head!.Sprite);
        Assert.Equal(1f, second.head.Color.A);
    }

    [Fact]
    public void Pictures_of_ever_new_faces_are_remembered_only_up_to_the_bound_and_the_newest_stays()
    {
        _http.Answer = _ => Picture(2, 2);
        // Runs 20 addresses past the bound. The last index is MaxRemembered + 19, and that is the
        // one that must still be in the map.
        for (var n = 0; n < HeadPicture.MaxRemembered + 20; n++)
        {
            Show(Face($"http://127.0.0.1/head/{n}.png", "face" + n));
            _stage.Step(2);
        }

        var remembered = _stage.Session().HeadPictures;
        Assert.Equal(HeadPicture.MaxRemembered, remembered.Count);
        Assert.Contains($"http://127.0.0.1/head/{HeadPicture.MaxRemembered + 19}.png", remembered.Keys);
    }

    /// <summary>
    /// Three ways to fail: no reply at all, an error status that still has a body, and a status of
    /// 200 whose body cannot be decoded as a picture.
    /// </summary>
    public static TheoryData<string, HttpReply> Failures => new()
    {
        { "no connection", HttpReply.Failed("ConnectionError") },
        { "not found", new HttpReply(404, [1, 2, 3], "HTTP 404") },
        { "not a picture", new HttpReply(200, "<html>oops</html>"u8.ToArray(), null) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_leaves_the_template_picture_faded_in_and_the_next_showing_tries_again(string why, HttpReply failure)
    {
        _http.Answer = _ => failure;
        var head = Face(Address);

        Show(head);
        _stage.Step(20);

        Assert.Same(_template, head.head!.Sprite);
        Assert.Equal(1f, head.head.Color.A);
        // The failure leaves no entry in the map, so the next showing asks again and the number of
        // requests rises to 2.
        Assert.Empty(_stage.Session().HeadPictures);

        _http.Answer = _ => Picture(5, 5);
        Show(head);
        _stage.Step(20);
        Assert.Equal(2, _http.Gets.Count);
        Assert.Equal(5, head.head.Sprite!.Width);
        // Only uses the label, which otherwise serves to name the case in the test report.
        Assert.NotNull(why);
    }

    [Fact]
    public void The_address_null_fades_in_the_template_picture_and_an_empty_address_changes_nothing()
    {
        _http.Answer = _ => Picture(2, 2);
        // NoPicture and the empty address both cause no request, but they differ in the fade: the
        // first takes the template picture to alpha 1, the second leaves it at the 0 that Face
        // set.
        var none = Face(HeadPicture.NoPicture, "none");
        var unset = Face("", "unset");

        Show(none);
        Show(unset);
        _stage.Step(20);

        Assert.Empty(_http.Gets);
        Assert.Same(_template, none.head!.Sprite);
        Assert.Equal(1f, none.head.Color.A);
        Assert.Same(_template, unset.head!.Sprite);
        Assert.Equal(0f, unset.head.Color.A);
    }

    [Fact]
    public void A_known_address_is_shown_at_once_and_fades_in_linearly_over_three_tenths_of_a_second()
    {
        var known = Sprite.Solid("known", 3, 3, Color.Green);
        _stage.Session().HeadPictures[Address] = known;
        // Shown with an empty address first, so that the head is live but idle and Init alone
        // causes what is checked next.
        var head = Face("");
        Show(head);
        _stage.Step();

        head.Init(Address);

        Assert.Same(known, head.head!.Sprite);
        Assert.Empty(_http.Gets);
        // Twenty steps make half a second, so one step is 0.025 s. Six steps are 0.15 s, half of
        // the fade and alpha 0.5; six more complete it.
        _stage.Step(6);
        Assert.Equal(0.5f, head.head.Color.A, 2);
        _stage.Step(6);
        Assert.Equal(1f, head.head.Color.A);
        Assert.Equal(Color.White.R, head.head.Color.R);
    }

    [Fact]
    public void Two_heads_asking_before_either_download_ends_both_download_and_the_first_to_finish_stays_in_the_map()
    {
        var first = Face(Address, "a");
        var second = Face(Address, "b");
        Show(first);
        Show(second);
        _stage.Step();
        Assert.Equal(2, _http.Gets.Count);

        // The later request is answered first, so the 7 wide picture enters the map. The 9 wide
        // one that follows is shown on its own head but does not replace the entry.
        _http.Release(1, Picture(7, 7));
        _stage.Step(2);
        _http.Release(0, Picture(9, 9));
        _stage.Step(2);

        Assert.Equal(7, _stage.Session().HeadPictures[Address].Width);
        Assert.Equal(9, first.head!.Sprite!.Width);
        Assert.Equal(7, second.head!.Sprite!.Width);
    }

    [Fact]
    public void Reset_shows_the_blank_picture_faintly()
    {
        var blank = Sprite.Solid(HeadPicture.BlankSprite, 2, 2, Color.Gray);
        // Reset takes the blank picture from the stage's sprites by name, so it has to be
        // registered before the call.
        _stage.Sprites().Set(HeadPicture.BlankSprite, blank);
        var head = Face("");
        Show(head);

        head.Reset();

        Assert.Same(blank, head.head!.Sprite);
        Assert.Equal(Color.White.WithAlpha(HeadPicture.ResetAlpha), head.head.Color);
    }
}
