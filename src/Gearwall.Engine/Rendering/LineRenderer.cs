using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A polyline through its positions (world space unless <see cref="UseWorldSpace"/> is off), drawn with a
/// width and an optional texture that can scroll along it.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

    public int PositionCount
    {
        get => _positions.Length;
        set { if (value != _positions.Length) Array.Resize(ref _positions, Math.Max(0, value)); }
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public float Width { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>The material's main texture ("_MainTex"): a sprite id, or none for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>How far the texture has scrolled along the line, in texture lengths.</summary>
    public float TextureOffset { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>A point of the line in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public bool Visible => IsActiveAndEnabled && _positions.Length >= 2 && Width * WidthMultiplier > 0f;
}
