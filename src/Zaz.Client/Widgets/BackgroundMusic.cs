using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>
/// The background music switch on the music player: 0 the login screen's, 1 the lobby's, 2 the table's and
/// the replay's. Changing to the music already playing leaves it running.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public const int Login = 0;
    public const int Lobby = 1;
    public const int Table = 2;
    public const string MusicFolder = "Music/";
    public const int TrackCount = 3;

    public List<AudioClip> clips = new();

    AudioSource? output;

    protected override void Awake()
    {
        this.Register();
        output = Element.GetComponent<AudioSource>() ?? Element.AddComponent<AudioSource>();
        if (clips.Count == 0)
            for (int i = 0; i < TrackCount; i++)
                if (Stage!.Resources.Load<AudioClip>(MusicFolder + i) is { } clip) clips.Add(clip);
    }

    protected override void OnDestroy()
    {
        this.Unregister();
    }

    /// <summary>Switches the music of <paramref name="stage"/>'s player.</summary>
    public static void Change(Stage? stage, int index)
    {
        var music = stage?.Services.Find<BackgroundMusic>();
        if (music?.output == null) return;
        if (index < 0 || index >= music.clips.Count)
        {
            music.Log.Warn($"no background music {index}");
            return;
        }
        var clip = music.clips[index];
        if (clip == null || clip.Name == music.output.Clip?.Name) return;
        music.output.Clip = clip;
        music.output.Play();
    }
}
