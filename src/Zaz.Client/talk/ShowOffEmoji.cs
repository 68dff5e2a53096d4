using Zaz.Engine;

namespace Zaz.Client;

/// <summary>
/// Draws emoji as pictures inside ordinary texts (names, for one). Until the emoji table and its pictures are
/// loaded a text is shown as it is.
/// </summary>
public sealed class ShowOffEmoji : Behaviour
{
    /// <summary>The one instance, set when it is created.</summary>
    public static ShowOffEmoji? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="str"/> in <paramref name="text"/> with emoji drawn as pictures.</summary>
    public static void SetName(Text text, string str)
    {
        if (text == null) return;
        text.Content = str ?? "";
    }
}
