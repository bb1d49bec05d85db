/*
 * Checks buying, choosing and displaying dogs in the menu's shop, mostly by pressing buttons in a
 * MenuScene whose starting record a callback can alter. Each result is checked on up to three
 * levels: the live record in m.Data, the text stored under Refer.DataKey, and what the entries
 * show. Look and PriceLook turn an entry's flags and sprites into short words, so that a whole row
 * of dogs can be compared at once. Entries and coin text are refreshed by a store, so tests that
 * edit m.Data directly must call SaveData before they look.
 */
using Sniffpath.Engine;

namespace Sniffpath.Game.Tests.Menu;

/// <summary>The dog shop of the shipped menu, through its buy and use buttons.</summary>
public class ShopTests
{
    private const string Shop = "Canvas/Dogs";

    /// <summary>
    /// Reduces four active flags to one word. Combinations that contradict each other, such as
    /// unlock and uses both active or both inactive, end as "mixed", so a half-refreshed entry
    /// cannot pass for a valid one.
    /// </summary>
    private static string Look(DogItem dog)
    {
        if (dog.unlock!.ActiveSelf && !dog.uses!.ActiveSelf) return "for sale";
        if (dog.uses!.ActiveSelf && !dog.unlock.ActiveSelf)
        {
            if (dog.used!.ActiveSelf && !dog.use!.ActiveSelf) return "in use";
            if (!dog.used.ActiveSelf && dog.use!.ActiveSelf) return "owned";
        }
        return "mixed";
    }

    private static string[] Looks(MenuScene m) => Enumerable.Range(0, 6).Select(i => Look(m.Dog(i))).ToArray();

    [Fact]
    public void A_new_record_shows_dog_0_in_use_and_every_other_dog_for_sale_with_its_price()
    {
        using var m = new MenuScene().Ready();
        Assert.Equal("0", m.Coins);
        m.PressAndWait(Shop);
        Assert.True(m["Panels/Shop"].ActiveSelf);
        Assert.Equal(["in use", "for sale", "for sale", "for sale", "for sale", "for sale"], Looks(m));
        var prices = Enumerable.Range(1, 5).Select(i => m.Dog(i)).ToList();
        Assert.All(prices, d => Assert.Equal(d.cost.ToString(), d.costText!.text));
        // Compares the prices with their sorted copy, so they must not fall from dog 1 to dog 5;
        // equal neighbours would pass.
        Assert.Equal(prices.Select(d => d.cost).Order(), prices.Select(d => d.cost));
        Assert.InRange(prices[0].cost, 100, 500);
    }

    /// <summary>"coin" or "lock" beside the price, and whether the buy button is drawn dimmed.</summary>
    private static string PriceLook(DogItem dog) =>
        $"{dog.costIcon!.sprite!.AssetName}{(dog.costButton!.color.R < 255 ? " dimmed" : "")}";

