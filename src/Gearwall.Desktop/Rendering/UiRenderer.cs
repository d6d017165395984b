/*
 * Plays a list of interface commands through Raylib in list order, so a later command paints over
 * an earlier one. Draw walks the list and hands each command to Execute, which draws shapes
 * itself, fetches sprite textures from SpriteTextures and passes text to FontSet. The clip stack
 * is the only state that changes between commands, and it is emptied at both ends of Draw, so no
 * clip carries over into the next list.
 */
using System.Numerics;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>Executes the interface's draw list in screen pixels. Clips nest: each one is the intersection with the
/// clip around it, and popping restores the outer one.</summary>
public sealed class UiRenderer
{
    private const int RoundSegments = 8;
    private readonly FontSet _fonts;
    private readonly SpriteTextures _textures;
    private readonly Stack<Rectangle> _clips = new(8);

    public UiRenderer(FontSet fonts, SpriteTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(UiDrawList list)
    {
        _clips.Clear();
        foreach (ref readonly var c in list.Commands) Execute(c);
        // One call is enough however many clips were left pushed: Raylib holds a single scissor
        // rectangle, not a stack.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void Execute(in UiDrawCommand c)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                if (c.CornerRadius > 0f) Raylib.DrawRectangleRounded(r, Roundness(r, c.CornerRadius), RoundSegments, c.Color.ToRaylib());
                else Raylib.DrawRectangleRec(r, c.Color.ToRaylib());
                break;
            case UiDrawKind.RectOutline:
            {
                float t = MathF.Max(c.Thickness, 1f);
                if (c.CornerRadius > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, c.CornerRadius), RoundSegments, t, c.Color.ToRaylib());
                else Raylib.DrawRectangleLinesEx(r, t, c.Color.ToRaylib());
                break;
            }
            case UiDrawKind.Sprite:
            {
                if (c.Sprite is null) break;
                var entry = _textures.Get(c.Sprite);
                // Extent scales the quad about the rectangle's centre: at 1.25, a 40 pixel wide
                // rectangle draws 50 wide, 5 over each side.
                float w = r.Width * entry.Extent, h = r.Height * entry.Extent;
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                var source = new Rectangle(0, 0, entry.Texture.Width, entry.Texture.Height);
                Raylib.DrawTexturePro(entry.Texture, source, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), c.Rotation, c.Color.ToRaylib());
                break;
            }
            case UiDrawKind.Text:
                if (c.Text is not null) _fonts.Draw(c.Text, new Vector2(r.X, r.Y), c.FontSize, c.Color.ToRaylib());
                break;
            case UiDrawKind.Line:
                // For a line, the rectangle's width and height are the offset from start to end,
                // so either may be negative.
                Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), MathF.Max(c.Thickness, 1f), c.Color.ToRaylib());
                break;
            case UiDrawKind.PushClip:
            {
                // The top of the stack is already cut by all clips below it, so intersecting with
                // it alone is enough.
                var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), r) : r;
                if (_clips.Count > 0) Raylib.EndScissorMode();
                _clips.Push(clip);
                Scissor(clip);
                break;
            }
            case UiDrawKind.PopClip:
                // An unmatched pop is ignored; popping the empty stack would throw.
                if (_clips.Count == 0) break;
                _clips.Pop();
                Raylib.EndScissorMode();
                if (_clips.Count > 0) Scissor(_clips.Peek());
                break;
        }
    }

    /// <summary>
    /// Turns a pixel radius into Raylib's 0 to 1 share of half the shorter side: radius 6 on 40 by
    /// 24 gives 12 / 24 = 0.5.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    /// <summary>
    /// The outermost clip arrives here unintersected, so a negative size is raised to 0 here.
    /// </summary>
    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(MathF.Max(r.Width, 0)), (int)MathF.Ceiling(MathF.Max(r.Height, 0)));

    /// <summary>
    /// Rectangles that don't meet give zero size: spans 0 to 10 and 20 to 30 yield max(0, 10 - 20)
    /// = 0.
    /// </summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
