using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// Asks the live ads controller for an app-open ad when its scene starts, so that coming back to
/// the window can show one. Goes through the controller's instance, never a scene copy that is
/// about to remove itself.
/// </summary>
public class AppOpenAdLoader : Component
{
    protected override void OnStart()
    {
        if (AdsController.instance is { IsAlive: true } ads) ads.RequestAndLoadAppOpenAd();
        else World.Log.Info("No ads controller is running; no app-open ad was requested.");
    }
}
