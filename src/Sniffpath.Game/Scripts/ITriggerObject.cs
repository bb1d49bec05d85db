using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>A level object that the nose can touch.</summary>
public interface ITriggerObject
{
    void OnTriggerEnterObject(SceneObject objectTrigger);
}
