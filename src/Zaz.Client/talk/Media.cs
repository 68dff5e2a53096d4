using Zaz.Engine;

namespace Zaz.Client;

/// <summary>Table talk shown at the seats, and the talk button.</summary>
public sealed class Media : Behaviour
{
    public static Media? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Interaction(int type, int seat, object value) { }
}
