using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>Cycles a beam's texture through its frames at a fixed rate of game time.</summary>
public class LaserAnimation : Component
{
    public LineRenderer? lineRenderer;
    /// <summary>Sprite ids of the frames of the beam animation.</summary>
    public string[] textures = [];
    /// <summary>Index of the frame shown.</summary>
    public int animationStep;
    public float fps = 10f;
    /// <summary>Seconds since the last frame change.</summary>
    public float fpsCounter;

    public override void OnBegin() => lineRenderer = GetComponent<LineRenderer>();

    public override void Tick()
    {
        fpsCounter += Time.DeltaTime;
        if (fpsCounter < 1f / fps) return;
        animationStep++;
        if (animationStep == textures.Length) animationStep = 0;
        if (lineRenderer is not null && animationStep < textures.Length) lineRenderer.Texture = textures[animationStep];
        fpsCounter = 0f;
    }
}
