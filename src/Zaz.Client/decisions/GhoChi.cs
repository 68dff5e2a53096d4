/*
 * Makes the table's current chi chooser reachable through a static field while the component
 * lives.
 */
using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The chi chooser of the table.</summary>
public sealed class GhoChi : Behaviour
{
    public static GhoChi? instance;

    public Element? chi;
    public Element? cancel;
    public Element? selecting;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own reference, so a successor's is kept.
        if (instance == this) instance = null;
    }

    public static void Select(int thecard, string[] chis) { }

    public static void Disabel() { }

    public void CancelSelect() { }
}
