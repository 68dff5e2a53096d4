using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Shop;

/// <summary>"Shop": the packs of room cards on sale, with final prices; the client computes nothing.</summary>
public sealed class ShopModule : ICommandModule
{
    private readonly RoomCardOptions _cards;

    public ShopModule(RoomCardOptions cards) => _cards = cards;

    public void RegisterCommands(CommandRouter router) => router.Register(GameCommands.Shop, Shop);

    private ValueTask Shop(CommandContext context)
    {
        var packs = _cards.Packs;
        context.ReplySuccess(new ShopPacks([.. packs.Select(p => p.Cards)], [.. packs.Select(p => p.Price)], [.. packs.Select(p => p.Discount)]).ToObject());
        return ValueTask.CompletedTask;
    }
}
