namespace Zaz.Engine;

/// <summary>Brings behaviours in line with whether their element is shown on a stage.</summary>
internal static class Lifecycle
{
    /// <summary>After a change of active flag or parent: awake, enable or disable the subtree's behaviours.</summary>
    public static void Refresh(Element root)
    {
        // Collected first: callbacks may change the tree while this runs.
        var behaviours = new List<Behaviour>();
        Collect(root, behaviours);
        foreach (var b in behaviours) RefreshBehaviour(b);
    }

    public static void RefreshBehaviour(Behaviour b)
    {
        if (b.Destroyed) return;
        var element = b.Element;
        bool shown = IsShownOnStage(element);
        if (shown && !b.Awoken)
        {
            b.Awoken = true;
            b.Run(Callback.Awake);
            if (b.Destroyed) return;
            shown = IsShownOnStage(element);
        }
        bool live = shown && b.Enabled;
        if (live && b.Live && b.RegisteredStage != element.Stage)
        {
            b.RegisteredStage?.Unregister(b);
            element.Stage!.Register(b);
            b.RegisteredStage = element.Stage;
        }
        if (live == b.Live)
        {
            if (!shown) b.StopAllCoroutines();
            return;
        }
        b.Live = live;
        if (live)
        {
            element.Stage!.Register(b);
            b.RegisteredStage = element.Stage;
            b.Run(Callback.OnEnable);
        }
        else
        {
            b.RegisteredStage?.Unregister(b);
            if (!shown) b.StopAllCoroutines();
            b.Run(Callback.OnDisable);
        }
    }

    /// <summary>Runs OnDisable and OnDestroy for a destroyed subtree and takes it out of the tree.</summary>
    public static void DestroyNow(Element root)
    {
        var behaviours = new List<Behaviour>();
        Collect(root, behaviours);
        foreach (var b in behaviours)
        {
            if (b.Destroyed) continue;
            b.StopAllCoroutines();
            if (b.Live)
            {
                b.Live = false;
                b.RegisteredStage?.Unregister(b);
                b.Run(Callback.OnDisable);
            }
            b.Destroyed = true;
            if (b.Awoken) b.Run(Callback.OnDestroy);
            b.RegisteredStage = null;
        }
        root.RemoveDestroyed();
    }

    static bool IsShownOnStage(Element element) => element.Stage != null && !element.IsDestroyed && element.ActiveInHierarchy;

    static void Collect(Element element, List<Behaviour> into)
    {
        foreach (var component in element.Components)
            if (component is Behaviour b) into.Add(b);
        foreach (var child in element.Children) Collect(child, into);
    }
}
