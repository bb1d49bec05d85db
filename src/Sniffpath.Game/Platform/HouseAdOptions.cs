namespace Sniffpath.Game.Platform;

/// <summary>What the house network answers to a load.</summary>
public enum HouseAdMode
{
    /// <summary>Every load is filled with one of the game's own cards.</summary>
    Serve,

    /// <summary>Every load fails with an error (for tests).</summary>
    Fail,

    /// <summary>Every load ends with neither an ad nor an error (for tests).</summary>
    NoFill,
}

/// <summary>The house network's configuration. The defaults are what a player gets.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Ads off (the player asked for no ads): every load fails with a clear error.</summary>
    public bool Disabled { get; init; }

    public HouseAdMode Mode { get; init; } = HouseAdMode.Serve;

    /// <summary>How long initialization takes before its completion is delivered.</summary>
    public TimeSpan InitializeDelay { get; init; } = TimeSpan.FromMilliseconds(300);

    /// <summary>How long a load takes before its result is delivered.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromMilliseconds(600);

    /// <summary>How long after the network starts the first interstitial may be shown.</summary>
    public TimeSpan FirstInterstitialAfter { get; init; } = TimeSpan.FromMinutes(3);

    /// <summary>The shortest time between the starts of two interstitials.</summary>
    public TimeSpan InterstitialInterval { get; init; } = TimeSpan.FromMinutes(3);

    /// <summary>Game seconds before the close button of a full-screen ad can be pressed.</summary>
    public float CloseAfterSeconds { get; init; } = 3f;

    /// <summary>Game seconds a rewarded format must stay on screen to earn its reward.</summary>
    public float RewardAfterSeconds { get; init; } = 5f;

    public Reward Reward { get; init; } = new("coins", 10);


    /// <summary>How callbacks come back; by default on a worker thread of the network's own.</summary>
    public IAdCallbackDelivery? Delivery { get; init; }
}
