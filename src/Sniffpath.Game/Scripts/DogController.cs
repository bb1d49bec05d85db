using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>
/// The dog of a level: shows the skin the player chose, and plays its end animation: sad at once
/// on a loss, a dance on a win once the nose is back at the face.
/// </summary>
public class DogController : Component, IGameEvents, IFrameStep
{
    public SceneObject[] dogBodys = [];
    public NoiseController? noseController;
    public Animator? currentAnim;
    private bool waitTodance;

    protected override void OnStart()
    {
        if (dogBodys.Length > 0)
        {
            var id = Refer.IsLive ? Refer.instance!.currentData.dogSelectedId : 0;
            if (id < 0 || id >= dogBodys.Length)
            {
                World.Log.Info($"The chosen dog {id} has no body in this level; showing dog 0.");
                id = 0;
            }
            dogBodys[id]?.SetActive(true);
            currentAnim = dogBodys[id]?.GetComponent<Animator>();
        }
        noseController = SceneObject.GetComponentInChildren<NoiseController>();
    }

    public void Update()
    {
        if (!waitTodance) return;
        // A nose that died before the win never comes back; the dog then dances at once
        // instead of waiting for it forever.
        if (noseController is { IsAlive: true } && !noseController.isAvaiable) return;
        currentAnim?.SetTrigger("dance");
        waitTodance = false;
    }

    public void OnWin() => waitTodance = true;

    public void OnLose() => currentAnim?.SetTrigger("sad");
}
