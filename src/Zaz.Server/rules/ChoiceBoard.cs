using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// The choice offered to one seat on <see cref="Card"/> (0 for the dealer's hu on his own dealt hand).
/// <see cref="Chis"/> lists every chi option as "X,a,b": the taken card, then two hand cards.
/// </summary>
public sealed record ChoiceBoard(int Seat, int Card, bool Hu, bool Peng, ImmutableArray<string> Chis)
{
    public bool Chi => !Chis.IsDefaultOrEmpty;

    /// <summary>Action names as the client spells them, hu first.</summary>
    public ImmutableArray<string> Actions
    {
        get
        {
            var actions = ImmutableArray.CreateBuilder<string>();
            if (Hu)
                actions.Add("hu");
            if (Peng)
                actions.Add("peng");
            if (Chi)
                actions.Add("chi");
            return actions.ToImmutable();
        }
    }

    /// <summary>The card of each action, parallel to <see cref="Actions"/>.</summary>
    public ImmutableArray<int> Cards => [.. Actions.Select(_ => Card)];

    public bool Offers(RoundAction action) => action switch
    {
        RoundAction.Hu => Hu,
        RoundAction.Peng => Peng,
        RoundAction.Chi => Chi,
        _ => true,
    };

    public bool Equals(ChoiceBoard? other) =>
        other is not null && Seat == other.Seat && Card == other.Card && Hu == other.Hu && Peng == other.Peng
        && Chis.SequenceEqual(other.Chis);

    public override int GetHashCode() => HashCode.Combine(Seat, Card, Hu, Peng, Chis.Length);
}
