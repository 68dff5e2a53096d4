using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The draw pile and its counter. The display runs one card per frame towards <see cref="LeftCards"/>, so a
/// deal visibly takes the cards off the pile; the pile's height follows the number.
/// </summary>
public sealed class WallCounter : Behaviour
{
    public const int Deck = 80;
    public const float Width = 256f;
    public const float FullExtra = 44f;
    public const float BaseHeight = 56f;

    /// <summary>The number the pile should show; the display runs towards it.</summary>
    int LeftCards { get => this.TableState().WallLeft; set => this.TableState().WallLeft = value; }

    public Text? lefttxt;
    public int left = Deck;

    protected override void Awake() => lefttxt ??= Element.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Sets the pile to <paramref name="num"/> at once.</summary>
    public void Init(int num)
    {
        // A pile holds no fewer than no cards, whatever a message says.
        left = LeftCards = Math.Max(0, num);
        Show();
    }

    protected override void Update()
    {
        if (LeftCards >= left || left <= 0) return;
        left--;
        Show();
    }

    public static float HeightFor(int left) => left <= 0 ? 0 : left / (float)Deck * FullExtra + BaseHeight;

    void Show()
    {
        if (lefttxt != null) lefttxt.Content = left.ToString();
        Element.Size = new System.Numerics.Vector2(Width, HeightFor(left));
    }
}
