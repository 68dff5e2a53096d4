using System.Net.Http.Headers;
using Zaz.Client.Net;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Talk;
using Zaz.EndToEnd.Net;
using Zaz.EndToEnd.Server;
using Zaz.EndToEnd.SignIn;
using Zaz.EndToEnd.Support;
using Zaz.EndToEnd.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.EndToEnd.Talk;

/// <summary>
/// Two players at one table of a real server on loopback: the headless client (its microphone fed from a WAV
/// file) and a second player over the protocol library with a plain HTTP client. Voice messages go through the
/// server's voice files both ways; quick phrases and emoji come back to the sender's seat.
/// </summary>
public sealed class TalkEndToEndTests : IAsyncLifetime
{
    const string Talk = "Canvas/main/Gho/talk";

    Loopback server = null!;
    TableWindowScene scene = null!;
    TableClient bob = null!;
    FileMicrophone microphone = null!;
    static readonly HttpClient Http = new();

    HeadlessStage Stage => scene.Stage;

    public async Task InitializeAsync()
    {
        // No computer player takes the second seat before the other player does.
        server = (await Loopback.StartAsync("talk", o => o with { BotDelay = TimeSpan.FromMinutes(10) })).WithTestIdentity(5);
        var message = Path.Combine(server.Folder, "said.wav");
        WavFile.Write(message, new AudioClip("said", Tone(1.5f), 1, 10000));
        microphone = new FileMicrophone(message);
        scene = new TableWindowScene(server);
        Stage.Services.Get<ClientPlatform>().Microphone = microphone;
        Stage.Audio = Stage.RecordingAudio;
        bob = new TableClient("bob");
    }

