/*
 * Declares the player card's two entry points, which share the identity arguments; one adds
 * showgift, the other tseat and location.
 */
using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the player card keeps its window's name
/// <summary>The player card.</summary>
public sealed class info : Behaviour
{
    public void Set(string Name, int sex, string headurl, string id, string ip, bool showgift) { }

    public void SetWithGift(string Name, int sex, string headurl, string id, string ip, int tseat, string location) { }
}
#pragma warning restore CS8981
