using Zaz.Client.Shell;
using System.Globalization;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>The table's clock: the device's local time in its short format.</summary>
public sealed class TableClock : Behaviour
{
    DateTime Now() => this.Platform().LocalNow();

    Text? text;

    protected override void FixedUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        var shown = Now().ToString("t", CultureInfo.CurrentCulture);
        if (text.Content != shown) text.Content = shown;
    }
}
