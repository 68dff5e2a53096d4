using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// A speech bubble at a seat: a chat line, a quick phrase with its spoken sound, or the voice icon while a
/// voice message plays. The element's image is the background, child 0 the text and child 1 the voice icon.
/// A bubble is made for one message and removed when its time is up.
/// </summary>
public sealed class SpeechBubble : Behaviour
{
    public const float Hidden = -100;
    public const float WordsSeconds = 5;

    /// <summary>Widest text before it wraps, and the room around the text inside the bubble.</summary>
    public const float MaxTextWidth = 240;
    public static readonly Vector2 Padding = new(16, 12);
    public static readonly Vector2 VoiceSize = new(96, 44);

    /// <summary>The quick phrases, by phrase number.</summary>
    public static readonly IReadOnlyList<string> voices =
    [
        "大哥，行行好，让我摸一把吧。",
        "如果不是我放的炮，那这局牌真是太有意思了。",
        "偎牌的感觉就好比股票套牢。",
        "全凭一双手，从一摸到九。",
        "人比人气死人，牌比牌乐开怀。",
        "哈哈，没想到我也能摸到最后一张。",
        "我要好好想想，这牌拆还是不拆。",
        "想要的牌从来摸不到，想吃的牌都是下家打掉。",
        "没有拆不掉的搭子，只有不努力的小三。",
        "对我来说，牌局只有两种。",
        "快点啊，都等到我花都谢了。",
        "不要走，决战到天亮。",
    ];

    /// <summary>Seconds left to show; <see cref="Hidden"/> when hidden.</summary>
    public float tick = Hidden;

    Image? Background => Element.GetComponent<Image>();
    Element? Words => Element.GetChild(0);
    Element? Icon => Element.GetChild(1);
    Text? Label => Words?.GetComponent<Text>();

    public void Show(string words)
    {
        Open(words ?? "");
        tick = WordsSeconds;
    }

    public void Show(int voice, int sex)
    {
        if (voice < 0 || voice >= voices.Count) return;
        Open(voices[voice]);
        this.Live<Core>()?.PlayOneShot("Voice/" + sex + "/voice" + voice);
        tick = WordsSeconds;
    }

    public void Show(float recordlength)
    {
        Open("");
        Icon?.SetActive(true);
        Element.Size = VoiceSize;
        tick = recordlength;
    }

    protected override void Update()
    {
        if (tick <= -80) return;
        tick -= Stage!.Time.DeltaTime;
        if (tick <= 0) Hide();
    }

    public void Hide()
    {
        tick = Hidden;
        if (Background is { } image) image.Enabled = false;
        if (Label is { } label) label.Content = "";
        Words?.SetActive(false);
        Icon?.SetActive(false);
        // A new message makes a new bubble, so a hidden one has no further use.
        Element.Destroy();
    }

    void Open(string words)
    {
        if (Background is { } image) image.Enabled = true;
        if (Label is { } label)
        {
            // Emoji in a chat line are drawn as pictures, as in names.
            EmojiText.SetName(label, words);
            Fit(label);
        }
        Words?.SetActive(true);
    }

    /// <summary>The bubble grows with its text up to <see cref="MaxTextWidth"/>, then the text wraps.</summary>
    void Fit(Text label)
    {
        var width = MathF.Min(MathF.Ceiling(label.PreferredWidth) + 1, MaxTextWidth);
        label.Element.Size = new Vector2(width, label.Element.Size.Y);
        var height = MathF.Max(label.LineHeight, label.PreferredHeight);
        label.Element.Size = new Vector2(width, height);
        Element.Size = new Vector2(width, height) + Padding * 2;
    }
}
