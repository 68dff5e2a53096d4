using Zaz.Engine;

namespace Zaz.Client;

/// <summary>
/// The long-lived parts of table talk, one root of the scene: the voice messages' recorder and playback queue
/// (with its own sound output, so messages are not muted with the effects) and the emoji-in-text drawer.
/// </summary>
public static class TalkObjects
{
    public const string RootName = "Talk";

    public static Element Build()
    {
        var root = new Element(RootName);
        root.AddComponent<AudioSource>();
        root.AddComponent<Voice>();
        root.AddComponent<Record>();
        root.AddComponent<ShowOffEmoji>();
        return root;
    }

    /// <summary>The window templates of table talk: the chat panel and the two speech bubbles.</summary>
    public static void RegisterTemplates(Templates templates)
    {
        UiKit.Register(templates, Interaction.WindowName, InteractionTemplate.Build);
        UiKit.Register(templates, Media.LeftBubble, () => BubbleTemplate.Build(Media.LeftBubble, right: false));
        UiKit.Register(templates, Media.RightBubble, () => BubbleTemplate.Build(Media.RightBubble, right: true));
    }
}