    public async Task DisposeAsync()
    {
        bob?.Dispose();
        scene?.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>A tone without exact zeros, so every sample is kept.</summary>
    static float[] Tone(float seconds)
    {
        var samples = new float[(int)(seconds * 10000)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.4f * MathF.Sin(i * 0.15f) + 0.02f;
        return samples;
    }

    void StepUntil(Func<bool> condition, string what) => server.StepUntil(condition, what);

    async Task<TypedObject> Bob(string message)
    {
        var next = bob.Next(message);
        for (var frame = 0; !next.IsCompleted; frame++)
        {
            Assert.True(frame < Loopback.WaitFrames, "bob never got " + message);
            Stage.Step();
            await Task.Delay(1);
        }
        return await next;
    }

    /// <summary>The headless client opens a room and bob sits down at it.</summary>
    async Task SitDown()
    {
        server.SignIn();
        var asker = new Element("creator");
        var creator = asker.AddComponent<RoomCreator>();
        Stage.AddRoot(asker);
        scene.Stage.Connection()!.SendRequest(GameCommands.GHZCreateRoom, asker, creator.Room,
            Commands.CreateRoom(8, 5, false, 100, false, 0, 0, false, false, false));
        StepUntil(() => scene.Stage.Windows().IsAlive("Gho") && Stage.TableState().Seats != null, "the table");
        await bob.SignIn(server.Server.GamePort);
        bob.Send(GameCommands.GHZEnterRoom, new TypedObject().PutInt("no", Stage.TableState().Room!.id).PutFloat("x", 0).PutFloat("y", 0));
        bob.Seated(await bob.Next(GameCommands.GHZEnterRoom));
        StepUntil(() => Stage.TableState().Room!.players[bob.Seat].id == bob.UserId, "bob at the table");
        // Warnings about the players' places would cover the table.
        foreach (var window in Stage.Find("Canvas/window").Children.ToArray()) window.Destroy();
        Stage.Step();
    }

    List<SpeechBubble> Bubbles() =>
        scene.Window.Children.Where(c => c.Alive && c.GetComponent<SpeechBubble>() != null).Select(c => c.GetComponent<SpeechBubble>()!).ToList();

    [Fact]
    public async Task A_recorded_message_reaches_the_other_player_and_his_message_plays_here_with_its_bubble()
    {
        await SitDown();
        var me = Stage.TableState().Room!.myseat;

        // Held for two seconds: the file's one and a half seconds of sound are sent.
        Stage.PointerDown(Talk);
        Stage.Step(80);
        Stage.PointerUp(Talk);
        var announced = await Bob(GameCommands.GHZInteraction);
        Assert.Equal((3, me), (announced.GetInt("type"), announced.GetInt("seat")));
        var name = announced.GetUtfString("content");
        Assert.Matches($@"^\d+r{Stage.TableState().Room!.id}i{scene.Stage.ClientSettings().User.id}\.wav$", name);

        var voice = scene.Stage.ClientSettings().AppInfo.voice;
        var fetched = await Http.GetByteArrayAsync(voice + "/voice/" + name);
        // The file holds what the microphone gave, exact zeros left out, as 16-bit samples.
        var given = WavFile.Read(File.ReadAllBytes(microphone.Path), "given")!.Samples.Where(s => s != 0);
        var expected = given.Select(WavFile.ToPcm16).ToArray();
        var stored = Enumerable.Range(0, (fetched.Length - 44) / 2).Select(i => BitConverter.ToInt16(fetched, 44 + 2 * i)).ToArray();
        Assert.Equal(expected, stored);
        Assert.Equal(expected.Length, WavFile.Read(fetched, name)!.SampleFrames);
        // The speaker heard it himself from his own copy, with his bubble.
        Assert.Contains(Stage.RecordingAudio.PlayedNames, n => n == name[..^4]);

        // Bob's answer: uploaded with the client's form and announced at his seat.
        var reply = VoiceMessages.MessageName(DateTime.Now, 555, Stage.TableState().Room!.id, bob.UserId) + ".wav";
        var wav = new ByteArrayContent(fetched);
        wav.Headers.ContentType = new MediaTypeHeaderValue("audio/x-wav");
        using var form = new MultipartFormDataContent { { new StringContent(reply), "name" }, { wav, "post", reply } };
        bob.Send(GameCommands.VoiceTicket, new TypedObject());
        var ticket = (await Bob(GameCommands.VoiceTicket)).GetUtfString("ticket");
        (await Http.PostAsync(voice + "/upload.php?ticket=" + Uri.EscapeDataString(ticket), form)).EnsureSuccessStatusCode();
        bob.Send(GameCommands.GHZInteraction, new TypedObject().PutInt("type", 3).PutUtfString("content", reply).PutInt("num", 0));

        StepUntil(() => Stage.RecordingAudio.PlayedNames.Contains(reply), "bob's message playing");
        var bubble = Assert.Single(Bubbles());
        Assert.True(bubble.Element.GetChild(1)!.ActiveSelf);
        Assert.Equal(1.5f, bubble.tick, 0.1f);
        var at = scene.Window.Find("players/" + bob.Seat + "/info/voice")!.WorldPosition;
        Assert.Equal(at.Y, bubble.Element.WorldPosition.Y, 0.5f);
        if (TableWindowScene.Windowed) Assert.True(scene.Screenshot("talk-voice.png").Width > 0);
    }

    [Fact]
    public async Task A_quick_phrase_and_an_emoji_show_at_the_senders_seat_here_and_reach_the_other_player()
    {
        await SitDown();
        var me = Stage.TableState().Room!.myseat;

        // From the chat panel: phrase 3, which comes back to this client's own seat.
        Stage.Click("Canvas/main/Gho/chat");
        if (TableWindowScene.Windowed) Assert.True(scene.Screenshot("talk-panel.png").Width > 0);
        Stage.Click("Canvas/window/Interaction/panel/phrases/content/3");
        StepUntil(() => Bubbles().Count == 1, "the own phrase");
        var own = Bubbles()[0];
        Assert.Equal(SpeechBubble.voices[3], own.Element.GetChild(0)!.GetComponent<Text>()!.Content);
        Assert.Equal(scene.Window.Find("players/" + me + "/info/voice")!.WorldPosition.Y, own.Element.WorldPosition.Y, 0.5f);
        Assert.False(scene.Stage.Windows().IsAlive(ChatWindow.WindowName));
        var heard = await Bob(GameCommands.GHZInteraction);
        Assert.Equal((2, 3, me), (heard.GetInt("type"), heard.GetInt("num"), heard.GetInt("seat")));

        // Bob sends emoji 3 and phrase 10: both show at his seat.
        bob.Send(GameCommands.GHZInteraction, new TypedObject().PutInt("type", 0).PutInt("num", 3).PutUtfString("content", ""));
        bob.Send(GameCommands.GHZInteraction, new TypedObject().PutInt("type", 2).PutInt("num", 10).PutUtfString("content", ""));
        var frame = scene.Window.Find("players/" + bob.Seat + "/info/head/headmask/smile/frame")!;
        StepUntil(() => frame.ActiveSelf && Bubbles().Count == 2, "bob's emoji and phrase");
        var his = Bubbles().Single(b => b != own);
        Assert.Equal("快点啊，都等到我花都谢了。", his.Element.GetChild(0)!.GetComponent<Text>()!.Content);
        Assert.Equal(scene.Window.Find("players/" + bob.Seat + "/info/voice")!.WorldPosition.Y, his.Element.WorldPosition.Y, 0.5f);
        Assert.Contains(frame.GetComponent<Image>()!.Sprite!, Stage.Resources.LoadAll<Sprite>("Smile/3"));
        Assert.Contains("voice10", Stage.RecordingAudio.PlayedNames);

        // Bob throws an egg at this seat, and a chat line with an emoji in it shows too.
        bob.Send(GameCommands.GHZInteraction, new TypedObject().PutInt("type", 4).PutInt("num", 2).PutUtfString("content", me.ToString()));
        bob.Send(GameCommands.GHZInteraction, new TypedObject().PutInt("type", 1).PutInt("num", 0).PutUtfString("content", "好牌\U0001F44D"));
        // His chat line takes the place of his phrase.
        StepUntil(() => Bubbles().Any(b => b.Element.GetChild(0)!.GetComponent<Text>()!.Content.StartsWith("好牌")), "bob's chat line");
        Assert.Equal(2, Bubbles().Count);
        Stage.Step(8);
        if (TableWindowScene.Windowed) Assert.True(scene.Screenshot("talk-table.png").Width > 0);
    }
}

/// <summary>A microphone fed from a WAV file: a recording holds the file's samples, at most the buffer's length.</summary>
internal sealed class FileMicrophone(string path) : IMicrophone
{
    AudioClip? clip;

    public string Path => path;

    public string[] devices => ["file " + System.IO.Path.GetFileName(path)];
    public bool IsRecording => clip != null;

    public AudioClip? Start(bool loop, int lengthSec, int frequency)
    {
        clip = new AudioClip("Microphone", new float[lengthSec * frequency], 1, frequency);
        return clip;
    }

    public void End()
    {
        if (clip == null) return;
        var samples = WavFile.Read(File.ReadAllBytes(path), "file")!.Samples;
        Array.Copy(samples, clip.Samples, Math.Min(samples.Length, clip.Samples.Length));
        clip = null;
    }
}
