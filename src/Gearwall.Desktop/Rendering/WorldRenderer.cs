using System.Numerics;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Draws the running scene through its main camera: sprites, lines and particle emitters interleaved by sorting
/// order, then creation order; optionally the colliders on top. It only reads the scene. The lists it gathers into are
/// kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class WorldRenderer
{
    private enum Kind : byte { Sprite, Line, Particles }

    private readonly struct Item(int order, long creation, Kind kind, Component component)
    {
        public readonly int Order = order;
        public readonly long Creation = creation;
        public readonly Kind Kind = kind;
        public readonly Component Component = component;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Item> ItemOrder = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.Creation.CompareTo(b.Creation);
        return c != 0 ? c : ((int)a.Kind).CompareTo((int)b.Kind);
    };

    private readonly List<Item> _items = new(1024);
    private readonly List<Collider2D> _colliders = new(256);
    private readonly SpriteTextures _textures;
    private readonly BatchOrder _batches = new();
    private uint[] _itemTextures = new uint[1024];
    private Vector4[] _itemBoxes = new Vector4[1024];
    // A sprite's draw is worked out once, while its box is, and only replayed in the batched order.
    private SpriteDraw[] _spriteDraws = new SpriteDraw[1024];
    // The sheet layer a sprite or a particle emitter's picture is drawn from; none draws its own texture.
    private SpriteSheets.Place?[] _itemPlaces = new SpriteSheets.Place?[1024];

    private readonly struct SpriteDraw(Texture2D texture, Rectangle source, Rectangle destination, float rotation, Raylib_cs.Color tint, SpriteSheets.Place? place)
    {
        public void Draw()
        {
            if (place is not null) SpriteSheets.DrawQuad(place, destination, rotation, tint, source.Width < 0, source.Height < 0);
            else Raylib.DrawTexturePro(texture, source, destination, new Vector2(destination.Width / 2f, destination.Height / 2f), rotation, tint);
        }
    }

    public WorldRenderer(SpriteTextures textures) => _textures = textures;

    /// <summary>Draws collider outlines over the world (toggled with F3).</summary>
    public bool ShowColliders { get; set; }

    /// <summary>Draws sprites from their sheets where the renderer has them (see <see cref="SpriteSheets"/>); off
    /// draws each from its own texture, the same picture in more calls.</summary>
    public bool DrawsFromSheets { get; set; } = true;

    public int LastItemCount => _items.Count;

    /// <summary>Texture changes in the last frame as drawn, and as painter's order alone would have drawn them:
    /// each is a draw call.</summary>
    public (int Drawn, int PainterOrder) LastTextureChanges { get; private set; }

    public void Draw(GameHost host)
    {
        var screen = host.Screen;
        var camera = WorldView.CameraFor(host.MainCamera, screen.Width, screen.Height);
        var background = host.MainCamera is { } cam && cam.Exists ? cam.Background : new Engine.Color(0.04f, 0.05f, 0.09f);
        var view = host.MainCamera is { Viewport: { } v } letterboxed && letterboxed.Exists ? v : (Engine.Rect?)null;
        if (view is { } box)
        {
            // Letterbox: the bars keep their own colour and nothing of the world spills into them.
            Raylib.ClearBackground(host.MainCamera!.Letterbox.ToRaylib());
            Raylib.DrawRectangle((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height), background.ToRaylib());
            Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        }
        else Raylib.ClearBackground(background.ToRaylib());

        Gather(host);
        Arrange();
        Raylib.BeginMode2D(camera);
        var sheets = _sheets;
        foreach (int index in _batches.Order)
        {
            var item = _items[index];
            sheets?.Use(_itemPlaces[index]?.Sheet);
            switch (item.Kind)
            {
                case Kind.Sprite: _spriteDraws[index].Draw(); break;
                case Kind.Line: DrawLine((LineRenderer)item.Component); break;
                default: DrawParticles((ParticleEmitter)item.Component, _itemPlaces[index]); break;
            }
        }
        sheets?.Use(null);
        Raylib.EndMode2D();
        if (ShowColliders) DrawColliders(camera);
        if (view is not null) Raylib.EndScissorMode();
    }

    private void Gather(GameHost host)
    {
        _items.Clear();
        _colliders.Clear();
        var all = host.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case SpriteRenderer s when s.Visible:
                    _items.Add(new Item(s.SortingOrder, s.SceneObject.CreationIndex, Kind.Sprite, s));
                    break;
                case LineRenderer l when l.Visible:
                    _items.Add(new Item(l.SortingOrder, l.SceneObject.CreationIndex, Kind.Line, l));
                    break;
                case ParticleEmitter p when p.ParticleCount > 0 && p.IsActiveAndEnabled:
                    _items.Add(new Item(p.SortingOrder, p.SceneObject.CreationIndex, Kind.Particles, p));
                    break;
                case Collider2D col when ShowColliders && col.IsLive:
                    _colliders.Add(col);
                    break;
            }
        }
        _items.Sort(ItemOrder);
    }

    /// <summary>Puts pictures of one texture together wherever that cannot change what is seen (see <see cref="BatchOrder"/>).</summary>
    private void Arrange()
    {
        int n = _items.Count;
        if (_itemTextures.Length < n)
        {
            _itemTextures = new uint[Math.Max(n, _itemTextures.Length * 2)];
            _itemBoxes = new Vector4[_itemTextures.Length];
            _spriteDraws = new SpriteDraw[_itemTextures.Length];
            _itemPlaces = new SpriteSheets.Place?[_itemTextures.Length];
        }
        _sheets = DrawsFromSheets ? _textures.Sheets : null;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            _itemPlaces[i] = null;
            (_itemTextures[i], _itemBoxes[i]) = item.Kind switch
            {
                Kind.Sprite => SpriteBox((SpriteRenderer)item.Component, out _spriteDraws[i], out _itemPlaces[i]),
                Kind.Line => LineBox((LineRenderer)item.Component),
                _ => ParticlesBox((ParticleEmitter)item.Component, out _itemPlaces[i]),
            };
            // Everything on one sheet is one texture to the batching: its quads can share a call.
            if (_itemPlaces[i] is { } place) _itemTextures[i] = place.Sheet.Id;
        }
        int painter = 0;
        for (int i = 0; i < n; i++)
            if (i == 0 || _itemTextures[i] != _itemTextures[i - 1]) painter++;
        // Arranging costs about as much as a draw call for every few dozen items: where the painter's order changes
        // texture seldom (sprites from sheets), it cannot save as much as it costs.
        if (painter * ItemsPerDrawCall > n) _batches.Arrange(_itemTextures.AsSpan(0, n), _itemBoxes.AsSpan(0, n));
        else _batches.KeepOrder(n);
        int drawn = 0;
        var order = _batches.Order;
        for (int i = 0; i < n; i++)
            if (i == 0 || _itemTextures[order[i]] != _itemTextures[order[i - 1]]) drawn++;
        LastTextureChanges = (drawn, painter);
    }

    // A software renderer's draw call (about 21 µs) against arranging one item (about 0.7 µs), measured on the
    // reference scene.
    private const int ItemsPerDrawCall = 30;

    // Boxes are in flipped world space, as drawn, and a little generous: the drawing computes its corners on its own.
    private const float BoxSlack = 1e-3f;

    private static Vector4 Box(Vector2 centre, float halfWidth, float halfHeight, float rotation)
    {
        float r = rotation * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float ex = halfWidth * c + halfHeight * s, ey = halfWidth * s + halfHeight * c;
        float slack = BoxSlack * (1f + ex + ey + MathF.Abs(centre.X) + MathF.Abs(centre.Y));
        return new Vector4(centre.X - ex - slack, centre.Y - ey - slack, centre.X + ex + slack, centre.Y + ey + slack);
    }

    private SpriteSheets? _sheets;

    private (uint, Vector4) SpriteBox(SpriteRenderer s, out SpriteDraw draw, out SpriteSheets.Place? place)
    {
        place = null;
        var entry = _sheets is null ? _textures.Get(s.Sprite!) : _textures.Get(s.Sprite!, out place);
        var t = s.Transform;
        var scale = t.LossyScale;
        float w = s.Size.X * scale.X * entry.Extent, h = s.Size.Y * scale.Y * entry.Extent;
        var texture = entry.Texture;
        // A negative size mirrors the picture.
        var source = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var p = WorldView.Flip(t.Position);
        float rotation = t.Rotation;
        draw = new SpriteDraw(texture, source, new Rectangle(p.X, p.Y, w, h), -rotation, s.Color.ToRaylib(), place);
        return (texture.Id, Box(p, w / 2f, h / 2f, rotation));
    }

    private (uint, Vector4) LineBox(LineRenderer line)
    {
        uint texture = line.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.GetTiled(line.Texture).Texture.Id;
        int n = line.PositionCount;
        if (n == 0) return (texture, default);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = WorldView.Flip(line.WorldPosition(i));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // A mitred join reaches at most half the width / 0.35 from its point (see JoinOffset).
        float reach = MathF.Abs(line.Width * line.WidthMultiplier) * 0.5f / 0.35f;
        var centre = (min + max) / 2f;
        return (texture, Box(centre, (max.X - min.X) / 2f + reach, (max.Y - min.Y) / 2f + reach, 0f));
    }

    private (uint, Vector4) ParticlesBox(ParticleEmitter emitter, out SpriteSheets.Place? place)
    {
        place = null;
        var entry = emitter.Sprite is null ? _textures.SoftDot : _sheets is null ? _textures.Get(emitter.Sprite) : _textures.Get(emitter.Sprite, out place);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var p in emitter.Particles)
        {
            var (color, size) = emitter.Look(p);
            if (size <= 0f || color.A <= 0f) continue;
            // Any turn of a square stays within the circle through its corners.
            float reach = size * entry.Extent * 0.7072f;
            var at = WorldView.Flip(p.Position);
            min = Vector2.Min(min, at - new Vector2(reach));
            max = Vector2.Max(max, at + new Vector2(reach));
        }
        if (min.X > max.X) return (entry.Texture.Id, default);
        return (entry.Texture.Id, Box((min + max) / 2f, (max.X - min.X) / 2f, (max.Y - min.Y) / 2f, 0f));
    }

    /// <summary>A texture centred on a world point, turned counter-clockwise by degrees; a negative size mirrors it.</summary>
    private static void DrawTexture(Texture2D texture, Vector3 position, float rotation, float w, float h, Raylib_cs.Color tint)
    {
        var source = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height);
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        var p = WorldView.Flip(position);
        Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2f, h / 2f), -rotation, tint);
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.PositionCount;
        float half = line.Width * line.WidthMultiplier * 0.5f;
        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector2.Distance(line.WorldPosition(i - 1).XY(), line.WorldPosition(i).XY());
        if (total <= 0f) return;

        Texture2D? texture = line.Texture is null ? null : _textures.GetTiled(line.Texture).Texture;
        uint textureId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        float along = 0f;
        // One texture tile is as long as the line is wide.
        float tile = MathF.Max(half * 2f, 1e-4f);
        for (int i = 1; i < n; i++)
        {
            var a = WorldView.Flip(line.WorldPosition(i - 1));
            var b = WorldView.Flip(line.WorldPosition(i));
            float len = Vector2.Distance(a, b);
            if (len <= 0f) continue;
            var na = JoinOffset(line, i - 1, half);
            var nb = JoinOffset(line, i, half);
            var ca = Engine.Color.Lerp(line.StartColor, line.EndColor, along / total).ToRaylib();
            var cb = Engine.Color.Lerp(line.StartColor, line.EndColor, (along + len) / total).ToRaylib();
            float ua = along / tile - line.TextureOffset, ub = (along + len) / tile - line.TextureOffset;
            // A flush inside Begin/End would cut the quad; make room first, then bind (a flush unbinds).
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            // Wound like Raylib's own quads, so back-face culling keeps them.
            Vertex(a - na, ca, ua, 1f);
            Vertex(a + na, ca, ua, 0f);
            Vertex(b + nb, cb, ub, 0f);
            Vertex(b - nb, cb, ub, 1f);
            Rlgl.End();
            along += len;
        }
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Half-width offset at a point of the line (flipped space): mitred between its two segments, capped so
    /// sharp turns do not spike.</summary>
    private static Vector2 JoinOffset(LineRenderer line, int i, float half)
    {
        int n = line.PositionCount;
        Vector2 dirIn = Vector2.Zero, dirOut = Vector2.Zero;
        if (i > 0) dirIn = Direction(WorldView.Flip(line.WorldPosition(i - 1)), WorldView.Flip(line.WorldPosition(i)));
        if (i < n - 1) dirOut = Direction(WorldView.Flip(line.WorldPosition(i)), WorldView.Flip(line.WorldPosition(i + 1)));
        if (dirIn == Vector2.Zero) dirIn = dirOut;
        if (dirOut == Vector2.Zero) dirOut = dirIn;
        var normalIn = new Vector2(-dirIn.Y, dirIn.X);
        var tangent = dirIn + dirOut;
        if (tangent.LengthSquared() < 1e-8f) return normalIn * half;
        tangent = Vector2.Normalize(tangent);
        var miter = new Vector2(-tangent.Y, tangent.X);
        float cos = Vector2.Dot(miter, normalIn);
        return miter * (half / MathF.Max(cos, 0.35f));
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l = d.Length();
        return l > 1e-6f ? d / l : Vector2.Zero;
    }

    private void DrawParticles(ParticleEmitter emitter, SpriteSheets.Place? place)
    {
        var entry = emitter.Sprite is null ? _textures.SoftDot : _textures.Get(emitter.Sprite);
        foreach (ref readonly var p in emitter.Particles)
        {
            var (color, size) = emitter.Look(p);
            if (size <= 0f || color.A <= 0f) continue;
            float s = size * entry.Extent;
            if (place is null)
            {
                DrawTexture(entry.Texture, new Vector3(p.Position, 0f), p.Rotation, s, s, color.ToRaylib());
                continue;
            }
            var at = WorldView.Flip(p.Position);
            SpriteSheets.DrawQuad(place, new Rectangle(at.X, at.Y, MathF.Abs(s), MathF.Abs(s)), -p.Rotation, color.ToRaylib(), s < 0, s < 0);
        }
    }

    private void DrawColliders(in Camera2D camera)
    {
        var solid = new Raylib_cs.Color(90, 255, 120, 230);
        var trigger = new Raylib_cs.Color(255, 170, 40, 230);
        foreach (var c in _colliders)
        {
            var color = c.IsTrigger ? trigger : solid;
            var centre = WorldView.ToScreen(c.WorldCenter, camera);
            switch (c)
            {
                case CircleCollider2D circle:
                    Raylib.DrawCircleLinesV(centre, circle.WorldRadius * camera.Zoom, color);
                    break;
                case BoxCollider2D box:
                {
                    var scale = box.Transform.LossyScale;
                    var h = new Vector2(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y)) * 0.5f;
                    float rot = box.Transform.Rotation;
                    var ax = Mathf.Rotate(new Vector2(h.X, 0), rot);
                    var ay = Mathf.Rotate(new Vector2(0, h.Y), rot);
                    var w = c.WorldCenter;
                    var p0 = WorldView.ToScreen(w - ax - ay, camera);
                    var p1 = WorldView.ToScreen(w + ax - ay, camera);
                    var p2 = WorldView.ToScreen(w + ax + ay, camera);
                    var p3 = WorldView.ToScreen(w - ax + ay, camera);
                    Raylib.DrawLineEx(p0, p1, 1.5f, color);
                    Raylib.DrawLineEx(p1, p2, 1.5f, color);
                    Raylib.DrawLineEx(p2, p3, 1.5f, color);
                    Raylib.DrawLineEx(p3, p0, 1.5f, color);
                    break;
                }
            }
            Raylib.DrawCircleV(centre, 2.5f, color);
        }
    }
}
