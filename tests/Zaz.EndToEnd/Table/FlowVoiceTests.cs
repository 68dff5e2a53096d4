/*
 * Checks the voice cues from two sides: that each cue's file loads and decodes, and that table
 * messages play the right cues in the right voice. The first test takes its paths from Cues and
 * compares the loaded clip's length with Raylib's own decoding. The second puts a recording audio
 * into the stage, sends messages to the handlers and reads back what was played.
 */
using Zaz.Client.Shell;
using Raylib_cs;
using Zaz.Client.Net;
using Zaz.EndToEnd.Net;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Protocol;
using static Zaz.EndToEnd.Table.EnterMessage;

namespace Zaz.EndToEnd.Table;

/// <summary>The table's voice cues as the app ships and loads them.</summary>
public sealed class FlowVoiceTests
{
    /// <summary>Every cue the table addresses: each card code and each meld or win word, for both voices.</summary>
    public static TheoryData<string> Cues()
    {
        // Two voices with 20 card codes and 4 words each make 48 cues.
        var cues = new TheoryData<string>();
        foreach (var sex in new[] { 1, 2 })
        {
            for (var code = 1; code <= 20; code++) cues.Add($"Voice/{sex}/{code}");
            foreach (var word in new[] { "chi", "peng", "wei", "hu" }) cues.Add($"Voice/{sex}/{word}");
        }
        return cues;
    }

    /// <summary>The shipped assets as the app serves them.</summary>
    static readonly Lazy<AssetFolderProvider> Shipped = new(() => new AssetFolderProvider(AssetFolder.Find()!));

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_loads_from_the_shipped_sounds_and_decodes_to_a_short_clip(string path)
    {
        var clip = Assert.IsType<AudioClip>(Shipped.Value.Load(path, typeof(AudioClip)));
        Assert.InRange(clip.Length, 0.2f, 3f);
        var wave = Raylib.LoadWave(clip.FilePath!);
        // The wave is native memory, so it has to be released even when an assertion throws.
        try
        {
            Assert.True(wave.SampleRate > 0 && wave.SampleCount > 0, path + " does not decode");
            // Samples divided by rate give seconds: 22050 at 44100 a second is 0.5. The cast keeps
            // the fraction that integer division would drop.
            Assert.InRange(wave.SampleCount / (float)wave.SampleRate, clip.Length - 0.05f, clip.Length + 0.05f);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    [Fact]
    public void Drawn_discarded_and_melded_cards_play_their_cues_in_the_player_s_voice()
    {
        using var scene = new TableWindowScene();
        var audio = new RecordingAudio();
        // Set before the room is entered, so the recording covers everything from the entry on.
        scene.Stage.Audio = audio;
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Build([Player(0, "我"), Player(1, "东家"), Player(2, "西家")], [1, 2, 3, 9, 9], round: 2));
        scene.Stage.Step();

        // No frame is stepped between the messages or after them, so a cue must be played while
        // its message is handled.
        void Handle(string function, TypedObject data) => scene.Stage.Live<MessageHandlers>()!.Handle(function, data);
        Handle("GHZSendCard", new TypedObject().PutInt("seat", 1).PutInt("card", 20));
        Handle("GHZSelect", new TypedObject().PutInt("seat", 1).PutObject("hua", Meld(31, 0, 20, 17, 12)));
        Handle("GHZOutCard", new TypedObject().PutInt("seat", 2).PutInt("card", 9));
        Handle("GHZSelect", new TypedObject().PutInt("seat", 0).PutObject("hua", Meld(32, 1, 9, 9, 9)));
        Handle("GHZSendCard", new TypedObject().PutInt("seat", 0).PutInt("card", 6));
        Handle("GHZSelect", new TypedObject().PutInt("seat", 0).PutObject("hua", Meld(33, 3, 6, 6, 6)));

        // Seat 1 has the second voice, seats 0 and 2 the first. (The table's music plays too.)
        var voices = audio.Played.Where(v => v.Clip.FilePath!.Contains("/Voice/")).ToList();
        // The voice number is the clip's folder and the cue its name. Melds sent with 31, 32 and
        // 33 are expected as chi, peng and wei, while a drawn or discarded card speaks its own
        // code.
        Assert.Equal(
            ["Voice/2/20", "Voice/2/chi", "Voice/1/9", "Voice/1/peng", "Voice/1/6", "Voice/1/wei"],
            voices.Select(v => "Voice/" + Path.GetFileName(Path.GetDirectoryName(v.Clip.FilePath)) + "/" + v.Clip.Name));
        Assert.All(voices, v => Assert.True(v.Clip.Length > 0 && !v.Loop));
    }
}
