/*
 * Opens desktop windows through DesktopHost and checks what they draw by counting coloured pixels
 * in a captured picture. Each test builds a stage, installs the desktop services into it before
 * making the canvas, lays out elements with Box, runs the host, and then judges the capture with
 * Count. Work that must fall on a given frame is done in the host's EachFrame hook, which leaves
 * its findings in locals for the assertions after Run returns.
 */
using System.Numerics;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.Engine.Desktop.Tests;

public sealed class WindowTests
{
    /// <summary>
    /// Anchors and pivot at zero make x and y the distance from the parent's bottom-left corner, in
    /// canvas units with y upwards. For a child of the canvas, the same four numbers can therefore
    /// be given to Count.
    /// </summary>
    private static Element Box(Element parent, string name, float x, float y, float w, float h)
    {
        var e = new Element(name, parent);
        e.SetAnchors(Vector2.Zero, Vector2.Zero);
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(w, h);
        return e;
    }

    /// <summary>
    /// The area is in canvas units with y upwards, while picture rows run downwards, so YMax gives
    /// the first row. On a canvas 540 high at scale 1, the area (180, 380, 600, 80) becomes rows 80
    /// to 159. The result is in picture pixels, so it grows with the square of the scale; parts
    /// outside the picture add nothing.
    /// </summary>
    private static int Count(CapturedImage image, Rect canvasArea, Func<byte, byte, byte, bool> match)
    {
        float s = image.Width / Stage.CanvasWidth;
        int x0 = (int)(canvasArea.XMin * s), x1 = (int)(canvasArea.XMax * s);
        int y0 = (int)((Stage.CanvasHeight - canvasArea.YMax) * s), y1 = (int)((Stage.CanvasHeight - canvasArea.YMin) * s);
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var p = image.Pixel(x, y);
                if (match(p.R, p.G, p.B)) n++;
            }
        return n;
    }

    /// <summary>
    /// White needs blue above 200 and Gold needs it below 80, so no pixel counts as both. The gold
    /// run's #FFD700 is (255, 215, 0).
    /// </summary>
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
    private static bool Gold(byte r, byte g, byte b) => r > 200 && g > 160 && g < 235 && b < 80;

    [WindowedFact]
    public void Window_shows_chinese_text_with_colour_runs_and_clips_masked_text()
    {
        var stage = new HeadlessStage();
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var canvas = stage.CreateCanvas();
        var back = canvas.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.25f, 0.2f);

        var title = Box(canvas, "title", 180, 380, 600, 80).AddComponent<Text>();
        title.Content = "扎扎 <color=#FFD700>胡牌</color> 碰 吃 偎 飘";
        title.FontSize = 48;
        title.Alignment = TextAnchor.MiddleCenter;

        // Only the left half of this line may show: the mask ends at x = 300.
        var mask = Box(canvas, "mask", 100, 200, 200, 80);
        mask.AddComponent<RectMask>();
        var clipped = Box(mask, "line", 0, 0, 400, 80).AddComponent<Text>();
        // Eight full-width characters at size 40 run about 320 units, from x = 100 to about 420,
        // so without the mask there would be white ink well past 300.
        clipped.Content = "累计积分累计积分";
        clipped.FontSize = 40;
        clipped.Alignment = TextAnchor.MiddleLeft;

        // A picture file, top half red and bottom half blue, shown whole and through an atlas part of its top half.
        string file = Path.Combine(Pictures.Folder, "halves.png");
        var halves = new byte[8 * 8 * 4];
        // Pixels are counted row by row from the top, eight to a row, so i < 32 is the upper four
        // rows. Green keeps the new array's 0.
        for (int i = 0; i < 64; i++) (halves[i * 4], halves[i * 4 + 2], halves[i * 4 + 3]) = i < 32 ? ((byte)255, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)255);
        PngWriter.Save(file, halves, 8, 8);
        var whole = Sprite.FromFile("halves", file, 8, 8);
        Box(canvas, "whole", 820, 60, 80, 80).AddComponent<Image>().Sprite = whole;
        // The atlas rectangle is measured from the top row of the file: y = 0 with height 4 takes
        // the red rows.
        Box(canvas, "part", 820, 160, 80, 40).AddComponent<Image>().Sprite = Sprite.FromAtlas("top", whole, new RectInt(0, 0, 8, 4));

        var card = Box(canvas, "card", 700, 60, 56, 150).AddComponent<Image>();
        card.Sprite = stage.Resources.Load<Sprite>("Sprites/big12");
        stage.Tick();
        Assert.NotNull(card.Sprite);

        string path = Path.Combine(Pictures.Folder, "window-text.png");
        var shot = DesktopHost.RunSmoke(stage, services, path, 40);

        Assert.True(File.Exists(path));
        Assert.Equal(16 * shot.Height, 9 * shot.Width);
        int whiteTitle = Count(shot, new Rect(180, 380, 600, 80), White);
        int goldTitle = Count(shot, new Rect(180, 380, 600, 80), Gold);
        Assert.True(whiteTitle > 1500, $"white title pixels: {whiteTitle}");
        Assert.True(goldTitle > 300, $"gold run pixels: {goldTitle}");
        Assert.Equal(0, Count(shot, new Rect(0, 300, 150, 60), White)); // background beside the title: no ink

        Assert.True(Count(shot, new Rect(100, 200, 200, 80), White) > 1000, "the visible half of the masked line");
        // Starts 2 units past the mask's edge, so that a pixel lying across the edge is not
        // counted.
        Assert.Equal(0, Count(shot, new Rect(302, 200, 200, 80), White));

        // The card picture (red numeral on paper) is drawn where its element is.
        Assert.True(Count(shot, new Rect(700, 60, 56, 150), (r, g, b) => r > 220 && g > 210 && b > 180) > 2000);
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 50 && b < 50;
        static bool Blue(byte r, byte g, byte b) => b > 200 && r < 50 && g < 50;
        // The picture spans y 60 to 140 and changes colour at 100; both areas stay 5 units clear
        // of that line and of the edges. Each is 70 by 30, or 2100 units, so more than 3000 pixels
        // needs a capture about 1.2 times the canvas width or wider.
        Assert.True(Count(shot, new Rect(825, 105, 70, 30), Red) > 3000, "top of the file picture is red");
        Assert.True(Count(shot, new Rect(825, 65, 70, 30), Blue) > 3000, "bottom of the file picture is blue");
        Assert.Equal(0, Count(shot, new Rect(820, 160, 80, 40), Blue)); // the atlas part shows the top half only
        Assert.True(Count(shot, new Rect(820, 160, 80, 40), Red) > 4000);
        Assert.Empty(stage.RecordingLog.Errors);
    }

    [WindowedFact]
    public void Window_runs_the_stage_every_frame_and_serves_a_capture_at_the_end_of_a_frame()
    {
        var stage = new Stage(new SystemClock(), new RecordingLog());
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var canvas = stage.CreateCanvas();
        canvas.AddComponent<Image>().Color = new Color(0.8f, 0.1f, 0.1f);
        // A text sliding across the window: the same picture every frame, rasterised once.
        var sliding = Box(canvas, "sliding", 0, 100, 300, 60);
        sliding.AddComponent<Text>().Content = "房间号 123456";

        int hooks = 0, rasterised = -1;
        CapturedImage? picture = null;
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            Width = 1000,
            Height = 700, // taller than 16:9: bars above and below
            MaxFrames = 45,
            EachFrame = () =>
            {
                hooks++;
                sliding.AnchoredPosition = new Vector2(hooks * 7.3f, 100);
                if (hooks == 5) host!.Screenshots.RequestCapture(p => picture = p);
                // Overwritten on each frame, so the assertion sees the total at the last hook. The
                // steps of 7.3 put the text at fractional positions, and one rasterising must
                // still serve them.
                rasterised = host!.Renderer!.TextsRasterised;
            },
        });
        host.Run();

        Assert.Equal(45, host.FrameCount);
        Assert.Equal(45, hooks);
        Assert.Equal(1, rasterised);
        Assert.Equal(45, stage.Time.FrameCount);
        Assert.False(stage.IsPaused); // no window manager gives focus under Xvfb: never taken for the background
        Assert.NotNull(picture);
        // The bars are left out: the picture is the canvas, all red.
        var canvasArea = ScreenshotService.CanvasArea(Letterbox.Fit(1000, 700, 960, 540), 1);
        Assert.Equal((0, 69, 1000, 562), (canvasArea.X, canvasArea.Y, canvasArea.Width, canvasArea.Height));
        Assert.Equal((1000, 562), (picture!.Width, picture.Height));
        // If the bars were in the picture, this pixel would lie in the top bar and not on the
        // canvas.
        var corner = picture.Pixel(1, 1);
        Assert.True(corner.R > 180 && corner.G < 60, $"corner {corner}");
        Assert.Equal((1000, 700), (stage.ScreenWidth, stage.ScreenHeight));
    }
    [WindowedFact]
    public void A_picture_not_drawn_for_a_while_gives_its_texture_back_and_shows_again_when_it_returns()
    {
        var stage = new HeadlessStage();
        var services = DesktopServices.Create(stage.Log, openAudio: false);
        services.InstallInto(stage);
        var canvas = stage.CreateCanvas();
        canvas.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
        var moving = Box(canvas, "moving", 0, 20, 40, 40).AddComponent<Image>();
        moving.Sprite = Sprite.Solid("white", 4, 4, new Color(1, 1, 1));
        var left = Box(canvas, "left", 100, 200, 200, 200);
        left.AddComponent<Image>().Sprite = Sprite.Solid("red", 8, 8, new Color(1, 0, 0));

        // Starting both at -1 makes the comparison of the two counts fail if the hook never
        // reaches its frames, since -1 + 1 is not -1.
        int whileAway = -1, shown = -1;
        CapturedImage? back = null;
        DesktopHost? host = null;
        host = new DesktopHost(stage, services, new DesktopHostOptions
        {
            MaxFrames = 40,
            EachFrame = () =>
            {
                int frame = host!.FrameCount;
                moving.Element.AnchoredPosition = new Vector2(frame * 5, 20); // a new picture every frame
                if (frame == 5) left.SetActive(false);
                // Moves the manual clock on by 14 in all while the square is hidden, so its time
                // away passes without a real wait. The count on frame 25 must come after this and
                // before the square returns on frame 26.
                if (frame >= 6 && frame < 20) stage.ManualClock.Advance(1);
                if (frame == 25) whileAway = host.Renderer!.SpriteTextureCount;
                if (frame == 26) left.SetActive(true);
                // Four frames after the return, so the square has been drawn again before textures
                // are counted and the picture is taken.
                if (frame == 30)
                {
                    shown = host.Renderer!.SpriteTextureCount;
                    host.Screenshots.RequestCapture(p => back = p);
                }
            },
        });
        host.Run();

        // The red square's texture went while it was away and came back with it.
        Assert.Equal(whileAway + 1, shown);
        Assert.NotNull(back);
        Assert.True(Count(back!, new Rect(120, 220, 160, 160), (r, g, b) => r > 200 && g < 60 && b < 60) > 10000);
        Assert.Empty(stage.RecordingLog.Errors);
    }
}
