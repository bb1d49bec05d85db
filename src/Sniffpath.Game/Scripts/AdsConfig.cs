using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// The ad unit identifiers of the ads controller, one per format: a data asset of content
/// (<c>content/config/ads.json</c>). Nothing here has a value of its own; content supplies them all.
/// </summary>
public sealed class AdsConfig : IAsset
{
    public string _android_bannerUnit = "";
    public string _android_rewardUnit = "";
    public string _android_interestUnit = "";
    public string android_openAdsUnit = "";

    public AdsConfig()
    {
    }

    public AdsConfig(string assetName) => AssetName = assetName;

    /// <summary>The asset's name; the content loader names it after its file.</summary>
    public string AssetName { get; set; } = "";
}
