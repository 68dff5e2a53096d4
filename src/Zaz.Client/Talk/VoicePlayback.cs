using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// The playback queue of voice messages: one at a time, just over a second of silence between two, each with
/// its bubble at the speaker's seat while the table is open. Lives for the whole run, so a message still
/// queued when the table closes is played all the same.
/// </summary>
public sealed class VoicePlayback : Behaviour
{
    public const float Spacing = 1f;


    public readonly List<AudioClip> clips = new();
    public readonly List<int> seats = new();

    /// <summary>Name of the clip last seen playing.</summary>
    public string playing = "";

    /// <summary>Seconds waited since the message at the head ended.</summary>
    public float sinceLast;

    AudioSource? output;

    protected override void Awake()
    {
        this.Register();
        output = Element.GetComponent<AudioSource>() ?? Element.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        this.Unregister();
    }

    /// <summary>Queues a clip spoken at <paramref name="seat"/>.</summary>
    public void Add(AudioClip clip, int seat)
    {
        if (clip == null) return;
        clips.Add(clip);
        seats.Add(seat);
    }

    protected override void Update()
    {
        if (clips.Count == 0 || output == null) return;
        if (output.IsPlaying)
        {
            playing = output.Clip?.Name ?? "";
            return;
        }
        var head = clips[0];
        if (head.Name == playing)
        {
            sinceLast += Stage!.Time.DeltaTime;
            if (sinceLast <= Spacing) return;
            sinceLast = 0;
            clips.RemoveAt(0);
            seats.RemoveAt(0);
            output.Clip = null;
            return;
        }
        output.Clip = head;
        if (this.Windows().IsAlive(TableWindow.WindowName)) this.Live<TableTalk>()?.Interaction(Commands.Interactions.Voice, seats[0], head.Length);
        output.Play();
        // Counted as played at once: an output without a sound device never reports playing, and the head must
        // not start again every frame.
        playing = head.Name;
    }
}
