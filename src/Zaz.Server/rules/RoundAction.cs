namespace Zaz.Server.Rules;

/// <summary>An answer to a choice board.</summary>
public enum RoundAction
{
    Cancel,
    Chi,
    Peng,
    Hu,
}
