using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// Flashes a word picture over a seat: its own image is the backdrop, its first child shows the word. A new
/// word replaces the one showing and gets its own full time.
/// </summary>
public sealed class SeatAnnouncement : Behaviour
{
    /// <summary>The words in the order of <see cref="types"/>, with the seconds each stays.</summary>
    public static readonly IReadOnlyList<(string Word, float Seconds)> Words =
    [
        ("chi", 1), ("peng", 1), ("wei", 1), ("qing", 1), ("piao", 1), ("hu", 1), ("meipai", 2),
    ];

    /// <summary>Prefix of the word pictures in the sprite table, used when the template gives none.</summary>
    public const string SpritePrefix = "say_";

    public List<Sprite?> types = [];

    Coroutine? running;

    protected override void Awake()
    {
        if (types.Count == 0)
            foreach (var (word, _) in Words) types.Add(this.Sprites().Get(SpritePrefix + word));
        Hide();
    }

    /// <summary>Index in <see cref="types"/> and seconds shown; an unknown word shows picture 0 for a second.</summary>
    public static (int Index, float Seconds) Lookup(string? type)
    {
        for (var i = 0; i < Words.Count; i++)
            if (Words[i].Word == type) return (i, Words[i].Seconds);
        return (0, Words[0].Seconds);
    }

    public void say(string type)
    {
        var (index, seconds) = Lookup(type);
        var word = WordImage;
        if (word != null) word.Sprite = index < types.Count ? types[index] : null;
        StopCoroutine(running);
        running = StartCoroutine(Flash(seconds));
    }

    System.Collections.IEnumerator Flash(float seconds)
    {
        SetShown(true);
        yield return new WaitForSeconds(seconds);
        Hide();
        running = null;
    }

    void Hide() => SetShown(false);

    void SetShown(bool shown)
    {
        var backdrop = GetComponent<Image>();
        if (backdrop != null) backdrop.Enabled = shown;
        Element.GetChild(0)?.SetActive(shown);
    }

    Image? WordImage => Element.GetChild(0)?.GetComponent<Image>();

    /// <summary>Whether a word is showing now.</summary>
    public bool Showing => Element.GetChild(0)?.ActiveSelf == true;
}
