namespace Zaz.Client.Platform;

/// <summary>Opens a web address in the user's browser. Only http and https addresses are ever passed.</summary>
public interface IBrowserLauncher
{
    /// <returns>False when no browser could be started.</returns>
    bool Open(Uri address);
}
