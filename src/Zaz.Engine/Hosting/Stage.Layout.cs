namespace Zaz.Engine;

public partial class Stage
{
    /// <summary>Lays out every shown element now instead of at the end of the frame (e.g. before measuring).</summary>
    public void ForceLayout() => RunLayout();

    void RunLayout()
    {
        for (int i = 0; i < roots.Count; i++) Layout(roots[i]);
    }

    void Layout(Element e)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return;
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutController controller) continue;
            if (components[i] is Behaviour { Enabled: false }) continue;
            try { controller.ApplyLayout(); }
            catch (Exception ex) { Log.Error($"layout of {components[i]} failed: {ex}"); }
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Layout(children[i]);
    }
}
