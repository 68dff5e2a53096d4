using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The discard zone: while a hand card is dragged it tells the drag whether the pointer is high enough on the
/// screen for the card to be played, and lights up when it is.
/// </summary>
public sealed class DiscardZone : Behaviour
{
    /// <summary>Share of the screen height, from the bottom, that the pointer must be above.</summary>
    public const float Line = 0.48f;

    // A pointer given exactly at the line reaches us through single-precision units and can land a hair above
    // it; that still counts as at the line.
    const double AtLine = 1e-6;

    /// <summary>True while a dragged card would be played if released now.</summary>
    bool Confirm { get => this.TableState().Drag.OverDiscard; set => this.TableState().Drag.OverDiscard = value; }

    public Sprite? on;
    public Sprite? off;

    Image? image;

    protected override void Awake()
    {
        on ??= this.Sprites().Get("outcard_on");
        off ??= this.Sprites().Get("outcard_off");
    }

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image != null) image.Sprite = off;
        Confirm = false;
    }

    protected override void Update()
    {
        if (this.TableState().Drag.Slot == null) return;
        var stage = Stage;
        if (stage == null) return;
        Confirm = Above(HeightShare(stage, stage.Pointer.Position));
        if (image != null) image.Sprite = Confirm ? on : off;
    }

    /// <summary>The pointer's height on the screen as a share of the screen height, measured from the bottom.</summary>
    public static double HeightShare(Stage stage, System.Numerics.Vector2 canvasPoint)
    {
        if (stage.ScreenHeight <= 0) return canvasPoint.Y / (double)Stage.CanvasHeight;
        var pixelsFromTop = stage.CanvasToScreen(canvasPoint).Y;
        return (stage.ScreenHeight - (double)pixelsFromTop) / stage.ScreenHeight;
    }

    public static bool Above(double share) => share > Line + AtLine;
}