    [Fact]
    public void A_price_the_purse_does_not_cover_shows_a_lock_and_a_dimmed_button_until_the_coins_are_there()
    {
        using var m = new MenuScene(r => r.currentCoin = 450).Ready();
        m.PressAndWait(Shop);
        var prices = Enumerable.Range(1, 5).Select(i => m.Dog(i)).ToList();
        // The rest of the test leans on this price: 450 covers dog 1 alone, and buying it leaves
        // 150, too little for the others.
        Assert.Equal(300, prices[0].cost);
        Assert.Equal(["coin", "lock dimmed", "lock dimmed", "lock dimmed", "lock dimmed"], prices.Select(PriceLook));

        // Buying the one it covers leaves too little for the rest; every store tells every entry.
        m.PressAndWait("Panels/Shop/Frame/Dog1/ForSale/Buy");
        Assert.Equal("owned", Look(m.Dog(1)));
        Assert.All(prices.Skip(1), d => Assert.Equal("lock dimmed", PriceLook(d)));

        // Dog 5 has the highest price, so a purse of that size covers every dog still for sale.
        // The SaveData call that follows is what makes the entries look again.
        m.Data.currentCoin = prices[^1].cost;
        Refer.instance!.SaveData();
        Assert.All(prices.Skip(1), d => Assert.Equal("coin", PriceLook(d)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_at_exactly_the_price_succeeds_and_one_coin_short_fails(int coinsOverPrice, bool bought)
    {
        // The price is needed to build the starting record, before a scene exists, so it is read
        // from the prototype. With 0 the purse equals the price and ends at 0; with -1 it is one
        // coin short and must stay untouched.
        var price = MenuScene.Prototype("Panels/Shop/Frame/Dog2").GetComponent<DogItem>()!.cost;
        using var m = new MenuScene(r => r.currentCoin = price + coinsOverPrice).Ready();
        m.PressAndWait(Shop);
        // Kept to show that a refused purchase leaves the stored text exactly as it was.
        var storedBefore = m.World.Store!.GetString(Refer.DataKey);
        m.PressAndWait("Panels/Shop/Frame/Dog2/ForSale/Buy");

        Assert.True(m.Toast.ActiveSelf);
        if (bought)
        {
            Assert.Equal("Unlock successfuly !", m.ToastText);
            Assert.Equal(0, m.Data.currentCoin);
            Assert.Equal([0, 2], m.Data.currentDogUnlockId);
            Assert.Equal(0, m.Data.dogSelectedId);
            Assert.Equal("0", m.Coins);
            Assert.Equal("owned", Look(m.Dog(2)));
            Assert.Contains("\"currentDogUnlockId\":[0,2]", m.World.Store.GetString(Refer.DataKey));
        }
        else
        {
            Assert.Equal("Not enough Coin !", m.ToastText);
            Assert.Equal(price - 1, m.Data.currentCoin);
            Assert.Equal([0], m.Data.currentDogUnlockId);
            Assert.Equal((price - 1).ToString(), m.Coins);
            Assert.Equal("for sale", Look(m.Dog(2)));
            Assert.Equal(storedBefore, m.World.Store.GetString(Refer.DataKey));
        }
        m.World.RunSeconds(2.1f);
        Assert.False(m.Toast.ActiveSelf);
    }

    [Fact]
    public void Buying_does_not_choose_the_dog_and_using_it_moves_the_in_use_mark_in_the_same_frame()
    {
        using var m = new MenuScene(r => r.currentCoin = 5000).Ready();
        m.PressAndWait(Shop);
        m.PressAndWait("Panels/Shop/Frame/Dog3/ForSale/Buy");
        Assert.Equal(3, m.Data.currentDogUnlockId[^1]);
        Assert.Equal(0, m.Data.dogSelectedId);
        Assert.Equal(["in use", "for sale", "for sale", "owned", "for sale", "for sale"], Looks(m));

        // Pressed without the wait of PressAndWait: RunUntil stops as soon as the id is 3, so the
        // looks are read at that moment and a refresh that came a frame later would fail.
        m["Panels/Shop/Frame/Dog3/Owned/Use"].Press();
        Assert.True(m.World.RunUntil(() => m.Data.dogSelectedId == 3, 1f));
        Assert.Equal(["owned", "for sale", "for sale", "in use", "for sale", "for sale"], Looks(m));
        Assert.Contains("\"dogSelectedId\":3", m.World.Store!.GetString(Refer.DataKey));

        var stored = m.World.Store.GetString(Refer.DataKey);
        m.World.Frame(Stage.Fps60);
        m.PressAndWait("Panels/Shop/Frame/Dog0/Owned/Use");
        Assert.Equal(0, m.Data.dogSelectedId);
        Assert.Equal(["in use", "for sale", "for sale", "owned", "for sale", "for sale"], Looks(m));
        Assert.NotEqual(stored, m.World.Store.GetString(Refer.DataKey));
    }

    [Fact]
    public void Use_on_a_dog_not_owned_or_already_in_use_changes_and_stores_nothing()
    {
        using var m = new MenuScene(r => r.currentCoin = 5000).Ready();
        m.PressAndWait(Shop);
        var stored = m.World.Store!.GetString(Refer.DataKey);
        // UseClick is called directly because an entry for sale keeps its uses object inactive.
        // Dog 4 is not owned and dog 0 is already in use, so neither call may change the record,
        // store it or raise a toast.
        m.Dog(4).UseClick();
        m.Dog(0).UseClick();
        Assert.Equal(0, m.Data.dogSelectedId);
        Assert.Equal(stored, m.World.Store.GetString(Refer.DataKey));
        Assert.False(m.Toast.ActiveSelf);
    }

    [Fact]
    public void Every_entry_and_the_coin_text_follow_a_store_at_once_also_while_the_shop_is_closed()
    {
        using var m = new MenuScene().Ready();
        m.PressAndWait(Shop);
        m.PressAndWait("Panels/Shop/Frame/Close");
        Assert.False(m["Panels/Shop"].ActiveSelf);

        // A store made elsewhere (the game scene's next level does the same).
        m.Data.currentCoin = 4321;
        // Added to the 0 a new record already holds, this makes dogs 0, 1 and 5 owned. No frame
        // runs between SaveData and the checks, so the refresh has to happen inside that call,
        // even for entries in a closed panel.
        m.Data.currentDogUnlockId.AddRange([1, 5]);
        m.Data.dogSelectedId = 5;
        m.Refer.SaveData();

        Assert.Equal("4321", m.Coins);
        Assert.Equal(["owned", "owned", "for sale", "for sale", "for sale", "in use"], Looks(m));
    }

    [Fact]
    public void Two_quick_presses_on_buy_charge_once()
    {
        // The purse could pay the price several times over, so a second charge would show up in
        // the coins and not be hidden by a refusal for lack of money.
        using var m = new MenuScene(r => r.currentCoin = 10000).Ready();
        m.PressAndWait(Shop);
        var buy = m["Panels/Shop/Frame/Dog1/ForSale/Buy"];
        var price = m.Dog(1).cost;
        buy.Press();
        m.World.RunFrames(3);
        buy.Press();
        m.World.RunSeconds(0.5f);
        Assert.Equal(10000 - price, m.Data.currentCoin);
        Assert.Equal([0, 1], m.Data.currentDogUnlockId);
        Assert.Equal((10000 - price).ToString(), m.Coins);
    }

    private static string Picture(MenuScene m, string path) => m[path].GetComponent<Engine.UI.Image>()!.sprite!.AssetName;

    /// <summary>
    /// Id 9 is listed as unlocked but lies beyond the dogs 0 to 5 read by Looks; both pictures must
    /// then fall back to dog0.
    /// </summary>
    [Theory]
    [InlineData(4, "dog4")]
    [InlineData(0, "dog0")]
    [InlineData(9, "dog0")]
    public void The_loading_screen_and_the_menu_show_the_chosen_dog_and_follow_the_shop(int chosen, string shown)
    {
        // Dog 2 is owned from the start, so its use button works later without a purchase. With 0
        // chosen the list holds 0 twice, which must do no harm.
        using var m = new MenuScene(r => { r.dogSelectedId = chosen; r.currentDogUnlockId = [0, 2, chosen]; });
        // The record is read a tenth of a second in, while the loading screen is up.
        m.Stage.RunSeconds(0.3f);
        Assert.True(m["Panels/Loading"].ActiveSelf);
        Assert.Equal(shown, Picture(m, "Panels/Loading/Dog"));
        m.Ready();
        Assert.Equal(shown, Picture(m, "Canvas/Dog"));
        // The dog pictures carry the nose at the muzzle's end, as the level's dog does.
        Assert.NotNull(m["Canvas/Dog"].Find("Nose")?.GetComponent<Engine.UI.Image>());
        Assert.NotNull(m["Panels/Shop/Frame/Dog2/Picture"].Find("Nose")?.GetComponent<Engine.UI.Image>());

        m.PressAndWait(Shop);
        m.PressAndWait("Panels/Shop/Frame/Dog2/Owned/Use");
        Assert.Equal(2, m.Data.dogSelectedId);
        Assert.Equal("dog2", Picture(m, "Canvas/Dog"));
    }
}
