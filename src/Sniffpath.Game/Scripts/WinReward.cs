using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// The reward line of the win panel: next pays for every level but the last one (which returns to
/// the menu), so on the last level the line says so instead of promising coins.
/// </summary>
public class WinReward : Component
{
    public Text? reward;
    public SceneObject? coinIcon;
    public string rewardText = "+100";
    public string lastLevelText = "Every level done!";

    private System.Numerics.Vector3? besideCoin;

    protected override void OnEnable()
    {
        if (!Refer.IsLive || reward is null) return;
        var data = Refer.instance!.currentData;
        var last = data.currentLevel >= Refer.instance.levels.Length - 1;
        reward.text = last ? lastLevelText : rewardText;
        coinIcon?.SetActive(!last);
        // The amount sits beside the coin; the line without a coin is centred on the panel.
        besideCoin ??= reward.Transform.LocalPosition;
        reward.Transform.LocalPosition = last ? besideCoin.Value with { X = 0 } : besideCoin.Value;
    }
}
