using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>
/// Hides the toast's holder a while after it was last shown, so a toast can be read and then goes
/// away by itself. Sits on the same object as the <see cref="Message"/> (which stays active while
/// the holder comes and goes). Each new message restarts the wait, even if the same text is shown
/// again while the toast is still up.
/// </summary>
public class ToastTimer : Component, IFrameStep
{
    public float seconds = 2f;

    private Message? message;
    private float shownFor;
    private bool counting;

    protected override void OnCreate()
    {
        message = GetComponent<Message>();
        if (message is null)
        {
            World.Log.Error($"ToastTimer on '{SceneObject.Name}' has no Message beside it; it hides nothing.");
            return;
        }
        message.MessageShown += OnShown;
    }

    protected override void OnDestroyed()
    {
        if (message is not null) message.MessageShown -= OnShown;
    }

    private void OnShown(string text)
    {
        shownFor = 0f;
        counting = true;
    }

    public void Update()
    {
        if (!counting || message?.messgaeHolder is not { } holder) return;
        shownFor += World.Time.DeltaTime;
        if (shownFor < seconds) return;
        counting = false;
        holder.SetActive(false);
    }
}
