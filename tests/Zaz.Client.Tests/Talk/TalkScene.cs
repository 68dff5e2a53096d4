using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Talk;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Talk;

/// <summary>
/// The table open on a three-player room with a microphone that records by the stage's clock, an HTTP client
/// that answers from memory, the voice server's address, the quick phrases' sounds and emoji frames. The data
/// folder is a fresh one of its own.
/// </summary>
internal sealed class TalkScene : IDisposable
{
    public const string VoiceServer = "http://voice.test";

    public TalkScene(int mySeat = 0, int frames = 4, bool microphone = true)
    {
        Table = new TableScene();
        Table.Shell.Stage.Services.Get<ClientPlatform>().Microphone = microphone ? Microphone : NoMicrophone.Instance;
        Table.Shell.Stage.ClientPlatform().PersistentDataPath = Folder;
        Table.Shell.Stage.ClientPlatform().Http = Http;
        Directory.CreateDirectory(Folder);
        var resources = Table.Shell.Resources;
        for (var sex = 1; sex <= 2; sex++)
            for (var n = 0; n < SpeechBubble.voices.Count; n++)
                resources.Add($"Voice/{sex}/voice{n}", new AudioClip("voice" + n, new float[2000], 1, 10000));
        for (var gift = 1; gift <= 4; gift++)
            resources.Add($"Voice/hudong/{gift}", new AudioClip("hudong" + gift, new float[2000], 1, 10000));
        for (var anim = 0; anim < 12; anim++)
            for (var k = 0; k < frames; k++)
                resources.Add($"Smile/{anim}/{k:00}", Sprite.Solid($"smile{anim}_{k}", 2, 2, Color.White));
        Stage.Audio = Stage.RecordingAudio;
        Microphone.Clock = Stage.ManualClock;
        Stage.ClientSettings().AppInfo.voice = VoiceServer;
        Stage.ClientSettings().User.id = 100001 + mySeat;
        Table.Enter(new RoomMessage { MySeat = mySeat, Round = 1, Hand = [1, 2, 3] });
        // Warnings the table opens on entry (players close together) would cover it.
        foreach (var window in Table.Shell.Layer(WindowFactory.WindowLayer).Children.ToArray()) window.Destroy();
        Stage.Step();
        Table.Link.Sent.Clear();
        // On every connection: the probe unanswered here drops one during a long recording.
        Table.Link.Answers[GameCommands.VoiceTicket] = GiveTicket;
        Table.Shell.Links.Script = link => link.Answers[GameCommands.VoiceTicket] = GiveTicket;
    }

    static TypedObject GiveTicket() => new TypedObject().PutBool("success", true).PutUtfString("ticket", Ticket);

    /// <summary>The permit the game server gives each upload here.</summary>
    public const string Ticket = "100001.123456.99.sig";

    public TableScene Table { get; }
    public ClockMicrophone Microphone { get; } = new();
    public MemoryHttp Http { get; } = new();
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "zaz-talk-" + Guid.NewGuid().ToString("N"));
    public HeadlessStage Stage => Table.Stage;
    public Element Window => Table.Window;
    public TableTalk Media => Window.GetComponent<TableTalk>()!;
    public RecordingAudio Audio => Stage.RecordingAudio;

    /// <summary>The voice messages played from downloaded files, in order.</summary>
    public List<RecordingAudio.Voice> Messages() => Audio.Played.Where(p => p.Clip.Name.EndsWith(".wav", StringComparison.Ordinal)).ToList();

    /// <summary>The bubbles now shown, with the seat element each stands at.</summary>
    public List<SpeechBubble> Bubbles() =>
        Window.Children.Where(c => c.Alive && c.GetComponent<SpeechBubble>() != null).Select(c => c.GetComponent<SpeechBubble>()!).ToList();

    public string BubbleText(SpeechBubble bubble) => bubble.Element.GetChild(0)!.GetComponent<Text>()!.Content;

    /// <summary>The "GHZInteraction" commands sent, in order, over whichever connection was up (a long hold outlasts the unanswered keep-alive).</summary>
    public List<TypedObject> Interactions() =>
        Table.Shell.Links.Created.Prepend(Table.Link).Distinct()
            .SelectMany(l => l.Sent).Where(s => s.Command == GameCommands.GHZInteraction).Select(s => s.Data).ToList();

    /// <summary>A "GHZInteraction" message from the server about a seat.</summary>
    public void Arrives(int type, int seat, int num = 0, string content = "") =>
        Table.Message(GameCommands.GHZInteraction, new TypedObject()
            .PutInt("father", -1).PutInt("type", type).PutInt("num", num).PutUtfString("content", content).PutInt("seat", seat));

    public void Dispose()
    {
        Table.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    /// <summary>A WAV file of a tone of the given length at 10000 samples a second.</summary>
    public static byte[] Wav(float seconds, string name = "x")
    {
        var samples = new float[(int)(seconds * 10000)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.2f) + 0.01f;
        var path = Path.Combine(Path.GetTempPath(), "zaz-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        WavFile.Write(path, new AudioClip(name, samples, 1, 10000));
        try
        {
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>
/// Records by the stage's clock: once ended, the clip holds as many non-zero samples as the time it ran
/// (at most the clip's length), the rest exact zeros as a real device leaves them.
/// </summary>
internal sealed class ClockMicrophone : IMicrophone
{
    public ManualClock? Clock;
    AudioClip? clip;
    double started;
    public int Starts { get; private set; }
    public int Ends { get; private set; }

    public string[] devices => ["test microphone"];
    public bool IsRecording => clip != null;

    public AudioClip? Start(bool loop, int lengthSec, int frequency)
    {
        Starts++;
        started = Clock?.Now ?? 0;
        clip = new AudioClip("Microphone", new float[lengthSec * frequency], 1, frequency);
        return clip;
    }

    public void End()
    {
        if (clip == null) return;
        Ends++;
        var recorded = Math.Min(clip.Samples.Length, (int)Math.Round(((Clock?.Now ?? 0) - started) * clip.Frequency));
        for (var i = 0; i < recorded; i++) clip.Samples[i] = 0.25f + 0.5f * MathF.Sin(i * 0.05f) * 0.4f;
        clip = null;
    }
}

/// <summary>Answers GETs from a table of addresses and takes every form POST; each request is written down.</summary>
internal sealed class MemoryHttp : IHttp
{
    public Dictionary<string, HttpReply> Files { get; } = new(StringComparer.Ordinal);
    public List<string> Gets { get; } = [];
    public List<(string Url, IReadOnlyList<FormField> Fields)> Posts { get; } = [];
    public HttpReply UploadReply { get; set; } = new(200, "ok"u8.ToArray(), null);

    /// <summary>Held replies: a request waits until the test releases it.</summary>
    public Dictionary<string, TaskCompletionSource<HttpReply>> Held { get; } = new(StringComparer.Ordinal);

    public Task<HttpReply> GetAsync(string url, CancellationToken cancel = default)
    {
        Gets.Add(url);
        if (Held.TryGetValue(url, out var held)) return held.Task;
        return Task.FromResult(Files.TryGetValue(url, out var reply) ? reply : HttpReply.Failed("HTTP 404", 404));
    }

    public Task<HttpReply> PostFormAsync(string url, IReadOnlyList<FormField> fields, CancellationToken cancel = default)
    {
        Posts.Add((url, fields));
        return Task.FromResult(UploadReply);
    }

    public void Serve(string name, byte[] body) => Files[TalkScene.VoiceServer + VoiceMessages.DownloadPath + name] = new HttpReply(200, body, null);
}
