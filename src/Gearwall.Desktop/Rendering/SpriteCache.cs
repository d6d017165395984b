using System.Buffers.Binary;
using System.Security.Cryptography;
using Gearwall.Engine;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Rasterised sprites kept on disk between runs, by the hash of their description, so a start uploads pictures
/// instead of drawing them again. The file belongs to one build of the program (a changed rasteriser draws other
/// pictures) and is never trusted: one that is damaged, truncated, of another build or simply strange is ignored
/// whole, said once in the log, and written anew once the pictures are drawn. It is read in the background from the
/// moment the cache is opened, and written in the background, atomically (a temporary file renamed over the old one).
/// </summary>
public sealed class SpriteCache
{
    public const string FileName = "sprites.cache";

    private static readonly byte[] Magic = "GWSPRITE"u8.ToArray();
    private const int FormatVersion = 1;
    private const int HeaderSize = 8 + 4 + 32 + 4;
    private const int EntryHeaderSize = SpriteKey.Size + 4 + 4 + 4;
    // Far more than the game's sprites take (a few megabytes); a larger file is not ours.
    private const long MaxFileBytes = 256L * 1024 * 1024;
    private const int MaxEntries = 65536;
    private const int MaxSide = 1024;

    private readonly Log _log;
    private readonly Task<Dictionary<SpriteKey, RasterImage>> _loaded;
    private readonly object _writeLock = new();

    private SpriteCache(string path, Log log)
    {
        Path = path;
        _log = log;
        _loaded = Task.Run(Read);
    }

    public string Path { get; }

    /// <summary>Opens the cache in a folder and starts reading it; the folder is made when the cache is first written.</summary>
    public static SpriteCache Open(string folder, Log log) => new(System.IO.Path.Combine(folder, FileName), log);

    /// <summary>Where the cache lives: beside the saves when the player chose their folder (a run stays within it),
    /// else in the user's cache folder ($XDG_CACHE_HOME/Gearwall, else ~/.cache/Gearwall); none without a home.</summary>
    public static string? DefaultFolder(string? chosenDataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(chosenDataFolder)) return System.IO.Path.Combine(chosenDataFolder, "cache");
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathFullyQualified(xdg)) return System.IO.Path.Combine(xdg, DataFolderResolver.FolderName);
        var home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) ? null : System.IO.Path.Combine(home, ".cache", DataFolderResolver.FolderName);
    }

    /// <summary>The picture kept for this key, waiting for the file to be read if it is not yet; none when absent.</summary>
    public RasterImage? Find(SpriteKey key, int expectedSide) =>
        _loaded.Result.TryGetValue(key, out var image) && image.Width == expectedSide && image.Height == expectedSide ? image : null;

    /// <summary>Replaces the file with exactly these pictures. A failure is logged once and costs only the next start's speed.</summary>
    public void Write(IReadOnlyCollection<KeyValuePair<SpriteKey, RasterImage>> pictures)
    {
        lock (_writeLock)
        {
            string temporary = $"{Path}.{Environment.ProcessId}.tmp";
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
                {
                    void Put(ReadOnlySpan<byte> bytes)
                    {
                        file.Write(bytes);
                        hash.AppendData(bytes);
                    }
                    Span<byte> header = stackalloc byte[HeaderSize];
                    Magic.CopyTo(header);
                    BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
                    BuildIdentity.CopyTo(header[12..]);
                    BinaryPrimitives.WriteInt32LittleEndian(header[44..], pictures.Count);
                    Put(header);
                    Span<byte> entry = stackalloc byte[EntryHeaderSize];
                    foreach (var (key, image) in pictures)
                    {
                        key.Write(entry);
                        BinaryPrimitives.WriteInt32LittleEndian(entry[32..], image.Width);
                        BinaryPrimitives.WriteInt32LittleEndian(entry[36..], image.Height);
                        BinaryPrimitives.WriteSingleLittleEndian(entry[40..], image.Extent);
                        Put(entry);
                        Put(image.Rgba);
                    }
                    file.Write(hash.GetHashAndReset());
                    file.Flush(flushToDisk: true);
                }
                File.Move(temporary, Path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"could not keep the sprite cache '{Path}' ({e.Message}): the next start draws its pictures again");
                DeleteQuietly(temporary);
            }
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }

    /// <summary>The program's build, as the identities of the assemblies that describe and draw sprites.</summary>
    private static byte[] BuildIdentity { get; } =
        [.. typeof(SpriteRasterizer).Assembly.ManifestModule.ModuleVersionId.ToByteArray(),
         .. typeof(SpriteDescription).Assembly.ManifestModule.ModuleVersionId.ToByteArray()];

    private Dictionary<SpriteKey, RasterImage> Read()
    {
        var none = new Dictionary<SpriteKey, RasterImage>();
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return none;
            if (info.Length > MaxFileBytes) return Ignore(none, "it is far too large");
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Ignore(none, e.Message);
        }
        return Parse(bytes, out string? problem) ?? Ignore(none, problem!);
    }

    private Dictionary<SpriteKey, RasterImage> Ignore(Dictionary<SpriteKey, RasterImage> none, string why)
    {
        _log.Info($"sprite cache '{Path}' ignored ({why}): drawing the pictures again");
        return none;
    }

    /// <summary>The pictures of a cache file, or none with the reason it cannot be used.</summary>
    public static Dictionary<SpriteKey, RasterImage>? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < HeaderSize + SHA256.HashSizeInBytes || !bytes[..8].SequenceEqual(Magic))
            return Fail(out problem, "not a sprite cache");
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]) != FormatVersion || !bytes.Slice(12, 32).SequenceEqual(BuildIdentity))
            return Fail(out problem, "written by another build");
        var body = bytes[..^SHA256.HashSizeInBytes];
        Span<byte> sum = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^SHA256.HashSizeInBytes..])) return Fail(out problem, "damaged");
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[44..]);
        if (count < 0 || count > MaxEntries) return Fail(out problem, "damaged");
        var pictures = new Dictionary<SpriteKey, RasterImage>(count);
        int at = HeaderSize;
        for (int i = 0; i < count; i++)
        {
            if (body.Length - at < EntryHeaderSize) return Fail(out problem, "truncated");
            var key = SpriteKey.Read(body[at..]);
            int width = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 32)..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 36)..]);
            float extent = BinaryPrimitives.ReadSingleLittleEndian(body[(at + 40)..]);
            at += EntryHeaderSize;
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || !float.IsFinite(extent) || extent is <= 0f or > 4f)
                return Fail(out problem, "damaged");
            int length = width * height * 4;
            if (body.Length - at < length) return Fail(out problem, "truncated");
            var image = new RasterImage(width, height, extent);
            body.Slice(at, length).CopyTo(image.Rgba);
            at += length;
            if (!pictures.TryAdd(key, image)) return Fail(out problem, "damaged");
        }
        return at == body.Length ? pictures : Fail(out problem, "damaged");
    }

    private static Dictionary<SpriteKey, RasterImage>? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }
}
