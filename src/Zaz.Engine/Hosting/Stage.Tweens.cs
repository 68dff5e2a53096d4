/*
 * Keeps the stage's tweens in one list: adding one stops any unfinished tween that moves or scales
 * the same element, and finished tweens stay listed until AdvanceTweens has run its pass.
 */
namespace Zaz.Engine;

public partial class Stage
{
    readonly List<Tweener> tweens = new();

    /// <summary>Tweens not yet finished or stopped.</summary>
    public int RunningTweenCount => tweens.Count(static t => !t.IsDone);

    internal void AddTween(Tweener tweener)
    {
        foreach (var t in tweens)
            if (!t.IsDone && t.Element == tweener.Element
                && ((t.MovesPosition && tweener.MovesPosition) || (t.Scales && tweener.Scales)))
                t.Stop();
        tweens.Add(tweener);
    }

    internal void StopTweens(Element element)
    {
        foreach (var t in tweens)
            if (t.Element == element) t.Stop();
    }

    internal bool HasTweens(Element element)
    {
        foreach (var t in tweens)
            if (!t.IsDone && t.Element == element) return true;
        return false;
    }

    void AdvanceTweens()
    {
        double dt = Time.DeltaTimeAsDouble;
        // Tweens made by handlers during this pass are appended and wait for the next frame.
        int count = tweens.Count;
        // Handlers can add tweens or clear the list during this pass, so the loop goes by index,
        // where a foreach would throw, and checks the live count again to stay in range.
        for (int i = 0; i < count && i < tweens.Count; i++) tweens[i].Advance(this, dt);
        tweens.RemoveAll(static t => t.IsDone);
    }

    void StopAllTweens()
    {
        foreach (var t in tweens) t.Stop();
        tweens.Clear();
    }
}
