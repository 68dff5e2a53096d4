/*
 * Opens the configured windows one by one and checks that the handlers their templates name can be
 * found, and that a dialog's frame keeps its corners. Bindings does the searching: it walks an
 * element's components by reflection and yields the bindings of their events, which the tests then
 * check for Resolves.
 */
using System.Reflection;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Shell;

public sealed class WindowTemplateTests
{
    /// <summary>
    /// The cases come from the shipped configuration, so a name added to windowNames is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> WindowNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ShellScene.ShippedConfig().windowNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowNames))]
    public void Every_window_opens_and_every_bound_handler_resolves(string name)
    {
        using var scene = new ShellScene();
        // The banner needs a line to show, or it would have nothing to stay open for.
        if (name == NoticeBanner.WindowName) scene.Stage.Session().NoticeLines.Add("通知");

        var window = scene.Stage.Windows().Window(name);
        scene.Stage.Step();

        Assert.NotNull(window);
        Assert.Same(window, scene.Stage.Windows().Windows[name]);
        // Collected as path and handler, so a failure names each broken binding at once.
        var unresolved = Bindings(window).Where(b => !b.Resolves).Select(b => $"{b.Target.Path}.{b.Handler}").ToList();
        Assert.Empty(unresolved);
        Assert.Empty(scene.Log.Errors);
    }

    // Templates name their pictures before they are on a stage: a dialog's frame must still keep its corners.
    [Fact]
    public void A_dialogs_frame_named_in_its_template_is_drawn_nine_sliced_once_on_the_stage()
    {
        using var scene = new ShellScene();
        // Borders of 10 on a 30 by 30 picture leave a 10 by 10 middle: three columns by three
        // rows, the nine pieces counted below.
        scene.Stage.Sprites().Set("panel", Sprite.FromPixels("panel", 30, 30, new byte[30 * 30 * 4], new SpriteBorder(10, 10, 10, 10)));
        var window = scene.Stage.Windows().Window("setting")!;
        scene.Stage.Step();

        var panel = window.FindChild("panel")!.GetComponent<Image>()!;
        Assert.Same(scene.Stage.Sprites().Get("panel"), panel.Sprite);
        var list = new DrawList();
        scene.Stage.BuildDrawList(list);
        // An unsliced frame would give 1 item and one drawn twice would give 18.
        Assert.Equal(9, list.Items.Count(i => i.Texture == panel.Sprite));
    }

    [Fact]
    public void The_hint_and_the_plain_windows_bind_only_handlers_that_exist()
    {
        using var scene = new ShellScene();
        var hint = scene.Stage.Windows().Hint("提示")!;

        Assert.All(Bindings(hint), b => Assert.True(b.Resolves));
        Assert.All(scene.Stage.Windows().Windows.Keys, name => Assert.True(scene.Stage.Templates.Contains(WindowFactory.TemplatePrefix + name), name));
    }

    /// <summary>Every handler binding of every event of every component under the element.</summary>
    public static IEnumerable<HandlerBinding> Bindings(Element root)
    {
        // Inactive elements are included, so handlers on hidden panels are checked as well.
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var property in component.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // An indexer needs arguments, so reading it with GetValue(component) would throw.
                if (property.GetIndexParameters().Length > 0) continue;
                var type = property.PropertyType;
                // Matches the plain UiEvent and any closed form of the generic one:
                // UiEvent<string>, for example, has UiEvent<> as its definition.
                var isEvent = type == typeof(UiEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(UiEvent<>));
                if (!isEvent || property.GetValue(component) is not { } value) continue;
                // The type argument is not known here, so Bindings is read by name. The generic
                // event must keep a property of that same name, or this lookup returns null and
                // the read throws.
                var bindings = (IEnumerable<HandlerBinding>)type.GetProperty(nameof(UiEvent.Bindings))!.GetValue(value)!;
                foreach (var binding in bindings) yield return binding;
            }
    }
}
