using Sniffpath.Engine;

namespace Sniffpath.Game.Platform;

/// <summary>
/// A house banner: a strip across the bottom (or top) of the screen showing one of the game's
/// cards. Like a real banner it shows itself as soon as it has loaded, unless it was hidden; a
/// hidden banner appears on <see cref="Show"/>. Callable from any thread: the strip itself is
/// built and removed on the main thread.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetwork network;
    private readonly object sync = new();
    private int generation;
    private bool loaded;
    private bool hidden;
    private bool destroyed;
    private HouseAdCard? card;
    private ResponseInfo? response;

    // Main thread only.
    private SceneObject? strip;
    private HouseAdCard? shownCard;
    private ResponseInfo? shownResponse;

    internal HouseBannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the strip is on screen (main thread).</summary>
    public bool IsOnScreen => strip is { IsAlive: true };

    /// <summary>The strip's scene object while it is on screen (main thread).</summary>
    public SceneObject? Strip => IsOnScreen ? strip : null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int ticket;
        lock (sync)
        {
            if (destroyed) return;
            ticket = ++generation;
        }
        network.LoadBanner(this, request, (newCard, newResponse, error) =>
        {
            lock (sync)
            {
                // A newer load or a destroy wins over this answer.
                if (destroyed || ticket != generation) return;
                if (error is null)
                {
                    loaded = true;
                    card = newCard;
                    response = newResponse;
                }
            }
            if (error is not null)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            OnBannerAdLoaded?.Invoke();
            network.RunOnMainThread(Refresh);
        });
    }

    public void Show()
    {
        lock (sync) hidden = false;
        network.RunOnMainThread(Refresh);
    }

    public void Hide()
    {
        lock (sync) hidden = true;
        network.RunOnMainThread(Refresh);
    }

    public void Destroy()
    {
        lock (sync) destroyed = true;
        network.RunOnMainThread(Refresh);
    }

    public ResponseInfo? GetResponseInfo()
    {
        lock (sync) return response;
    }

    /// <summary>Puts the strip up or takes it down to match the view's state (main thread).</summary>
    private void Refresh()
    {
        bool visible;
        HouseAdCard? current;
        ResponseInfo? currentResponse;
        lock (sync)
        {
            visible = loaded && !hidden && !destroyed;
            current = card;
            currentResponse = response;
        }
        // Each load brings a new response; a strip of an older one is replaced.
        var newAd = !ReferenceEquals(shownResponse, currentResponse);
        if (strip is { IsAlive: true } && (!visible || newAd))
        {
            network.World.Destroy(strip);
            strip = null;
        }
        if (!visible || current is null || strip is { IsAlive: true }) return;
        shownCard = current;
        shownResponse = currentResponse;
        strip = HouseAdWidgets.BuildBanner(network.World, current, Size, Position, OnStripClicked);
        if (!newAd) return;
        network.Deliver(() => OnAdImpressionRecorded?.Invoke());
        network.Deliver(() => OnAdPaid?.Invoke(new AdValue(0, HouseAdNetwork.Currency)));
    }

    /// <summary>A click on the strip opens the card full screen, as a banner opens its landing page (main thread).</summary>
    private void OnStripClicked()
    {
        network.Deliver(() => OnAdClicked?.Invoke());
        if (shownCard is null || !network.TryTakeScreen(this)) return;
        var overlay = HouseAdWidgets.BuildFullScreen(network.World, shownCard, "Ad", closeAfterSeconds: 0f, rewardAfterSeconds: null);
        overlay.Closed = () =>
        {
            network.ReleaseScreen(this);
            network.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
        };
        network.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
    }
}
