/*
 * Init puts one count in both the shared static and this instance, then in the label if set.
 */
using Zaz.Engine;

namespace Zaz.Client;

/// <summary>The draw pile and its counter.</summary>
public sealed class Paidun : Behaviour
{
    public static int LeftCards = 80;

    public Text? lefttxt;
    public int left = 80;

    public void Init(int num)
    {
        left = LeftCards = num;
        if (lefttxt != null) lefttxt.Content = num.ToString();
    }
}
