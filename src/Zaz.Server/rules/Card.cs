namespace Zaz.Server.Rules;

/// <summary>Card codes 1..10 are small one to ten, 11..20 big one to ten.</summary>
public static class Card
{
    public const int Min = 1;
    public const int Max = 20;
    public const int Kinds = 20;
    public const int CopiesEach = 4;
    public const int Total = Kinds * CopiesEach;

    public static bool IsValid(int card) => card is >= Min and <= Max;

    public static bool IsBig(int card) => card > 10;

    /// <summary>One to ten within its size.</summary>
    public static int Value(int card) => (card - 1) % 10 + 1;

    /// <summary>The code mod 10; a ten has face 0.</summary>
    public static int Face(int card) => card % 10;

    public static bool IsRed(int card) => Face(card) is 2 or 7 or 0;

    /// <summary>The same value in the other size.</summary>
    public static int Counterpart(int card) => IsBig(card) ? card - 10 : card + 10;

    /// <summary>The code of a value in the size of <paramref name="sameSizeAs"/>, or 0 if the value is off the row.</summary>
    public static int OfValue(int sameSizeAs, int value) =>
        value is < 1 or > 10 ? 0 : (IsBig(sameSizeAs) ? 10 : 0) + value;
}
