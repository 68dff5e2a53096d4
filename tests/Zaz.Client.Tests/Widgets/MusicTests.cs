/*
 * Checks that background music restarts only when the track really changes. MusicPlayer registers
 * three tracks, then puts an element with a looping output and the player on the stage and steps
 * once. The test sends changes through the static BackgroundMusic.Change, which is given the
 * stage, and compares the clips that were started with those expected.
 */
using System.Numerics;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Widgets;

public sealed class MusicTests
{
    static AudioClip Track(string name) => new(name, new float[4000], 1, 1000);

    /// <summary>The music player as the scene has it: a looping output with the three tracks under "Music/".</summary>
    static (WidgetStage Scene, AudioSource Output) MusicPlayer()
    {
        var scene = new WidgetStage();
        var tracks = new MemoryResourceProvider();
        for (int i = 0; i < 3; i++) tracks.Add("Music/" + i, Track(i.ToString()));
        scene.Stage.Resources.AddProvider(tracks);
        var camera = new Element("Main Camera");
        var output = camera.AddComponent<AudioSource>();
        output.Loop = true;
        camera.AddComponent<BackgroundMusic>();
        scene.Stage.AddRoot(camera);
        scene.Stage.Step();
        return (scene, output);
    }

    /// <summary>
    /// The third row asks for 3 and -1, which have no track: the music keeps playing, and going
    /// back to 2 starts nothing new.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2 }, new[] { "2" })]
    [InlineData(new[] { 0, 1, 1, 0 }, new[] { "0", "1", "0" })]
    [InlineData(new[] { 2, 3, -1, 2 }, new[] { "2" })]
    public void Changing_to_the_music_that_plays_does_not_restart_it(int[] changes, string[] started)
    {
        var (scene, output) = MusicPlayer();
        try
        {
            foreach (var index in changes)
            {
                BackgroundMusic.Change(scene.Stage, index);
                scene.Stage.Step(10);
            }

            var played = scene.Stage.RecordingAudio.Played;
            Assert.Equal(started, played.Select(v => v.Clip.Name));
            Assert.True(output.IsPlaying);
            // Each voice but the last must have stopped, so two tracks never sound together once
            // the changes are through.
            Assert.All(played.Take(played.Count - 1), v => Assert.True(v.Stopped));
            Assert.False(played[^1].Stopped);
            Assert.True(played[^1].Loop);
        }
        finally
        {
            // The player leaves its stage with its element.
            output.Element.Destroy();
            scene.Stage.Step();
        }
        Assert.Null(scene.Stage.Services.Find<BackgroundMusic>());
    }
}
