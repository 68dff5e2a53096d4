namespace Zaz.Engine;

/// <summary>
/// A component that sets the size or place of its element or its children once a frame, after LateUpdate. The
/// stage calls controllers parent first, so a child's controller sees the size its parent gave it.
/// </summary>
public interface ILayoutController
{
    void ApplyLayout();
}
