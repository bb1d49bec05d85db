using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Game;

/// <summary>
/// The menu's toast. It registers at its start step (not on creation), so it must sit on an object
/// that is active when the menu opens; <see cref="messgaeHolder"/> below it is what shows and hides.
/// This component never hides the toast itself: the content decides that (see <see cref="ToastTimer"/>).
/// </summary>
public class Message : Component
{
    /// <summary>The Message of the current world (see <see cref="World.Current"/>).</summary>
    public static Message? instance
    {
        get => World.CurrentSingle<Message>();
        set => World.SetCurrentSingle(value);
    }
    public Text? messageText;
    public SceneObject? messgaeHolder;

    /// <summary>Raised after every <see cref="ShowMessage"/>, also when the toast is already showing.</summary>
    public event Action<string>? MessageShown;

    /// <summary>True when a toast of a still-loaded scene is registered.</summary>
    public static bool IsLive => instance is { IsAlive: true };

    protected override void OnStart()
    {
        instance = this;
    }

    public void ShowMessage(string context)
    {
        if (messageText is not null) messageText.text = context;
        messgaeHolder?.SetActive(true);
        MessageShown?.Invoke(context);
    }
}
