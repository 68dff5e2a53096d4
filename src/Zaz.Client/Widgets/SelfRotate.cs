using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>
/// Turns the element at a constant rate, in degrees per second about its own x, y and z axes. The canvas is
/// flat, so a turn about x or y shows as the element's height or width narrowing and widening.
/// </summary>
public sealed class SelfRotate : Behaviour
{
    public Vector3 rotate;

    float aboutX;
    float aboutY;
    Vector2 baseScale = Vector2.One;

    protected override void Start() => baseScale = Element.LocalScale;

    protected override void Update()
    {
        float dt = Stage?.Time.DeltaTime ?? 0;
        if (rotate.Z != 0) Element.LocalRotation = (Element.LocalRotation + rotate.Z * dt) % 360f;
        if (rotate.X == 0 && rotate.Y == 0) return;
        aboutX = (aboutX + rotate.X * dt) % 360f;
        aboutY = (aboutY + rotate.Y * dt) % 360f;
        Element.LocalScale = new Vector2(baseScale.X * MathF.Cos(aboutY * MathF.PI / 180f), baseScale.Y * MathF.Cos(aboutX * MathF.PI / 180f));
    }
}
