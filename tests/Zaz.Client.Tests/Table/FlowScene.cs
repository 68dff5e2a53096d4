using System.Numerics;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>
/// The client's scene with stand-in card pictures (each named after its code), word pictures and voice clips,
/// so the table's moving pieces can be watched headless: which face a card shows, which cue was played.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public static readonly string[] Words = ["chi", "peng", "wei", "hu"];

    public FlowScene(int screenWidth = 960, int screenHeight = 540)
    {
        var assets = new MemoryResourceProvider();
        for (var code = 0; code <= 20; code++)
        {
            assets.Add("Sprites/big" + code, Sprite.Solid("big" + code, 4, 8, Color.White));
            assets.Add("Sprites/small" + code, Sprite.Solid("small" + code, 4, 4, Color.White));
        }
        foreach (var (word, _) in SeatAnnouncement.Words) assets.Add("Sprites/say_" + word, Sprite.Solid("say_" + word, 8, 4, Color.White));
        foreach (var name in new[] { "outcard_on", "outcard_off", "say_back" }) assets.Add("Sprites/" + name, Sprite.Solid(name, 8, 2, Color.White));
        for (var sex = 1; sex <= 2; sex++)
        {
            for (var code = 1; code <= 20; code++) AddClip(assets, $"Voice/{sex}/{code}");
            foreach (var word in Words) AddClip(assets, $"Voice/{sex}/{word}");
        }
        Shell = new ShellScene(screenWidth, screenHeight, before: stage => stage.Resources.AddProvider(assets));
        Canvas = Stage.Find("Canvas");
    }

    static void AddClip(MemoryResourceProvider assets, string path) => assets.Add(path, new AudioClip(path, new float[800], 1, 8000));

    public ShellScene Shell { get; }
    public HeadlessStage Stage => Shell.Stage;
    public Element Canvas { get; }

    /// <summary>Names of the clips played so far.</summary>
    public List<string> Played => Stage.RecordingAudio.PlayedNames.ToList();

    /// <summary>The name of the picture an element shows, or null.</summary>
    public static string? Face(Element element) => element.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>A plain element under the canvas at a canvas point (the canvas's origin is its bottom-left corner).</summary>
    public Element Place(string name, Vector2 at, Element? parent = null)
    {
        var element = new Element(name);
        element.SetParent(parent ?? Canvas);
        element.SetAnchors(Vector2.Zero, Vector2.Zero);
        element.SizeDelta = new Vector2(10, 10);
        element.AnchoredPosition = at;
        return element;
    }

    public void Dispose()
    {
        Shell.Dispose();
    }
}
