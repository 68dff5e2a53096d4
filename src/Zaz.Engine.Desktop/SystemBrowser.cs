using System.Diagnostics;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Opens a web address in the user's browser (xdg-open, open, or the shell on Windows). Only absolute
/// http and https addresses are passed on, as one argument, so an address can never become a command
/// or a local file.
/// </summary>
public sealed class SystemBrowser(ILog? log = null)
{
    readonly ILog log = log ?? ConsoleLog.Shared;

    /// <summary>How a process is started; replaced in tests.</summary>
    public Func<ProcessStartInfo, bool> Start { get; init; } = DefaultStart;

    public static bool IsWebAddress(Uri? address) =>
        address is { IsAbsoluteUri: true } && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(address.Host);

    /// <returns>False when the address is refused or no browser could be started.</returns>
    public bool Open(Uri address)
    {
        if (!IsWebAddress(address))
        {
            log.Warn($"not opened in the browser (only http and https addresses are): {address}");
            return false;
        }
        var info = StartInfo(address);
        try
        {
            return Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"the browser could not be started: {e.Message}");
            return false;
        }
    }

    public bool Open(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Open(uri) : RefuseText(address);

    bool RefuseText(string address)
    {
        log.Warn($"not opened in the browser (not an address): {address}");
        return false;
    }

    /// <summary>The command for this system, with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string url = address.AbsoluteUri;
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            // The shell opens the registered browser; no command line is parsed.
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        return info;
    }

    static bool DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
