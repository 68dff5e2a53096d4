using System.Collections;
using System.Globalization;
using System.Text;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Talk;

/// <summary>
/// Voice messages on the way in and out: the microphone, the WAV file, the upload to the voice server with its
/// announcement to the room, and the download of the others' messages. Lives for the whole run, so a download
/// that finishes after the table closed still reaches the playback queue.
/// </summary>
public sealed class VoiceMessages : Behaviour
{
    public const int HEADER_SIZE = WavFile.HeaderSize;
    public const int Frequency = 10000;
    public const int BufferSeconds = 20;
    public const int BufferSamples = Frequency * BufferSeconds;
    public const string UploadPath = "/upload.php";
    public const string TicketQuery = "ticket";
    public const float TicketWaitSeconds = 5f;
    public const string DownloadPath = "/voice/";
    public const string NameField = "name";
    public const string FileField = "post";
    public const string WavContentType = "audio/x-wav";
    public const string UploadFailedHint = "语音发送失败";


    /// <summary>The device's microphone; the app gives the desktop's, headless runs have none.</summary>
    IMicrophone Microphone => Stage?.Services.Get<ClientPlatform>().Microphone ?? NoMicrophone.Instance;

    /// <summary>The microphone's recording buffer.</summary>
    public AudioClip? voice;

    /// <summary>Name of the current message, without extension.</summary>
    public string fileName = "";

    /// <summary>Raw samples read from the buffer.</summary>
    public float[] data = [];

    /// <summary>The kept samples.</summary>
    public List<float> voiced = new();

    // The answer to "VoiceTicket" for the upload under way: null while it is awaited, empty when refused.
    string? ticket;

    protected override void Awake() => this.Register();

    protected override void OnDestroy()
    {
        if (voice != null) Stop();
        this.Unregister();
    }

    /// <summary>Starts the first microphone: no looping, a 20 s buffer, 10000 samples a second. False when there is none.</summary>
    public bool StartRecord()
    {
        if (voice != null) Microphone.End();
        voice = Microphone.Start(false, BufferSeconds, Frequency);
        if (voice == null) Log.Info("no microphone: nothing is recorded");
        return voice != null;
    }

    /// <summary>Stops the microphone and drops the recording.</summary>
    public void Stop()
    {
        Microphone.End();
        voice = null;
    }

