namespace Sniffpath.Game.Platform;

/// <summary>One promotional card of the house network: a picture (a sprite of the game's art) and two texts.</summary>
public sealed record HouseAdCard(string Id, string Sprite, string Title, string Body);

/// <summary>The game's own promotions, served in turn.</summary>
public static class HouseAdCards
{
    public static readonly IReadOnlyList<HouseAdCard> Promotions =
    [
        new("shop-dog", "dog2", "A new friend is waiting", "Collect coins in every level and bring a new dog home from the shop."),
        new("coins", "coin", "100 coins a level", "Every level you finish fills your purse. Spend it in the dog shop!"),
        new("levels", "star", "More levels to sniff out", "Cakes, bombs and monsters: how far can your nose go?"),
        new("shop-dog-fast", "dog5", "The keenest nose in town", "This one is in the shop too. Can you afford it?"),
    ];

    public static readonly HouseAdCard Rewarded =
        new("reward", "heart", "Watch to earn a reward", "Stay until the timer runs out to collect your reward.");
}
