using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>
/// The handling the ad components share: the decision order of a load result and the six
/// handlers of a full-screen ad. Handlers run on the thread that delivers the event; each writes
/// its status line first, then runs what the component passed for that event.
/// </summary>
internal static class AdHandlers
{
    /// <summary>Writes the result line of a load: error (with its message), no ad, or loaded. True when an ad came.</summary>
    public static bool Loaded(AdStatusLines lines, Action<string> print, object? ad, LoadAdError? error)
    {
        if (error is not null)
        {
            print(lines.LoadError + error.Message);
            return false;
        }
        if (ad is null)
        {
            print(lines.NoAd!);
            return false;
        }
        print(lines.Loaded);
        return true;
    }

    public static void RegisterFullScreen(IFullScreenAd ad, AdStatusLines lines, Action<string> print,
        Action? opened = null, Action? closed = null, Action? clicked = null)
    {
        ad.OnAdPaid += value => print(lines.PaidLine(value));
        ad.OnAdImpressionRecorded += () => print(lines.Impression);
        ad.OnAdClicked += () =>
        {
            print(lines.Click);
            clicked?.Invoke();
        };
        ad.OnAdFullScreenContentOpened += () =>
        {
            print(lines.Opened);
            opened?.Invoke();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            print(lines.Closed);
            closed?.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error => print(lines.FailedToShow + error?.Message);
    }
}
