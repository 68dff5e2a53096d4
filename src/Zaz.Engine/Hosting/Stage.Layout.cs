/*
 * Applies the layout controllers after LateUpdate in each frame, or at once through ForceLayout.
 * RunLayout gathers the active ones with their depth in the tree, sorts them, and makes three
 * passes through ApplyOne. Both lists are reused between runs, and layoutControllers is filled by
 * Register and Unregister.
 */
namespace Zaz.Engine;

public partial class Stage
{
    readonly List<Behaviour> layoutControllers = new();
    readonly List<(int Depth, int Order, Behaviour Controller)> layoutScratch = new();

    /// <summary>Lays out every shown element now instead of at the end of the frame (e.g. before measuring).</summary>
    public void ForceLayout() => RunLayout();

    void RunLayout()
    {
        if (layoutControllers.Count == 0) return;
        layoutScratch.Clear();
        for (int i = 0; i < layoutControllers.Count; i++)
        {
            var b = layoutControllers[i];
            if (!b.IsActiveAndEnabled || b.Element.IsDestroyed) continue;
            int depth = 0;
            for (var e = b.Element.Parent; e != null; e = e.Parent) depth++;
            layoutScratch.Add((depth, i, b));
        }
        // Parents first; on one element, in registration order.
        layoutScratch.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        // Self controllers go deepest first, so an inner one has been applied before those around
        // it.
        RunSelfControllers();
        for (int i = 0; i < layoutScratch.Count; i++)
            if (layoutScratch[i].Controller is not ILayoutSelfController) ApplyOne(layoutScratch[i].Controller);
        // Run again because the pass from parents to children may have changed what self
        // controllers depend on.
        RunSelfControllers();
    }

    void RunSelfControllers()
    {
        for (int i = layoutScratch.Count - 1; i >= 0; i--)
            if (layoutScratch[i].Controller is ILayoutSelfController) ApplyOne(layoutScratch[i].Controller);
    }

    void ApplyOne(Behaviour controller)
    {
        // Checked again, since an earlier ApplyLayout in this run may have disabled or destroyed
        // this one.
        if (!controller.IsActiveAndEnabled || controller.Element.IsDestroyed) return;
        try { ((ILayoutController)controller).ApplyLayout(); }
        catch (Exception ex) { Log.Error($"layout of {controller} failed: {ex}"); }
    }
}
