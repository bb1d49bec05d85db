using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// One entry of the dog shop: for sale with its price, owned (with a use button) or in use. Every
/// store of the save record notifies all entries, so they change their looks together.
/// </summary>
public class DogItem : Component
{
    public const string NotEnoughCoin = "Not enough Coin !";
    public const string UnlockSuccess = "Unlock successfuly !";

    public int myID;
    public SceneObject? uses;
    public SceneObject? unlock;
    public SceneObject? used;
    public SceneObject? use;
    public int cost;
    public Text? costText;
    /// <summary>The coin beside the price; it becomes <see cref="lockedIcon"/> while the purse is short of the price.</summary>
    public Image? costIcon;
    public Sprite? lockedIcon;
    /// <summary>The buy button, dimmed while the purse is short of the price (a lock and a dimmer look, not only a colour).</summary>
    public Image? costButton;

    private static readonly Color TooDearTint = new(150, 150, 150);
    private Sprite? coinSprite;

    private bool subscribed;

    protected override void OnEnable()
    {
        UpDateStatus();
    }

    protected override void OnStart()
    {
        UpDateStatus();
        if (!Refer.IsLive) return;
        Refer.instance!.OnDataUpdated += DataUpdated;
        subscribed = true;
    }

    // The registry outlives the menu scene; unsubscribing keeps it from calling a destroyed entry.
    protected override void OnDestroyed()
    {
        if (subscribed && Refer.instance is { } refer) refer.OnDataUpdated -= DataUpdated;
        subscribed = false;
    }

    public void DataUpdated(DataSaved data)
    {
        UpDateStatus();
    }

    public void UpDateStatus()
    {
        if (!Refer.IsLive) return;
        var data = Refer.instance!.currentData;
        if (!data.currentDogUnlockId.Contains(myID))
        {
            uses?.SetActive(false);
            unlock?.SetActive(true);
            if (costText is not null) costText.text = cost.ToString(CultureInfo.InvariantCulture);
            ShowAffordable(data.currentCoin >= cost);
        }
        else if (myID == data.dogSelectedId)
        {
            uses?.SetActive(true);
            unlock?.SetActive(false);
            used?.SetActive(true);
            use?.SetActive(false);
        }
        else
        {
            uses?.SetActive(true);
            unlock?.SetActive(false);
            used?.SetActive(false);
            use?.SetActive(true);
        }
    }

    private void ShowAffordable(bool affordable)
    {
        if (costIcon is not null)
        {
            if (!ReferenceEquals(costIcon.sprite, lockedIcon)) coinSprite = costIcon.sprite;
            costIcon.sprite = affordable || lockedIcon is null ? coinSprite : lockedIcon;
        }
        if (costButton is not null) costButton.color = affordable ? Color.White : TooDearTint;
    }

    public void UseClick()
    {
        if (!Refer.IsLive) return;
        var refer = Refer.instance!;
        var data = refer.currentData;
        if (myID != data.dogSelectedId && data.currentDogUnlockId.Contains(myID))
        {
            data.dogSelectedId = myID;
            refer.SaveData();
        }
    }

    /// <summary>
    /// Buys the dog if the coins suffice. A dog that is owned already is not sold again: the buy
    /// button's action runs 0.2 s after the press, so a quick second press would otherwise arrive
    /// after the first purchase and charge the price twice.
    /// </summary>
    public void UnlockClick()
    {
        if (!Refer.IsLive) return;
        var refer = Refer.instance!;
        var data = refer.currentData;
        if (data.currentDogUnlockId.Contains(myID)) return;
        if (data.currentCoin < cost)
        {
            ShowToast(NotEnoughCoin);
            return;
        }
        data.currentDogUnlockId.Add(myID);
        data.currentCoin -= cost;
        refer.SaveData();
        ShowToast(UnlockSuccess);
    }

    private void ShowToast(string text)
    {
        if (Message.IsLive) Message.instance!.ShowMessage(text);
        else World.Log.Info($"The shop has no toast to show \"{text}\".");
    }
}
