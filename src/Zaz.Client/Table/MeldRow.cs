using Zaz.Client.Shell;
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// A meld group laid down at a seat: one child per card position, face up or showing the back by the meld's
/// type. It flies in as a free element and joins the seat's meld area only when it lands.
/// </summary>
public sealed class MeldRow : Behaviour
{
    public const int Chi = 31, Peng = 32, Wei = 33, Piao = 43, Qing = 44, QingShown = 443;
    public const float ScaleSeconds = 0.7f;
    /// <summary>In the table's speed units (<see cref="TableMotion"/>).</summary>
    public const float Speed = 150f;
    public const float PeekSeconds = 2f;
    public static readonly Color Taken = new(0.8f, 0.8f, 0.8f, 1);

    public Meld? word;

    /// <summary>Which card positions show their face, by meld type; a type without an entry shows all.</summary>
    public Dictionary<int, List<bool>> show = new()
    {
        [Qing] = [false, false, false, false],
        [QingShown] = [false, false, false, true],
        [Wei] = [false, false, true],
    };

    public Element? meldArea;

    bool shown;
    Coroutine? peek;

    protected override void Awake() => Display();

    protected override void Start() => Display();

    /// <summary>The first showing: each used position takes its face (or keeps the back) and appears.</summary>
    void Display()
    {
        if (shown || word == null) return;
        shown = true;
        var count = word.cards.Length;
        if (word.type is Peng or Wei) count = Math.Min(count, 3);
        for (var i = 0; i < count && i < Element.ChildCount; i++)
        {
            var child = Element.GetChild(i)!;
            var image = child.GetComponent<Image>();
            var code = word.cards[i];
            if (image != null && FaceUp(i)) image.Sprite = CardFace.Picture(this.Live<Core>(), code, small: true);
            if (image != null && word.type == Chi && code == word.mark) image.Color = Taken;
            child.SetActive(true);
        }
    }

    bool FaceUp(int position) =>
        word == null || !show.TryGetValue(word.type, out var faces) || (position < faces.Count && faces[position]);

    public void Move(Element? from, Element to, bool scaleup, bool setparentonlanding)
    {
        var self = Element;
        if (from != null) self.WorldPosition = from.WorldPosition;
        if (scaleup)
        {
            self.LocalScale = Vector2.Zero;
            Tween.ScaleTo(self, 1f, ScaleSeconds, Ease.QuadOut);
        }
        else
        {
            Tween.ScaleTo(self, 0f, ScaleSeconds, Ease.QuadOut);
        }
        var flight = Tween.MoveAtSpeed(self, to.WorldPosition, Speed * TableMotion.SpeedUnit, Ease.QuadOut);
        if (setparentonlanding)
        {
            meldArea = to;
            flight.OnComplete(self, nameof(SetParent));
        }
    }

    /// <summary>Landing: joins the meld area at full size.</summary>
    public void SetParent()
    {
        if (!Element.IsAlive(meldArea)) return;
        Tween.Stop(Element);
        // Where it landed stays, unless the area lays its children out itself.
        Element.SetParent(meldArea, worldPositionStays: true);
        Element.LocalScale = Vector2.One;
    }

    /// <summary>The owner of a hidden qing may peek at it for a moment.</summary>
    public void ClickShow()
    {
        if (word?.type != Qing) return;
        var seat = Element.Parent?.Parent;
        var room = this.TableState().Room;
        if (seat == null || room == null || seat.Name != room.myseat.ToString()) return;
        for (var i = 0; i < word.cards.Length && i < Element.ChildCount; i++)
            SetFace(i, word.cards[i]);
        StopCoroutine(peek);
        peek = StartCoroutine(HideAgain());
    }

    System.Collections.IEnumerator HideAgain()
    {
        yield return new WaitForSeconds(PeekSeconds);
        for (var i = 0; i < Element.ChildCount; i++) SetFace(i, 0);
        peek = null;
    }

    void SetFace(int position, int code)
    {
        var image = Element.GetChild(position)?.GetComponent<Image>();
        if (image != null) image.Sprite = CardFace.Picture(this.Live<Core>(), code, small: true);
    }
}
