using Sniffpath.Engine;

namespace Sniffpath.Game;

/// <summary>An empty marker on the start scene's root; it has no behaviour of its own.</summary>
public class SplashScene : Component
{
}
