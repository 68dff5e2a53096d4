namespace Zaz.Engine;

/// <summary>
/// Tweens of an element: move (world or local position), scale, or a number, over a time or at a speed in units
/// per second. A new movement of an element replaces the one it has running (and a new scale the running scale),
/// so two tweens never fight over one value.
/// </summary>
public static class Tween
{
    public static Tweener MoveTo(Element element, Vector2 worldPosition, float seconds, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.Move, default, worldPosition, seconds, 0, ease);

    public static Tweener MoveAtSpeed(Element element, Vector2 worldPosition, float speed, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.Move, default, worldPosition, 0, CheckSpeed(speed), ease);

    public static Tweener LocalMoveTo(Element element, Vector2 localPosition, float seconds, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.LocalMove, default, localPosition, seconds, 0, ease);

    public static Tweener LocalMoveAtSpeed(Element element, Vector2 localPosition, float speed, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.LocalMove, default, localPosition, 0, CheckSpeed(speed), ease);

    public static Tweener ScaleTo(Element element, Vector2 scale, float seconds, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.Scale, default, scale, seconds, 0, ease);

    public static Tweener ScaleTo(Element element, float scale, float seconds, Ease ease = Ease.Default) =>
        ScaleTo(element, new Vector2(scale, scale), seconds, ease);

    public static Tweener ScaleAtSpeed(Element element, Vector2 scale, float speed, Ease ease = Ease.Default) =>
        Start(element, Tweener.Kind.Scale, default, scale, 0, CheckSpeed(speed), ease);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, reported to the update handlers; it lives as long as <paramref name="owner"/>.</summary>
    public static Tweener ValueTo(Element owner, float from, float to, float seconds, Ease ease = Ease.Default) =>
        Start(owner, Tweener.Kind.Value, new Vector2(from, 0), new Vector2(to, 0), seconds, 0, ease);

    /// <summary>Stops the element's tweens where they are, without completion handlers.</summary>
    public static void Stop(Element element) => element.Stage?.StopTweens(element);

    public static bool IsRunning(Element element) => element.Stage?.HasTweens(element) ?? false;

    // A speed of zero would never arrive; it is treated as "no usable time" and jumps.
    static double CheckSpeed(float speed) => float.IsFinite(speed) && speed > 0 ? speed : double.PositiveInfinity;

    static Tweener Start(Element element, Tweener.Kind kind, Vector2 from, Vector2 to, float seconds, double speed, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(element);
        var stage = element.Stage;
        if (stage == null || element.IsDestroyed)
        {
            ConsoleLog.Shared.Warn($"tween of '{element.Path}' ignored: the element is not on a stage");
            return Tweener.Finished(element, kind, to);
        }
        var tweener = new Tweener(element, kind, from, to, seconds, speed, ease, stage.Time.FrameCount);
        stage.AddTween(tweener);
        return tweener;
    }
}
