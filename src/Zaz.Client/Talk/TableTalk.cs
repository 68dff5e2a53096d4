using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Talk.Templates;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// On the table window: the talk button's operations with the recording clock, and the one place that shows
/// table talk at a seat (emoji on the head, chat lines, quick phrases and voice messages in bubbles).
/// </summary>
public sealed class TableTalk : Behaviour
{
    public const float MaxSeconds = 18f;
    public const float MinSeconds = 0.6f;
    public const string CancelHint = "取消说话";
    public const string LeftBubble = "voiceleft";
    public const string RightBubble = "voiceright";

    /// <summary>Below this a recording counts as no longer than the minimum: frame times add up with rounding.</summary>
    const float Tolerance = 1e-4f;


    /// <summary>Seconds since the recording started; -1 when not recording.</summary>
    public float recordingSeconds = -1;

    public bool Recording => recordingSeconds != -1;

    protected override void Awake()
    {
        this.Register();
        TalkTableParts.Fill(Element, this);
    }

    protected override void OnDestroy()
    {
        // The table closing under a held button must not leave the microphone on and the sounds muted.
        if (Recording)
        {
            this.Live<Core>()?.Mute(false);
            this.Live<VoiceMessages>()?.Stop();
            recordingSeconds = -1;
        }
        this.Unregister();
    }

    protected override void Update()
    {
        if (!Recording) return;
        recordingSeconds += Stage!.Time.DeltaTime;
        if (recordingSeconds > MaxSeconds) StopRecord();
    }

    /// <summary>The talk button is pressed: recording starts, with the sounds muted. Without a microphone nothing happens.</summary>
    public void StartRecord()
    {
        if (Recording) return;
        if (this.Live<VoiceMessages>() is not { } record || !record.StartRecord()) return;
        this.Live<Core>()?.Mute(true);
        recordingSeconds = 0;
    }

    /// <summary>The talk button is let go: a recording longer than the minimum is sent, a shorter one dropped silently.</summary>
    public void StopRecord()
    {
        if (!Recording) return;
        this.Live<Core>()?.Mute(false);
        var record = this.Live<VoiceMessages>();
        if (recordingSeconds > MinSeconds + Tolerance) record?.EndRecord();
        else record?.Stop();
        recordingSeconds = -1;
    }

    /// <summary>The press is taken back: nothing is sent.</summary>
    public void CancelRecording()
    {
        if (!Recording) return;
        this.Live<Core>()?.Mute(false);
        this.Live<VoiceMessages>()?.Stop();
        this.Windows().Hint(CancelHint);
        recordingSeconds = -1;
    }

    /// <summary>
    /// Shows talk at a seat: type 0 an emoji (value: its number), 1 a chat line (text), 2 a quick phrase (its
    /// number), 3 a voice message's bubble (seconds).
    /// </summary>
    public void Interaction(int type, int seat, object value)
    {
        var seatElement = Element.Find("players/" + seat);
        if (seatElement == null) return;
        if (type == Commands.Interactions.Emoji)
        {
            var smile = seatElement.Find("info/head/headmask/smile");
            if (smile != null && AsInt(value) is { } anim) smile.GetOrAddComponent<EmojiPlayer>().Show(anim);
            return;
        }
        if (type == Commands.Interactions.Phrase && (AsInt(value) is not { } phrase || phrase < 0 || phrase >= SpeechBubble.voices.Count)) return;
        if (type is not (Commands.Interactions.Chat or Commands.Interactions.Phrase or Commands.Interactions.Voice)) return;

        var anchor = seatElement.Find("info/voice");
        var bubble = Stage!.Templates.Instantiate(WindowFactory.TemplatePrefix + BubbleFor(seatElement, anchor));
        if (bubble == null) return;
        bubble.SetParent(Element);
        // One bubble a seat: a new message takes the place of the one still shown.
        if (bubbles.TryGetValue(seat, out var earlier) && earlier.Alive) earlier.Destroy();
        bubbles[seat] = bubble;
        var speak = bubble.GetOrAddComponent<SpeechBubble>();
        switch (type)
        {
            case Commands.Interactions.Voice:
                speak.Show(value is float seconds ? seconds : Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Commands.Interactions.Phrase:
                var sex = this.TableState().Room is { } room && seat is >= 0 and < Room.Seats ? room.players[seat].sex : 1;
                speak.Show(AsInt(value)!.Value, sex);
                break;
            default:
                speak.Show(value as string ?? value?.ToString() ?? "");
                break;
        }
        if (anchor != null) bubble.WorldPosition = anchor.WorldPosition;
        KeepOnScreen(bubble);
    }

    readonly Dictionary<int, Element> bubbles = new();

    /// <summary>
    /// The right-hand bubble opens to the left: for the seat that is the second child (the right-hand seat) and
    /// for any seat drawn in the right half of the table, so no bubble opens off the screen.
    /// </summary>
    string BubbleFor(Element seatElement, Element? anchor)
    {
        if (seatElement.SiblingIndex == 1) return RightBubble;
        if (anchor != null && anchor.WorldPosition.X > Element.WorldRect.Center.X) return RightBubble;
        return LeftBubble;
    }

    static int? AsInt(object value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        _ => null,
    };

    /// <summary>A bubble that would reach past the window's edge is moved back in.</summary>
    void KeepOnScreen(Element bubble)
    {
        var bounds = bubble.WorldRect;
        var screen = Element.WorldRect;
        var shift = System.Numerics.Vector2.Zero;
        if (bounds.XMax > screen.XMax) shift.X = screen.XMax - bounds.XMax;
        if (bounds.XMin + shift.X < screen.XMin) shift.X = screen.XMin - bounds.XMin;
        if (bounds.YMax > screen.YMax) shift.Y = screen.YMax - bounds.YMax;
        if (bounds.YMin + shift.Y < screen.YMin) shift.Y = screen.YMin - bounds.YMin;
        if (shift != System.Numerics.Vector2.Zero) bubble.WorldPosition += shift;
    }
}
