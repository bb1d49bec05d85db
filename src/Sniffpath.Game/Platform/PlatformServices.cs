using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>Registers the game's own platform services with a world, before its first scene loads.</summary>
public static class PlatformServices
{
    /// <summary>
    /// Registers the house ad network (off when <paramref name="noAds"/>) as the world's
    /// <see cref="IAdService"/> and JSON-lines analytics in <paramref name="dataFolder"/> as its
    /// <see cref="IAnalyticsService"/>. Returns the network, which hears window focus through the
    /// world's app state and is disposed with the world. Headless
    /// runs that must repeat exactly pass <see cref="ImmediateDelivery"/>, so no worker thread decides timing.
    /// </summary>
    public static HouseAdNetwork Install(World world, string dataFolder, bool noAds, IAdCallbackDelivery? delivery = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var network = new HouseAdNetwork(world, new HouseAdOptions { Disabled = noAds, Delivery = delivery });
        world.SetService<IAdService>(network);
        world.SetService<IAnalyticsService>(JsonLinesAnalytics.InDataFolder(dataFolder, world.Clock));
        return network;
    }
}
