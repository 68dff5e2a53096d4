using Zaz.Engine.Desktop.Art;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The desktop's implementations of what a stage needs from the machine: text metrics from the shipped
/// font, the shipped files and the drawn pictures, the sound device, the clipboard and the
/// browser. Made once per run; <see cref="InstallInto"/> plugs them into a stage (again after a reload if
/// the stage is new).
/// </summary>
public sealed class DesktopServices : IDisposable
{
    DesktopServices(ILog log, string? assetsFolder, bool openAudio)
    {
        Log = log;
        AssetsFolder = AssetFolder.Find(assetsFolder);
        if (AssetsFolder is null) log.Warn("no assets folder found; shipped sounds are missing and the system font is used");
        FontPath = AssetFolder.FontPath(AssetsFolder);
        Text = new SkiaText(FontPath);
        if (!Text.HasShippedFont) log.Warn($"font {FontPath} not found; Chinese text may not show");
        Measurer = new SkiaTextMeasurer(Text);
        Files = AssetsFolder is null ? null : new AssetFolderProvider(AssetsFolder, log);
        Art = new GeneratedArtProvider(Text.Typeface);
        Art.DrawAhead(ArtCatalog.SignInScreen);
        Audio = new RaylibAudio(log, openAudio);
        Clipboard = new RaylibClipboard();
        Browser = new SystemBrowser(log);
    }

    /// <param name="assetsFolder">The assets/ folder; null to look next to the executable and up the tree.</param>
    /// <param name="openAudio">False keeps every sound silent without touching the sound device.</param>
    public static DesktopServices Create(ILog? log = null, string? assetsFolder = null, bool openAudio = true) =>
        new(log ?? ConsoleLog.Shared, assetsFolder, openAudio);

    public ILog Log { get; }
    public string? AssetsFolder { get; }
    public string FontPath { get; }
    public SkiaText Text { get; }
    public SkiaTextMeasurer Measurer { get; }
    public AssetFolderProvider? Files { get; }
    public GeneratedArtProvider Art { get; }
    public RaylibAudio Audio { get; }
    public RaylibClipboard Clipboard { get; }
    public SystemBrowser Browser { get; }

    /// <summary>Sets the stage's text metrics, clipboard and audio, and adds the shipped and drawn resources.</summary>
    public void InstallInto(Stage stage)
    {
        stage.TextMeasurer = Measurer;
        stage.Clipboard = Clipboard;
        stage.Audio = Audio;
        if (Files != null) stage.Resources.AddProvider(Files);
        stage.Resources.AddProvider(Art);
    }

    public void Dispose()
    {
        Audio.Dispose();
        Art.Close();
        Text.Dispose();
    }
}
