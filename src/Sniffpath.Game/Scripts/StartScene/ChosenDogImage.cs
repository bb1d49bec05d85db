using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Art;

namespace Sniffpath.Game;

/// <summary>
/// Shows the dog the player chose on this object's image (the menu and its loading screen), and
/// follows a change made in the shop. A record naming a dog this version does not have shows dog 0.
/// </summary>
public class ChosenDogImage : Component
{
    private readonly Sprite[] sprites = Enumerable.Range(0, SpriteNames.DogCount).Select(i => new Sprite(SpriteNames.Dog(i))).ToArray();
    private Refer? subscribed;

    protected override void OnStart()
    {
        if (!Refer.IsLive) return;
        subscribed = Refer.instance!;
        subscribed.OnDataUpdated += Show;
        Show(subscribed.currentData);
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null) subscribed.OnDataUpdated -= Show;
        subscribed = null;
    }

    private void Show(DataSaved data)
    {
        if (GetComponent<Image>() is not { } image) return;
        var id = data.dogSelectedId is >= 0 and < SpriteNames.DogCount ? data.dogSelectedId : 0;
        image.sprite = sprites[id];
    }
}
