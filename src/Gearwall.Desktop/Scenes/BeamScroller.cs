/*
 * Caches the LineRenderer in OnBegin, then advances its texture offset every Tick.
 */
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Scrolls a line's texture along it.</summary>
public sealed class BeamScroller : Component
{
    public float Speed = 3f;
    private LineRenderer? _line;

    public override void OnBegin() => _line = GetComponent<LineRenderer>();

    public override void Tick()
    {
        // Scaling by frame time makes Speed 3 add 3 offset units per second.
        if (_line is not null) _line.TextureOffset += Speed * Time.DeltaTime;
    }
}
