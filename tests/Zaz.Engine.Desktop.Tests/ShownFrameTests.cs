/*
 * Checks the test for whether a new frame can be skipped because it would look like the one
 * already shown. A scene is stepped, built into a draw list and recorded by ShownFrame.Take
 * together with the window size; after one change it is rebuilt and compared through Matches.
 */
using System.Numerics;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public sealed class ShownFrameTests
{
    /// <summary>A change that must be drawn; each is made to the same scene after it was shown.</summary>
    public static TheoryData<string> Changes() => ["text", "text size", "colour", "moved", "window size", "nothing"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_again_only_when_it_would_look_different(string change)
    {
        var stage = new HeadlessStage();
        var canvas = stage.CreateCanvas();
        var element = new Element("label", canvas) { SizeDelta = new Vector2(200, 40) };
        var text = element.AddComponent<Text>();
        text.Content = "房间号 123456";
        var box = new Element("box", canvas) { SizeDelta = new Vector2(50, 50) };
        var image = box.AddComponent<Image>();
        image.Sprite = Sprite.Solid("white", 4, 4, Color.White);
        stage.Step();
        var shown = new ShownFrame();
        var list = new DrawList();
        stage.BuildDrawList(list);
        shown.Take(list, 1280, 720);
        var (width, height) = (1280, 720);

        switch (change)
        {
            case "text": text.Content = "房间号 654321"; break;
            case "text size": text.FontSize = 20; break;
            case "colour": image.Color = Color.Red; break;
            case "moved": box.AnchoredPosition = new Vector2(10, 0); break;
            // The scene stays as it was; only the width given to Matches differs, so size must
            // count separately from the list.
            case "window size": width = 1920; break;
        }
        stage.Step();
        // The same list object is emptied and refilled, so ShownFrame must hold its own record of
        // the earlier content; comparing the list with itself would match after every change.
        list.Clear();
        stage.BuildDrawList(list);

        Assert.Equal(change == "nothing", shown.Matches(list, width, height));
    }
}