    /// <summary>Ends the recording and sends it: saved, uploaded, announced, and queued for the speaker himself.</summary>
    public void EndRecord()
    {
        var buffer = voice;
        fileName = MessageName(DateTime.Now, Random.Shared.Next(100, 999), this.TableState().Room?.id ?? 0, this.ClientSettings().User.id);
        Microphone.End();
        voice = null;
        if (buffer == null) return;

        data = new float[BufferSamples];
        Array.Copy(buffer.Samples, data, Math.Min(buffer.Samples.Length, data.Length));
        // The part of the buffer never recorded is exact zeros.
        voiced = new List<float>(data.Length);
        foreach (var sample in data)
            if (sample != 0) voiced.Add(sample);
        if (voiced.Count == 0)
        {
            Log.Info("the recording holds no sound: nothing sent");
            return;
        }
        var clip = new AudioClip(fileName, voiced.ToArray(), 1, Frequency);

        byte[] bytes;
        string path;
        try
        {
            path = Save(this.Platform().PersistentDataPath, fileName, clip, Log);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"voice message {fileName} could not be written: {e.Message}");
            return;
        }
        StartCoroutine(UpLoad(bytes, fileName + WavFile.Extension, path));
        this.Live<VoicePlayback>()?.Add(clip, this.TableState().Room?.myseat ?? 0);
    }

    /// <summary>
    /// Day of the month, hour, minute, second, millisecond, a number from 100 to 998, "r", the room number,
    /// "i", the user id; all in decimal without leading zeros.
    /// </summary>
    public static string MessageName(DateTime now, int random, int room, long user)
    {
        var name = new StringBuilder();
        foreach (var part in new long[] { now.Day, now.Hour, now.Minute, now.Second, now.Millisecond, random })
            name.Append(part.ToString(CultureInfo.InvariantCulture));
        name.Append('r').Append(room.ToString(CultureInfo.InvariantCulture));
        name.Append('i').Append(user.ToString(CultureInfo.InvariantCulture));
        return name.ToString();
    }

    /// <summary>Writes the clip as a WAV file in <paramref name="folder"/> (the persistent data folder) and gives its path; errors go to the caller.</summary>
    public static string Save(string folder, string filename, AudioClip clip, ILog? log = null)
    {
        if (!filename.ToLowerInvariant().EndsWith(WavFile.Extension, StringComparison.Ordinal)) filename += WavFile.Extension;
        var path = Path.Combine(folder, filename);
        (log ?? ConsoleLog.Shared).Info(path);
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        if (File.Exists(path)) File.Delete(path);
        WavFile.Write(path, clip);
        return path;
    }

    string VoiceServer => this.ClientSettings().AppInfo.voice ?? "";

    /// <summary>
    /// Posts the file, removes the local copy, then announces the message to the room. A message whose upload
    /// failed is not announced: nobody could fetch it, and the speaker is told instead.
    /// </summary>
    IEnumerator UpLoad(byte[] bytes, string filename, string path)
    {
        // The voice server takes a file only with a permit the game server gives a seated player.
        ticket = null;
        this.Connection()?.SendRequest(GameCommands.VoiceTicket, Element, VoiceTicket);
        var asked = Stage!.Time.UnscaledTime;
        yield return new WaitUntil(() => ticket is not null || Stage!.Time.UnscaledTime - asked > TicketWaitSeconds);
        var posting = this.Platform().Http.PostFormAsync(VoiceServer + UploadPath + "?" + TicketQuery + "=" + Uri.EscapeDataString(ticket ?? ""),
        [
            new FormField(NameField, filename),
            new FormField(FileField, File: bytes, FileName: filename, ContentType: WavContentType),
        ]);
        yield return new WaitForTask(posting);
        var reply = posting.IsCompletedSuccessfully ? posting.Result : HttpReply.Failed("the upload failed");
        Log.Info("upload:" + Printable(reply.Ok ? reply.Text : reply.Error ?? ""));
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"voice file {path} could not be removed: {e.Message}");
        }
        if (!reply.Ok)
        {
            this.Windows().Hint(UploadFailedHint);
            yield break;
        }
        this.Connection()?.SendRequest(GameCommands.GHZInteraction, Element, SendInteraction, Commands.VoiceInteraction(filename));
    }

    /// <summary>The permit for the upload waiting for it; empty when refused.</summary>
    public void VoiceTicket(TypedObject result) =>
        ticket = result.GetBool(GameKeys.Success) ? result.GetUtfString(GameKeys.Ticket) : "";

    /// <summary>The answer to the announcement: only a refusal shows.</summary>
    public void SendInteraction(TypedObject result)
    {
        if (!result.GetBool(GameKeys.Success)) this.Windows().Hint(result.GetUtfString(GameKeys.Reason));
    }

    /// <summary>A voice message announced for a seat: its file name and the speaker's seat.</summary>
    public void DownLoad(string url, int seat)
    {
        if (this.Windows().IsAlive(TableWindow.WindowName) && this.TableState().Room is { } room && seat == room.myseat) return;
        StartCoroutine(Downloading(url ?? "", seat));
    }

    IEnumerator Downloading(string url, int seat)
    {
        // The name comes from the room: escaped, it stays one path segment on the voice server.
        var fetching = this.Platform().Http.GetAsync(VoiceServer + DownloadPath + Uri.EscapeDataString(url));
        yield return new WaitForTask(fetching);
        if (!fetching.IsCompletedSuccessfully || !fetching.Result.Ok)
        {
            Log.Info("voice message not fetched: " + Printable(url));
            yield break;
        }
        var body = fetching.Result.Body;
        var clip = WavFile.Read(body, url);
        if (clip == null)
        {
            Log.Info("voice message is not a WAV file: " + Printable(url));
            yield break;
        }
        Log.Info((body.Length / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + "k : "
            + clip.Length.ToString("0.0", CultureInfo.InvariantCulture));
        if (clip.Length > 0) this.Live<VoicePlayback>()?.Add(clip, seat);
    }

    /// <summary>Text from outside cut short and without control characters before it goes into a log line.</summary>
    static string Printable(string text)
    {
        var cut = text.Length > 120 ? text[..120] + "…" : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
