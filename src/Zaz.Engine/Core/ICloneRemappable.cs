namespace Zaz.Engine;

/// <summary>A value held by a component that must be copied, with its element references remapped, on clone.</summary>
public interface ICloneRemappable
{
    object CloneRemapped(CloneMap map);
}
