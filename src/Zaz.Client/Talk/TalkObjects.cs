using Zaz.Client.Shell;
using Zaz.Client.Talk.Templates;
using Zaz.Engine;

namespace Zaz.Client.Talk;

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
        root.AddComponent<VoicePlayback>();
        root.AddComponent<VoiceMessages>();
        root.AddComponent<EmojiText>();
        return root;
    }

    /// <summary>The window templates of table talk: the chat panel and the two speech bubbles.</summary>
    public static void RegisterTemplates(Zaz.Engine.Templates templates)
    {
        UiKit.Register(templates, ChatWindow.WindowName, ChatTemplate.Build);
        UiKit.Register(templates, TableTalk.LeftBubble, () => BubbleTemplate.Build(TableTalk.LeftBubble, right: false));
        UiKit.Register(templates, TableTalk.RightBubble, () => BubbleTemplate.Build(TableTalk.RightBubble, right: true));
    }
}
