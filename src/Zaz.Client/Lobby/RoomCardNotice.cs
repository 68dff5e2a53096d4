using System.Collections;
using System.Globalization;
using Zaz.Engine;

namespace Zaz.Client.Lobby;

/// <summary>The room-card notice: shows the change of the balance and closes itself 2 seconds after it opens.</summary>
public sealed class RoomCardNotice : Behaviour
{
    public const string WindowName = "charge";
    public const float ShownSeconds = 2f;

    /// <summary>The text that shows the change is the window's fifth child.</summary>
    public const int TextChild = 4;

    protected override void Start() => StartCoroutine(Closing());

    IEnumerator Closing()
    {
        yield return new WaitForSeconds(ShownSeconds);
        Element.Destroy();
    }

    /// <summary>"+5张" for a rise; a fall would read "-5张".</summary>
    public void SetNum(int card)
    {
        var text = Element.GetChild(TextChild)?.GetComponent<Text>();
        if (text != null) text.Content = (card > 0 ? "+" : "") + card.ToString(CultureInfo.InvariantCulture) + "张";
    }
}
