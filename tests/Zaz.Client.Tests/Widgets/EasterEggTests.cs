/*
 * Checks a hidden gesture: dragging a logo counts up, and a drag past the seventh that also rolls
 * the lucky number signs in again and plays an animation. Gesture builds a connected scene with a
 * fixed dice roll, DragLogo makes one drag, and the tests read the counter and the names sent over
 * the fake link.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Widgets;

public sealed class EasterEggTests
{
    /// <summary>
    /// Returns the same number whatever the bounds, which takes chance out of the roll.
    /// </summary>
    sealed class Always(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    static (ShellScene Scene, EasterEgg Eggs, Net.FakeServerConnection Link) Gesture(int dice)
    {
        var scene = new ShellScene();
        var link = scene.Connect();
        var logo = new Element("logo") { SizeDelta = new Vector2(120, 120) };
        logo.AddComponent<Image>();
        logo.AddComponent<AnimationPlayer>().Add(new AnimationClip(EasterEgg.Animation, 1f));
        var eggs = logo.AddComponent<EasterEgg>();
        eggs.Dice = new Always(dice);
        logo.SetParent(scene.Layer(WindowFactory.HintLayer));
        scene.Stage.Step();
        return (scene, eggs, link);
    }

    static int UserLogins(Net.FakeServerConnection link) => link.SentNames.Count(n => n == GameCommands.UserLogin);

    static void DragLogo(ShellScene scene) =>
        scene.Stage.Drag("Canvas/hint/logo", new Vector2(480, 270), new Vector2(560, 300));

    [Fact]
    public void Seven_drags_never_sign_in_again_even_on_the_lucky_number()
    {
        var (scene, eggs, link) = Gesture(dice: 5);
        // The scene comes out of a deconstructed tuple, which cannot be a using declaration
        // itself, so this second variable disposes it.
        using var _ = scene;

        for (int i = 0; i < 7; i++) DragLogo(scene);

        Assert.Equal(7, eggs.min);
        Assert.Equal(0, UserLogins(link));

        Assert.Null(eggs.animator!.CurrentName);

        // The eighth drag is the first that may win with a roll of 5, and winning sets the count
        // back to 0.
        DragLogo(scene);
        Assert.Equal(1, UserLogins(link));
        Assert.Equal(EasterEgg.Animation, eggs.animator.CurrentName);
        Assert.Equal(0, eggs.min);
    }

    [Fact]
    public void Without_the_lucky_number_drags_only_count()
    {
        var (scene, eggs, link) = Gesture(dice: 4);
        using var _ = scene;

        for (int i = 0; i < 12; i++) DragLogo(scene);

        Assert.Equal(12, eggs.min);
        Assert.Equal(0, UserLogins(link));
    }
}
