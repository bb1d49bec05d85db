namespace Sniffpath.Game.Platform;

/// <summary>What an ad earned: <see cref="Value"/> in micro-units of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>A reward granted by a rewarded format.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>What the network answered to a load: which response and which adapter served it.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName, string Creative)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName}, Creative: {Creative} }}";
}

public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>The state of each adapter after initialization, by adapter name.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterState> adapters)
{
    public IReadOnlyDictionary<string, AdapterState> Adapters { get; } = adapters;
}

/// <summary>A banner size in density-independent pixels (the standard banner is 320 x 50).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
