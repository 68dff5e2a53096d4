using System.Numerics;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// Where a screen wants the floating hint when it is in front: a screen whose middle holds what must stay
/// readable (the room's scores) moves the hint over something that can wait, such as its title.
/// </summary>
public sealed class HintPlace : Behaviour
{
    /// <summary>The anchor and pivot of the hint on the hint layer.</summary>
    public Vector2 Anchor = new(0.5f, 1f);

    /// <summary>The hint's offset from <see cref="Anchor"/>.</summary>
    public Vector2 Offset;

    public void Apply(Element hint)
    {
        hint.SetAnchors(Anchor, Anchor);
        hint.Pivot = Anchor;
        hint.AnchoredPosition = Offset;
    }
}
