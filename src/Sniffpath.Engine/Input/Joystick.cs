using System.Numerics;

namespace Sniffpath.Engine.Input;

/// <summary>
/// The on-screen joystick. <see cref="Direction"/> has components in [-1, 1] and is exactly zero
/// while the game is paused, at rest or while the deflection is inside <see cref="deadZone"/> (a fraction of full deflection).
/// Outside the dead zone the deflection is rescaled so it still reaches 1 at the rim.
/// </summary>
public sealed class Joystick : Component
{
    public float deadZone = 0.12f;
    /// <summary>Radius of the drawn base in canvas pixels; the knob moves within it.</summary>
    public float radius = 110f;

    public Vector2 Direction
    {
        get
        {
            // While the game is paused (an ad over it, the window away) the stick steers nothing.
            if (World.Time.IsPaused) return Vector2.Zero;
            var raw = World.Input.Stick;
            var length = raw.Length();
            if (length <= deadZone || length == 0f) return Vector2.Zero;
            var scaled = raw / length * Math.Min(1f, (length - deadZone) / (1f - deadZone));
            return new Vector2(Math.Clamp(scaled.X, -1f, 1f), Math.Clamp(scaled.Y, -1f, 1f));
        }
    }
}
