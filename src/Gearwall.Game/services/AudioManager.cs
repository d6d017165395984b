using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The scene's sound service: plays named sounds and starts the scene's music.</summary>
public class AudioManager : Component
{
    /// <summary>The named sound effects; the only array searched by name.</summary>
    public Sound[] sounds = [];
    /// <summary>Background music; entry 0 is the scene's music.</summary>
    public Sound[] themes = [];
}
