using Sniffpath.Engine;
using Sniffpath.Engine.Input;

namespace Sniffpath.Game;

/// <summary>A tutorial hint that removes itself in the first frame the stick leaves its rest.</summary>
public class UserGuide : Component, IFrameStep
{
    public Joystick? joy;

    public void Update()
    {
        joy ??= World.FindFirst<Joystick>();
        if (joy is null) return;
        if (joy.Direction.LengthSquared() >= 9.9999994e-11f) World.Destroy(SceneObject);
    }
}
