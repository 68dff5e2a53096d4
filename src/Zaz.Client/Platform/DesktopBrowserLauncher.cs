namespace Zaz.Client.Platform;

/// <summary>The desktop's browser, handed in by the app as the function that opens an address.</summary>
public sealed class DesktopBrowserLauncher(Func<Uri, bool> open) : IBrowserLauncher
{
    public bool Open(Uri address) => DesktopNativeBridge.TryWebAddress(address.OriginalString, out var checkedAddress) && open(checkedAddress);
}
