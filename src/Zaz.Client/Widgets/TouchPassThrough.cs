using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>A touch filter: with <see cref="ignore"/> set, touches pass through the element to what lies below.</summary>
public sealed class TouchPassThrough : Behaviour, IRaycastFilter
{
    public bool ignore;

    public bool IsRaycastLocationValid(Vector2 canvasPoint) => !ignore;
}
