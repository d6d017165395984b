using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// The GPU textures of the host's sprites, rasterised when the library first shows them and again whenever an id's
/// description is replaced. An id nobody described draws as a magenta placeholder and is logged once.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public readonly record struct Entry(Texture2D Texture, float Extent);

    private readonly Dictionary<string, (SpriteDescription Description, Entry Entry)> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _repeating = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Log _log;
    private int _version = -1;

    public SpriteTextures(Log log)
    {
        _log = log;
        Placeholder = Upload(SpriteRasterizer.Placeholder(), TextureFilter.Point);
        SoftDot = Upload(SpriteRasterizer.SoftDot(64), TextureFilter.Bilinear);
    }

    public Entry Placeholder { get; }
    public Entry SoftDot { get; }

    private readonly List<SpriteDescription> _changed = new();

    /// <summary>Rasterises whatever the library gained or changed since the last call: the pictures on every core at
    /// once (each is drawn on its own), then the uploads one by one on the window's thread, in the library's order.</summary>
    public void Sync(SpriteLibrary library)
    {
        if (library.Version == _version) return;
        _version = library.Version;
        _changed.Clear();
        foreach (var description in library.All)
        {
            if (_loaded.TryGetValue(description.Id, out var old) && ReferenceEquals(old.Description, description)) continue;
            _changed.Add(description);
        }
        if (_changed.Count == 0) return;
        var rasters = new RasterImage[_changed.Count];
        Parallel.For(0, rasters.Length, i => rasters[i] = SpriteRasterizer.Rasterize(_changed[i]));
        for (int i = 0; i < rasters.Length; i++)
        {
            var description = _changed[i];
            if (_loaded.TryGetValue(description.Id, out var old))
            {
                Raylib.UnloadTexture(old.Entry.Texture);
                if (_repeating.Remove(description.Id, out var tiled)) Raylib.UnloadTexture(tiled.Texture);
            }
            _loaded[description.Id] = (description, Upload(rasters[i], TextureFilter.Trilinear));
            // A sprite that arrives late is no longer missing.
            _reportedMissing.Remove(description.Id);
        }
        _changed.Clear();
    }

    public Entry Get(string id)
    {
        if (_loaded.TryGetValue(id, out var e)) return e.Entry;
        if (_reportedMissing.Add(id)) _log.Warning($"no sprite '{id}': drawing a placeholder");
        return Placeholder;
    }

    /// <summary>
    /// The sprite as a texture that tiles (lines scroll it along their length). It is a copy of its own: wrapping is
    /// a property of the texture and is read when the batch is drawn, so one texture cannot both tile and clamp in a frame.
    /// </summary>
    public Entry GetTiled(string id)
    {
        if (_repeating.TryGetValue(id, out var e)) return e;
        if (!_loaded.TryGetValue(id, out var loaded)) return Get(id);
        var raster = SpriteRasterizer.Rasterize(loaded.Description);
        e = Upload(raster, TextureFilter.Bilinear, TextureWrap.Repeat);
        _repeating[id] = e;
        return e;
    }

    private static unsafe Entry Upload(RasterImage raster, TextureFilter filter, TextureWrap wrap = TextureWrap.Clamp)
    {
        Texture2D texture;
        fixed (byte* data = raster.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = raster.Width,
                Height = raster.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (filter == TextureFilter.Trilinear) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, wrap);
        return new Entry(texture, raster.Extent);
    }

    public void Dispose()
    {
        foreach (var (_, e) in _loaded.Values) Raylib.UnloadTexture(e.Texture);
        _loaded.Clear();
        foreach (var e in _repeating.Values) Raylib.UnloadTexture(e.Texture);
        _repeating.Clear();
        Raylib.UnloadTexture(Placeholder.Texture);
        Raylib.UnloadTexture(SoftDot.Texture);
    }
}
