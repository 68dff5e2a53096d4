/*
 * Publishes the table's current action board in a static field, from Awake until OnDestroy.
 */
using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The action board of the table.</summary>
public sealed class GhoActions : Behaviour
{
    public static GhoActions? instance;

    public Element? btn;
    public Element? actions;
    public List<Sprite?> words = [];
    public int pengcancard;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer board may already hold the field, and its reference must stay.
        if (instance == this) instance = null;
    }

    public static void Enable() { }

    public static void Disable() { }

    public static void EnbaleFromVideo(Gho.SelectBoard board) { }

    public void Cancel() { }
}
