using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The client's one-of-a-kind behaviours (the music player, the voice recorder, the table's talk, ...) register
/// themselves with their stage while they live; the others find them there instead of through statics.
/// </summary>
public static class LiveComponents
{
    /// <summary>The live <typeparamref name="T"/> of this behaviour's stage, if there is one.</summary>
    public static T? Live<T>(this Component component) where T : Component => component.Stage?.Services.Find<T>();

    /// <summary>The live <typeparamref name="T"/> of this stage, if there is one.</summary>
    public static T? Live<T>(this Stage stage) where T : Component => stage.Services.Find<T>();

    /// <summary>Makes <paramref name="component"/> its stage's live one of its kind; call from Awake.</summary>
    public static void Register<T>(this T component) where T : Component => component.Stage?.Services.Set(component);

    /// <summary>Forgets <paramref name="component"/> if it is still its stage's live one; call from OnDestroy.</summary>
    public static void Unregister<T>(this T component) where T : Component => component.Stage?.Services.Remove(component);
}
