namespace Zaz.Engine;

/// <summary>
/// One running tween, made by <see cref="Tween"/>. Settings chain: <c>Tween.MoveTo(e, p, 1).SetDelay(0.5)
/// .OnComplete(window, "Landing")</c>. It starts on the frame after it was made, waits its delay, then runs its
/// time; on the last frame the value is exactly the target, then the update and completion handlers run.
/// A tween whose element is destroyed ends silently; one whose element is hidden waits until it is shown again.
/// </summary>
public sealed class Tweener
{
    internal enum Kind { Move, LocalMove, Scale, Value }

    readonly record struct Named(Element Target, string Handler, object? Argument);

    readonly Kind kind;
    readonly int createdFrame;
    readonly Vector2 fromValue;
    readonly Vector2 toValue;
    readonly double seconds;
    readonly double speed;
    Vector2 start;
    double duration;
    double elapsed;
    bool started;
    Named? completeByName;
    Named? updateByName;
    Action? onComplete;
    Action<float>? onUpdate;

    internal Tweener(Element element, Kind kind, Vector2 from, Vector2 to, double seconds, double speed, Ease ease, int createdFrame)
    {
        Element = element;
        this.kind = kind;
        fromValue = from;
        toValue = to;
        this.seconds = seconds;
        this.speed = speed;
        Ease = ease;
        this.createdFrame = createdFrame;
    }

    public Element Element { get; }
    public Ease Ease { get; private set; }
    public double Delay { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    /// <summary>Seconds of movement after the delay; for a tween at a speed, known once it has started.</summary>
    public double Duration => started || speed <= 0 ? duration : double.NaN;

    /// <summary>The current number of a <see cref="Tween.ValueTo"/>.</summary>
    public float Value { get; private set; }

    internal bool MovesPosition => kind is Kind.Move or Kind.LocalMove;
    internal bool Scales => kind == Kind.Scale;

    public Tweener SetDelay(double delaySeconds)
    {
        Delay = double.IsFinite(delaySeconds) ? Math.Max(0, delaySeconds) : 0;
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>At the end, calls <paramref name="handler"/> by name on <paramref name="target"/>'s components.</summary>
    public Tweener OnComplete(Element target, string handler, object? argument = null)
    {
        completeByName = new Named(target, handler, argument);
        return this;
    }

    public Tweener OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>
    /// Every frame of the movement, calls <paramref name="handler"/> by name on <paramref name="target"/> with the
    /// current number (for <see cref="Tween.ValueTo"/>) or the eased progress 0..1 (for the others).
    /// </summary>
    public Tweener OnUpdate(Element target, string handler)
    {
        updateByName = new Named(target, handler, null);
        return this;
    }

    public Tweener OnUpdate(Action<float> action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Ends the tween where it is, without its completion handlers.</summary>
    public void Stop() => IsDone = true;

    internal void Advance(Stage stage, double dt)
    {
        if (IsDone) return;
        if (Element.IsDestroyed || Element.Stage != stage)
        {
            IsDone = true;
            return;
        }
        if (stage.Time.FrameCount <= createdFrame || !Element.ActiveInHierarchy) return;
        elapsed += dt;
        if (!started)
        {
            if (elapsed + StageTime.Epsilon < Delay) return;
            Begin(stage);
        }
        double run = elapsed - Delay;
        double t = duration <= 0 || run + StageTime.Epsilon >= duration ? 1 : run / duration;
        double p = t >= 1 ? 1 : Easing.Evaluate(Ease, t);
        Apply(p);
        float reported = kind == Kind.Value ? Value : (float)p;
        if (updateByName is { } u && Element.IsAlive(u.Target)) u.Target.SendMessage(u.Handler, reported);
        if (onUpdate != null) Update(stage, reported);
        if (t < 1 || IsDone) return;
        IsDone = true;
        if (completeByName is { } c && Element.IsAlive(c.Target)) c.Target.SendMessage(c.Handler, c.Argument);
        if (onComplete != null) Guard(stage, onComplete);
    }

    void Begin(Stage stage)
    {
        started = true;
        start = kind switch
        {
            Kind.Move => Element.WorldPosition,
            Kind.LocalMove => Element.LocalPosition,
            Kind.Scale => Element.LocalScale,
            _ => fromValue,
        };
        if (speed > 0)
        {
            double distance = Vector2.Distance(start, toValue);
            duration = distance / speed;
        }
        else
        {
            duration = seconds;
        }
        if (!double.IsFinite(duration) || duration < 0)
        {
            stage.Log.Warn($"tween of '{Element.Path}' has no usable time ({seconds} s, speed {speed}); it jumps to its end");
            duration = 0;
        }
    }

    void Apply(double p)
    {
        var v = start + (toValue - start) * (float)p;
        switch (kind)
        {
            case Kind.Move: Element.WorldPosition = v; break;
            case Kind.LocalMove: Element.LocalPosition = v; break;
            case Kind.Scale: Element.LocalScale = v; break;
            default: Value = v.X; break;
        }
    }

    void Guard(Stage stage, Action action)
    {
        try { action(); }
        catch (Exception ex) { stage.Log.Error($"tween handler of '{Element.Path}' failed: {ex}"); }
    }

    // Not through Guard: a lambda over the value would be made on every frame of every tween.
    void Update(Stage stage, float value)
    {
        try { onUpdate!(value); }
        catch (Exception ex) { stage.Log.Error($"tween handler of '{Element.Path}' failed: {ex}"); }
    }

    internal static Tweener Finished(Element element, Kind kind, Vector2 to) =>
        new(element, kind, to, to, 0, 0, Ease.Linear, int.MaxValue) { IsDone = true };
}
