using System.Collections;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk;

/// <summary>
/// Items thrown between seats. Its children are templates: "d" + n, the flying item n, and n itself, the burst
/// at the target; a copy of each is made per throw.
/// </summary>
public sealed class ThrownItems : Behaviour
{
    public const float FlightSeconds = 1f;
    public const string ItemPrefix = "d";

    /// <summary>Throws item <paramref name="num"/> from one seat's head to another's; the burst starts at once.</summary>
    public void Go(int from, int to, int num)
    {
        var window = Element.Parent;
        var fromHead = window?.Find("players/" + from + "/info/head");
        var toHead = window?.Find("players/" + to + "/info/head");
        if (fromHead == null || toHead == null) return;
        var a = fromHead.WorldPosition;
        var b = toHead.WorldPosition;

        var item = Element.FindChild(ItemPrefix + num);
        if (item != null)
        {
            var flying = item.Clone(Element);
            flying.Name = item.Name + "_";
            flying.WorldPosition = a;
            flying.SetActive(true);
            Tween.MoveTo(flying, b, FlightSeconds, Ease.CubicInOut);
            StartCoroutine(FadeAndRemove(flying));
        }

        var burst = Element.FindChild(num.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (burst != null)
        {
            var copy = burst.Clone(Element);
            copy.Name = burst.Name + "_";
            copy.WorldPosition = b;
            copy.SetActive(true);
        }
    }

    static IEnumerator FadeAndRemove(Element flying)
    {
        yield return new WaitForSeconds(0.8f);
        SetAlpha(flying, 0.8f);
        yield return new WaitForSeconds(0.1f);
        SetAlpha(flying, 0.4f);
        yield return new WaitForSeconds(0.1f);
        if (flying.Alive) flying.Destroy();
    }

    static void SetAlpha(Element element, float alpha)
    {
        if (element.Alive && element.GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, alpha);
    }
}

/// <summary>
/// The frames of a burst: a sound at the start, then each frame in turn, the last one held and faded out, and
/// the burst copy (this element's parent) removed.
/// </summary>
public sealed class GiftFlight : Behaviour
{
    public float delay;
    public float space = 0.1f;
    public float enddelay = 0.3f;
    public Sprite?[] anim = [];

    /// <summary>The names of <see cref="anim"/>'s pictures in the stage's sprites, for a flight built by a template.</summary>
    public string[] frames = [];
    public string sound = "";
    public int index;

    Image? Picture => Element.GetComponent<Image>();

    protected override void Start()
    {
        if (anim.Length == 0) anim = [.. frames.Select(this.Sprites().Get)];
        if (sound.Length > 0) this.Live<Core>()?.PlayOneShot("Voice/" + sound);
        StartCoroutine(Frames());
    }

    IEnumerator Frames()
    {
        yield return new WaitForSeconds(delay);
        while (index < anim.Length)
        {
            if (Picture is { } picture)
            {
                picture.Sprite = anim[index];
                picture.Color = Color.White;
            }
            index++;
            if (index < anim.Length) yield return new WaitForSeconds(space);
        }
        yield return new WaitForSeconds(enddelay);
        Tween.ValueTo(Element, 1, 0, 1f, Ease.Linear).OnUpdate(Element, nameof(Alpha));
        yield return new WaitForSeconds(1f);
        var copy = Element.Parent;
        if (copy != null && copy.Alive) copy.Destroy();
    }

    public void Alpha(float a)
    {
        if (Picture is { } picture) picture.Color = new Color(1, 1, 1, a);
    }
}
