/*
 * Keeps the lists of live behaviours and runs their callbacks. Register files a behaviour under
 * the update callbacks its type has, and Unregister takes it out again. In a frame
 * StartNewBehaviours goes first, then RunPhase serves the fixed, Update and LateUpdate lists,
 * while Notify goes through the whole live list.
 */
namespace Zaz.Engine;

public partial class Stage
{
    readonly List<Behaviour> live = new();
    readonly List<Behaviour> unstarted = new();
    readonly List<Behaviour> fixedUpdaters = new();
    readonly List<Behaviour> updaters = new();
    readonly List<Behaviour> lateUpdaters = new();
    Behaviour[] scratch = new Behaviour[64];

    /// <summary>Behaviours that are enabled on shown elements.</summary>
    public int LiveBehaviourCount => live.Count;

    internal void Register(Behaviour b)
    {
        live.Add(b);
        if (!b.Started) unstarted.Add(b);
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.FixedUpdate) fixedUpdaters.Add(b);
        if (info.Update) updaters.Add(b);
        if (info.LateUpdate) lateUpdaters.Add(b);
        if (b is ILayoutController) layoutControllers.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        // The unstarted list is left alone: StartNewBehaviours skips entries that are not live,
        // and one listed twice after a disable and enable still starts once, because Started is
        // checked.
        live.Remove(b);
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.FixedUpdate) fixedUpdaters.Remove(b);
        if (info.Update) updaters.Remove(b);
        if (info.LateUpdate) lateUpdaters.Remove(b);
        if (b is ILayoutController) layoutControllers.Remove(b);
    }

    void RunPhase(List<Behaviour> list, Callback phase)
    {
        // A snapshot: callbacks open and close windows while this runs.
        int count = list.Count;
        if (scratch.Length < count) scratch = new Behaviour[Math.Max(count, scratch.Length * 2)];
        list.CopyTo(scratch);
        for (int i = 0; i < count; i++)
        {
            var b = scratch[i];
            // Cleared so the reused array does not keep a destroyed behaviour in memory.
            scratch[i] = null!;
            if (!b.Live || b.Element.IsDestroyed) continue;
            // Catches a behaviour enabled after StartNewBehaviours ran, say by a pointer handler.
            // Its Start may hide or destroy it, hence the second check.
            if (!b.Started)
            {
                b.Started = true;
                b.Run(Callback.Start);
                if (!b.Live || b.Element.IsDestroyed) continue;
            }
            b.Run(phase);
        }
    }

    /// <summary>Start runs once before a behaviour's first update, also for behaviours with no update of their own.</summary>
    void StartNewBehaviours()
    {
        // A Start may enable further behaviours, which join the list again, so batches repeat
        // until it stays empty.
        while (unstarted.Count > 0)
        {
            var batch = unstarted.ToArray();
            unstarted.Clear();
            foreach (var b in batch)
            {
                if (b.Started || !b.Live || b.Element.IsDestroyed) continue;
                b.Started = true;
                b.Run(Callback.Start);
            }
        }
    }

    void Notify(Callback callback, bool flag = false)
    {
        foreach (var b in live.ToArray())
            if (b.Live && !b.Element.IsDestroyed) b.Run(callback, flag);
    }
}
