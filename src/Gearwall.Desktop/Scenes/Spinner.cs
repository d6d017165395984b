using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    public override void Tick() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}
