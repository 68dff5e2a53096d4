using Zaz.Client.Net;
using Zaz.Engine;

namespace Zaz.Client.Widgets;

/// <summary>
/// A hidden gesture: after seven drags of its element each further drag has a 1 in 15 chance to play
/// "eggs1" and sign in again.
/// </summary>
public sealed class EasterEgg : Behaviour, IBeginDragHandler, IDragHandler
{
    public const string Animation = "eggs1";
    public const int FreeDrags = 7;

    public int min;
    public AnimationPlayer? animator;

    /// <summary>The dice; tests give a fixed one.</summary>
    public Random Dice { get; set; } = Random.Shared;

    protected override void Awake() => animator ??= Element.GetComponent<AnimationPlayer>();

    /// <summary>One drag gesture on the element counts once.</summary>
    public void OnBeginDrag(PointerEventData eventData) => Drag();

    /// <summary>Makes the element the drag's target; the moves themselves do not count.</summary>
    public void OnDrag(PointerEventData eventData) { }

    public void Drag()
    {
        min++;
        if (min <= FreeDrags || Dice.Next(0, 15) != 5) return;
        animator?.Play(Animation);
        this.Connection()?.SendUserLogin();
        min = 0;
    }
}
