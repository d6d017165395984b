namespace Gearwall.Engine;

/// <summary>Existence tests: none, or destroyed at the end of an earlier frame, counts as no object.</summary>
public static class Existence
{
    public static bool Exists(this SceneObject? obj) => obj is not null && obj.Exists;
    public static bool Exists(this Transform? t) => t is not null && t.SceneObject.Exists;
    public static bool Exists(this Component? c) => c is not null && c.Exists && c.SceneObject.Exists;
}
