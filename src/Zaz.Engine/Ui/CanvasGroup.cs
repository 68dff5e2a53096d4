namespace Zaz.Engine;

/// <summary>Fades an element and everything under it, and can make the subtree ignore the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0, 1); }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Takes no part in the alpha and raycast settings of the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
