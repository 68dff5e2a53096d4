/*
 * Checks how windows are opened, replaced, found and closed by name. Each test builds a
 * ShellScene, which starts with the login window on the main layer, and opens more through Main,
 * Window, ClearOpen or the hint methods. Results are read in two places that must agree: the
 * registry's own lookups and the live children of the scene's layers. Most checks follow a step,
 * so that the frame has run its course.
 */
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

public sealed class WindowRegistryTests
{
    [Fact]
    public void The_scene_opens_the_login_window_on_the_main_layer_with_every_name_registered()
    {
        using var scene = new ShellScene();

        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
        // Both sides are sorted, because the names have to match but their order does not matter.
        Assert.Equal(scene.Config.windowNames.Order(), scene.Stage.Windows().Windows.Keys.Order());
        Assert.True(scene.Stage.Windows().IsAlive("login"));
        Assert.Same(scene.Stage.Windows().Factory, scene.Stage.Find("Canvas").GetComponent<WindowFactory>());
        Assert.Equal(ClientScene.CanvasTag, scene.Stage.Find("Canvas").Tag);
    }

    [Theory]
    [InlineData(WindowFactory.WindowLayer)]
    [InlineData(WindowFactory.MainLayer)]
    public void Reopening_a_name_destroys_the_open_window_first(string layer)
    {
        using var scene = new ShellScene();
        // The same test body covers both layers: Main opens on the main layer, Window on the
        // window layer.
        Func<string, Element?> open = layer == WindowFactory.MainLayer ? scene.Stage.Windows().Main : scene.Stage.Windows().Window;

        var first = open("info");
        // No step separates the two opens, so the replacement has to work within a single frame.
        var second = open("info");
        scene.Stage.Step();

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, scene.Stage.Windows().Windows["info"]);
        // Filtered by name because the main layer also holds the login window from the start.
        Assert.Single(scene.WindowsOn(layer), name => name == "info");
        Assert.Same(scene.Layer(layer), second.Parent);
    }

    [Fact]
    public void ClearOpen_closes_every_window_on_both_layers_and_opens_one_main_window()
    {
        using var scene = new ShellScene();
        scene.Stage.Windows().Window("info");
        scene.Stage.Windows().Window("confirm");
        // The banner gets a line to scroll, so it has a reason to be open when ClearOpen runs.
        scene.Stage.Session().NoticeLines.Add("通知");
        scene.Stage.Windows().Window("notify");
        scene.Stage.Step();

        var lobby = scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Step();

        Assert.Equal(["lobby"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Empty(scene.WindowsOn(WindowFactory.WindowLayer));
        Assert.Same(lobby, scene.Stage.Windows().Find("lobby"));
        // The login window was opened by the scene itself, the other three by this test; all four
        // must be gone.
        Assert.All(new[] { "login", "info", "confirm", "notify" }, name => Assert.False(scene.Stage.Windows().IsAlive(name)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClearOpen_leaves_the_hint_on_screen(bool persistent)
    {
        using var scene = new ShellScene();
        var hint = persistent ? scene.Stage.Windows().PersistentHint("正在连接") : scene.Stage.Windows().Hint("房间已满");

        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Step();

        Assert.NotNull(hint);
        Assert.True(hint.Alive);
        // Comparing the element itself also rules out a hint that was closed and opened again.
        Assert.Same(hint, scene.Stage.Windows().HintWindow);
    }

    [Fact]
    public void A_name_outside_windowNames_opens_nothing_and_is_logged()
    {
        using var scene = new ShellScene();

        // An unknown name gives null instead of an exception, so callers have to check the result.
        Assert.Null(scene.Stage.Windows().Window("nosuchwindow"));
        Assert.False(scene.Stage.Windows().IsAlive("nosuchwindow"));
        scene.Stage.Step();

        Assert.Contains(scene.Log.Errors, line => line.Contains("nosuchwindow"));
        Assert.Equal(["login"], scene.WindowsOn(WindowFactory.MainLayer));
    }

    [Fact]
    public void A_name_without_a_template_opens_nothing_and_the_registry_stays_consistent()
    {
        var config = ShellScene.ShippedConfig();
        // The name is added before the scene is built, since building is when the registry takes
        // its names.
        config.windowNames = [.. config.windowNames, "unbuilt"];
        using var scene = new ShellScene(config: config);

        // The error is already logged here, before the window is asked for: the lack of a template
        // shows up while the scene is being built.
        Assert.Contains(scene.Log.Errors, line => line.Contains("unbuilt"));
        Assert.Null(scene.Stage.Windows().Window("unbuilt"));
        Assert.False(scene.Stage.Windows().IsAlive("unbuilt"));
    }

    [Fact]
    public void A_destroyed_window_leaves_its_name_with_no_live_window()
    {
        using var scene = new ShellScene();
        var info = scene.Stage.Windows().Window("info")!;

        // Destroyed directly on the element, without telling the registry.
        info.Destroy();
        scene.Stage.Step();

        // The key stays in Windows after its window is gone, so a key's presence does not mean the
        // window is open; Find and IsAlive answer that.
        Assert.True(scene.Stage.Windows().Windows.ContainsKey("info"));
        Assert.Null(scene.Stage.Windows().Find("info"));
    }
}
