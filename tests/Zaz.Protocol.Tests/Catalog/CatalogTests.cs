using System.Reflection;
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Tests.Catalog;

public class CatalogTests
{
    public static TheoryData<Type> Catalogs => new() { typeof(GameCommands), typeof(GameKeys) };

    private static IEnumerable<(string Name, string Value)> Names(Type catalog) =>
        catalog.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    // Two constants with one value are two names for one thing, or one of them is misspelt; names that differ
    // only in case would be as easy to mix up.
    [Theory]
    [MemberData(nameof(Catalogs))]
    public void No_two_constants_of_a_catalog_share_a_value(Type catalog)
    {
        var names = Names(catalog).ToList();
        Assert.NotEmpty(names);
        var shared = names.GroupBy(n => n.Value, StringComparer.OrdinalIgnoreCase)
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(n => n.Name)) + " = \"" + g.Key + "\"");
        Assert.Empty(shared);
    }

    [Theory]
    [InlineData("hu", "GHZHuCard")]
    [InlineData("qing", "GHZQingCard")]
    [InlineData("wei", "GHZWeiCard")]
    [InlineData("Piao", "GHZPiaoCard")]
    [InlineData("peng", GameCommands.GHZPengCard)]
    [InlineData("chi", GameCommands.GHZChiCard)]
    [InlineData("", "GHZCard")]
    public void An_offered_action_is_sent_as_its_capitalised_command(string action, string command) =>
        Assert.Equal(command, GameCommands.ActionCommand(action));
}
