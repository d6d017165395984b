using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// The GPU textures of the host's sprites. A picture is prepared (taken from the cache, else rasterised, then its
/// levels of detail made) in the background as soon as the library shows it, on every core but one, and uploaded
/// by the window's thread once ready. A sprite drawn before its picture is ready is prepared there and then, so no
/// frame ever shows a blank or stand-in sprite; the start only waits for the pictures its first frame draws. A
/// description replaced by one that draws differently is prepared anew; an equal one keeps its texture. An id
/// nobody described draws as a magenta placeholder and is logged once.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public readonly record struct Entry(Texture2D Texture, float Extent);

    private sealed class Slot(SpriteDescription description, SpriteKey key, Lazy<MipChain> picture)
    {
        public SpriteDescription Description = description;
        public readonly SpriteKey Key = key;
        public readonly Lazy<MipChain> Picture = picture;
        public Entry? Entry;
        public SpriteSheets.Place? Place;
        public bool Placed;
    }

    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);
    private readonly List<Slot> _waiting = new();
    private readonly Dictionary<string, Entry> _repeating = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<SpriteKey, RasterImage> _drawn = new();
    private readonly Log _log;
    private readonly SpriteCache? _cache;
    private int _version = -1;
    private Entry? _placeholder, _softDot;
    private Task _preparing = Task.CompletedTask;
    private SpriteSheets? _sheets;
    private bool _sheetsTried;

    /// <param name="cache">Where pictures are kept between runs; none draws them all every start.</param>
    public SpriteTextures(Log log, SpriteCache? cache = null)
    {
        _log = log;
        _cache = cache;
    }

    public Entry Placeholder => _placeholder ??= Upload(MipChain.Build(SpriteRasterizer.Placeholder()), TextureFilter.Point, mipmaps: false);
    public Entry SoftDot => _softDot ??= Upload(MipChain.Build(SpriteRasterizer.SoftDot(64)), TextureFilter.Bilinear, mipmaps: false);

    /// <summary>Sprites known so far.</summary>
    public int Count => _slots.Count;

    /// <summary>Pictures rasterised this run rather than taken from the cache.</summary>
    public int Rasterised => Volatile.Read(ref _rasterised);
    private int _rasterised;

    /// <summary>Finishes once every picture known so far is prepared and, where any had to be drawn, the cache written.</summary>
    public Task Prepared => _preparing;

    /// <summary>Starts preparing whatever the library gained or changed since the last call. Needs no window, so a
    /// start can call it while the window is still opening.</summary>
    public void Prepare(SpriteLibrary library)
    {
        if (library.Version == _version) return;
        _version = library.Version;
        List<Slot>? fresh = null;
        foreach (var description in library.All)
        {
            if (_slots.TryGetValue(description.Id, out var old) && ReferenceEquals(old.Description, description)) continue;
            var key = SpriteKey.Of(description);
            if (old is not null && old.Key == key)
            {
                old.Description = description;
                continue;
            }
            if (old?.Entry is { } stale)
            {
                Raylib.UnloadTexture(stale.Texture);
                if (_repeating.Remove(description.Id, out var tiled)) Raylib.UnloadTexture(tiled.Texture);
            }
            _waiting.Remove(old!);
            var slot = new Slot(description, key, new Lazy<MipChain>(() => PictureOf(description, key), LazyThreadSafetyMode.ExecutionAndPublication));
            _slots[description.Id] = slot;
            _waiting.Add(slot);
            (fresh ??= new()).Add(slot);
            // A sprite that arrives late is no longer missing.
            _reportedMissing.Remove(description.Id);
        }
        if (fresh is null) return;
        var before = _preparing;
        _preparing = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            int drawnBefore = Rasterised;
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(fresh, options, s => _ = s.Picture.Value);
            if (_cache is not null && Rasterised > drawnBefore) _cache.Write(CachedPictures());
        });
    }

    /// <summary>Prepares what is new and uploads every picture that is ready, without waiting for the others.</summary>
    public void Sync(SpriteLibrary library)
    {
        Prepare(library);
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var slot = _waiting[i];
            if (slot.Entry is null && !slot.Picture.IsValueCreated) continue;
            Load(slot);
            _waiting.RemoveAt(i);
        }
    }

    public Entry Get(string id)
    {
        if (_slots.TryGetValue(id, out var slot)) return slot.Entry ?? Load(slot);
        if (_reportedMissing.Add(id)) _log.Warning($"no sprite '{id}': drawing a placeholder");
        return Placeholder;
    }

    /// <summary>The sprite, and where it lies on a sheet (none where it has no place on one; see <see cref="SpriteSheets"/>).
    /// It is laid on its sheet the first time it is asked for this way: only what the world draws takes room there.</summary>
    public Entry Get(string id, out SpriteSheets.Place? place)
    {
        place = null;
        if (!_slots.TryGetValue(id, out var slot)) return Get(id);
        var entry = slot.Entry ?? Load(slot);
        if (!slot.Placed)
        {
            slot.Placed = true;
            slot.Place = Sheets?.Add(slot.Picture.Value);
        }
        place = slot.Place;
        return entry;
    }

    /// <summary>The sheets of this window's renderer, made when first asked for; none where it cannot have them.</summary>
    public SpriteSheets? Sheets
    {
        get
        {
            if (!_sheetsTried)
            {
                _sheetsTried = true;
                _sheets = SpriteSheets.TryCreate();
            }
            return _sheets;
        }
    }

    /// <summary>
    /// The sprite as a texture that tiles (lines scroll it along their length). It is a copy of its own: wrapping is
    /// a property of the texture and is read when the batch is drawn, so one texture cannot both tile and clamp in a frame.
    /// </summary>
    public Entry GetTiled(string id)
    {
        if (_repeating.TryGetValue(id, out var e)) return e;
        if (!_slots.TryGetValue(id, out var slot)) return Get(id);
        e = Upload(slot.Picture.Value, TextureFilter.Bilinear, mipmaps: false, TextureWrap.Repeat);
        _repeating[id] = e;
        return e;
    }

    private Entry Load(Slot slot)
    {
        if (slot.Entry is { } loaded) return loaded;
        var entry = Upload(slot.Picture.Value, TextureFilter.Trilinear, mipmaps: true);
        slot.Entry = entry;
        return entry;
    }

    private MipChain PictureOf(SpriteDescription description, SpriteKey key)
    {
        int side = SpriteRasterizer.SideOf(description);
        var image = _cache?.Find(key, side);
        if (image is null)
        {
            image = SpriteRasterizer.Rasterize(description);
            Interlocked.Increment(ref _rasterised);
        }
        lock (_drawn) _drawn[key] = image;
        return MipChain.Build(image);
    }

    private KeyValuePair<SpriteKey, RasterImage>[] CachedPictures()
    {
        lock (_drawn) return [.. _drawn];
    }

    private static Entry Upload(MipChain picture, TextureFilter filter, bool mipmaps, TextureWrap wrap = TextureWrap.Clamp) =>
        UploadPicture(picture, filter, mipmaps, wrap);

    /// <summary>A picture as a texture of its own (the caller unloads it).</summary>
    public static unsafe Entry UploadPicture(MipChain picture, TextureFilter filter, bool mipmaps, TextureWrap wrap = TextureWrap.Clamp)
    {
        Texture2D texture;
        fixed (byte* data = picture.Data)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = mipmaps ? picture.Levels : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, wrap);
        return new Entry(texture, picture.Extent);
    }

    public void Dispose()
    {
        foreach (var slot in _slots.Values)
            if (slot.Entry is { } e) Raylib.UnloadTexture(e.Texture);
        _slots.Clear();
        _waiting.Clear();
        foreach (var e in _repeating.Values) Raylib.UnloadTexture(e.Texture);
        _repeating.Clear();
        _sheets?.Dispose();
        _sheets = null;
        if (_placeholder is { } p) Raylib.UnloadTexture(p.Texture);
        if (_softDot is { } d) Raylib.UnloadTexture(d.Texture);
        _placeholder = _softDot = null;
    }
}
