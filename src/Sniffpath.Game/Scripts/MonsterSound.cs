using Sniffpath.Engine;
using Sniffpath.Engine.Audio;

namespace Sniffpath.Game;

/// <summary>Plays a monster's own sound from its audio source, bound by content to hooks or animation events.</summary>
public class MonsterSound : Component
{
    private AudioSource? scr;

    public void Play()
    {
        // Looked up on first use and kept; looked up again if that source has gone.
        if (scr is not { IsAlive: true }) scr = GetComponent<AudioSource>();
        if (scr is null)
        {
            World.Log.Info($"MonsterSound '{SceneObject.Name}' has no audio source; nothing was played.");
            return;
        }
        scr.Play();
    }
}
