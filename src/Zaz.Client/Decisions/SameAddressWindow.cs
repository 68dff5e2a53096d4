using Zaz.Engine;

namespace Zaz.Client.Decisions;

/// <summary>
/// The same-address consent window "sameip". Nothing opens it: same-address warnings reach the players through
/// the location window. Its choices send nothing; after an answer it waits for the others.
/// </summary>
public sealed class SameAddressWindow : Behaviour
{
    public const string WindowName = "sameip";
    public const string WaitingText = "等待其他人选择";

    public Text? txt;
    public Button? yes;
    public Button? no;

    public void ChooseYes() => Log.Info("same-address consent: yes (nothing is sent)");

    public void ChooseNo() => Log.Info("same-address consent: no (nothing is sent)");

    /// <summary>What the window shows once its answer was taken.</summary>
    public void WaitForOthers()
    {
        if (txt != null) txt.Content = WaitingText;
        if (yes != null) yes.Interactable = false;
        if (no != null) no.Interactable = false;
    }
}
