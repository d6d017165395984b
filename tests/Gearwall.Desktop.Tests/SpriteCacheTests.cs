/*
 * Writes cache files into a temporary folder, reopens them whole or damaged, and checks what can
 * still be found. Written is the usual starting point: it rasterises Gear, stores it under its key
 * and opens the folder again, so the lookup goes through the file. The damage tests take the bytes
 * it left, change them and open or parse the result. The other tests compare keys, resolve the
 * default folder from a made-up environment, and recompute mip levels by hand.
 */
using Gearwall.Desktop.Rendering;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

/// <summary>The sprite cache keeps pictures between runs and never trusts its file; a key follows what a picture
/// depends on; the levels of detail halve as the driver's own filter would.</summary>
public sealed class SpriteCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// cache file, and Dispose removes the folder after it.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gearwall-sprite-cache-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The key tests vary this through with-expressions, which copy the description, so the shared
    /// instance stays unchanged.
    /// </summary>
    private static readonly SpriteDescription Gear = new()
    {
        Id = "gear",
        PixelSize = 32,
        Glow = 0.5f,
        GlowColor = Color.Red,
        Layers = [new SpriteLayer { Shape = SpriteShape.Star, Sides = 8, Fill = Color.White, Outline = Color.Black, OutlineWidth = 0.05f }],
    };

    /// <summary>
    /// The cache that writes is dropped and a second one, opened after the write, is returned. The
    /// entry goes out as well, so callers can compare the picture or store it again.
    /// </summary>
    private SpriteCache Written(out KeyValuePair<SpriteKey, RasterImage> entry)
    {
        var log = new Log();
        entry = new(SpriteKey.Of(Gear), SpriteRasterizer.Rasterize(Gear));
        SpriteCache.Open(_dir.FullName, log).Write([entry]);
        return SpriteCache.Open(_dir.FullName, log);
    }

    [Fact]
    public void A_written_picture_comes_back_byte_for_byte_under_its_key_and_size_only()
    {
        var cache = Written(out var entry);
        var found = cache.Find(entry.Key, 32);
        Assert.NotNull(found);
        Assert.Equal(entry.Value.Rgba, found.Rgba);
        Assert.Equal(entry.Value.Extent, found.Extent);
        // Another size of the same description is another picture.
        Assert.Null(cache.Find(entry.Key, 64));
        // The lookup above keeps the key and changes only the size asked for; this one also makes
        // the key from the resized description, as a caller with a larger sprite would.
        Assert.Null(cache.Find(SpriteKey.Of(Gear with { PixelSize = 64 }), 64));
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.tmp"));
    }

    /// <summary>
    /// Each name must have a case in the switch below: without one the bytes stay intact, the
    /// picture is found and the test fails.
    /// </summary>
    public static TheoryData<string> Damage => new() { "truncated", "flipped", "garbage", "empty", "other build" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_ignored_whole_with_one_log_line_and_a_new_write_replaces_it(string damage)
    {
        Written(out var entry);
        string path = Path.Combine(_dir.FullName, SpriteCache.FileName);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // Exactly one bit changes, while the length and the other bytes stay as they were.
            case "flipped": bytes[bytes.Length / 2] ^= 0x40; break;
            case "garbage": new Random(3).NextBytes(bytes); break;
            case "empty": bytes = []; break;
            // The build identity follows the magic and the format version.
            case "other build": bytes[20] ^= 0xff; break;
        }
        File.WriteAllBytes(path, bytes);

        // A fresh log leaves out whatever Written logged, so Single counts only the messages of
        // this open.
        var log = new Log();
        var cache = SpriteCache.Open(_dir.FullName, log);
        Assert.Null(cache.Find(entry.Key, 32));
        Assert.Single(log.Entries, e => e.Message.Contains("sprite cache") && e.Message.Contains("ignored"));

        // The write goes through the very cache that refused the file, so a refusal must not stop
        // it from storing pictures later.
        cache.Write([entry]);
        Assert.NotNull(SpriteCache.Open(_dir.FullName, log).Find(entry.Key, 32));
    }

    [Fact]
    public void A_well_sealed_file_that_asks_for_an_absurd_picture_is_refused_before_allocating_it()
    {
        // The checksum only catches accidents: a file made to pass it must still not make the game allocate gigabytes.
        Written(out var entry);
        var bytes = File.ReadAllBytes(Path.Combine(_dir.FullName, SpriteCache.FileName));
        // Overwrites the four bytes after the first 48 and one key. As the side of a square
        // picture with four bytes a texel, 1 << 20 would ask for 4 TiB.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(48 + SpriteKey.Size), 1 << 20);
        // The last 32 bytes hold the SHA-256 of all bytes before them. It is recomputed after the
        // change, or the checksum would reject the file before the size was looked at.
        System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
        Assert.Null(SpriteCache.Parse(bytes, out string? problem));
        Assert.Equal("damaged", problem);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_says_so_and_the_game_goes_on()
    {
        // A file where the folder should be.
        string blocked = Path.Combine(_dir.FullName, "blocked");
        // A file in the folder's place stops the write even for a user whom permission bits would
        // not stop, such as root.
        File.WriteAllText(blocked, "");
        var log = new Log();
        var cache = SpriteCache.Open(Path.Combine(blocked, "cache"), log);
        cache.Write([new(SpriteKey.Of(Gear), SpriteRasterizer.Rasterize(Gear))]);
        Assert.Single(log.Entries, e => e.Message.Contains("could not keep the sprite cache"));
        Assert.Null(cache.Find(SpriteKey.Of(Gear), 32));
    }

    [Fact]
    public void A_key_changes_with_anything_that_draws_differently_and_not_with_the_id()
    {
        var key = SpriteKey.Of(Gear);
        Assert.Equal(key, SpriteKey.Of(Gear with { Id = "another" }));
        // Equal but separately built descriptions, as a level registering its sprites again makes them.
        Assert.Equal(key, SpriteKey.Of(Gear with { Layers = [Gear.Layers[0] with { }] }));
        Assert.NotEqual(key, SpriteKey.Of(Gear with { Glow = 0.51f }));
        Assert.NotEqual(key, SpriteKey.Of(Gear with { GlowColor = Color.White }));
        Assert.NotEqual(key, SpriteKey.Of(Gear with { Layers = [Gear.Layers[0] with { Inner = 0.4f }] }));
        Assert.NotEqual(key, SpriteKey.Of(Gear with { Layers = [Gear.Layers[0], Gear.Layers[0]] }));
    }

    [Theory]
    [InlineData("", null, "/home/p", "/home/p/.cache/Gearwall")]
    [InlineData("", "/xdg", "/home/p", "/xdg/Gearwall")]
    [InlineData("", "relative", "/home/p", "/home/p/.cache/Gearwall")]
    [InlineData("/saves", "/xdg", "/home/p", "/saves/cache")]
    [InlineData("", null, null, null)]
    public void The_cache_sits_beside_chosen_saves_else_in_the_user_cache_folder(string chosen, string? xdg, string? home, string? expected)
    {
        // Replaces the process environment, so the variables of the machine running the tests have
        // no influence; other names read as unset.
        string? Env(string name) => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, SpriteCache.DefaultFolder(chosen, Env));
    }

    [Fact]
    public void Levels_of_detail_halve_pairs_rounding_up_and_an_odd_side_keeps_its_middle()
    {
        var image = new RasterImage(6, 6, 1f);
        for (int i = 0; i < image.Rgba.Length; i++) image.Rgba[i] = (byte)(i * 7 % 256);
        var chain = MipChain.Build(image);
        // 6 → 3 → 1.
        Assert.Equal(3, chain.Levels);
        // 36 + 9 + 1 = 46 texels of four bytes make 184 bytes, with the levels packed one after
        // another.
        Assert.Equal((6 * 6 + 3 * 3 + 1) * 4, chain.Data.Length);
        // Level 0 takes 6 * 6 * 4 = 144 bytes and level 1 takes 36, so level 2 starts at 180.
        // Level 1, x = 1, y = 1 is at 144 + (3 + 1) * 4 = 160, plus the channel.
        byte At(int level, int x, int y, int c, int side) => chain.Data[(level == 0 ? 0 : level == 1 ? 144 : 144 + 36) + (y * side + x) * 4 + c];
        for (int c = 0; c < 4; c++)
        {
            // Pairs are averaged across, then the two results down, rounding up each time. The two
            // steps matter: 0, 1 over 0, 0 gives 1 and 0, then 1, whereas one rounded average of
            // all four gives 0.
            int top = (At(0, 2, 2, c, 6) + At(0, 3, 2, c, 6) + 1) >> 1, bottom = (At(0, 2, 3, c, 6) + At(0, 3, 3, c, 6) + 1) >> 1;
            Assert.Equal((top + bottom + 1) >> 1, At(1, 1, 1, c, 3));
            Assert.Equal(At(1, 1, 1, c, 3), At(2, 0, 0, c, 1));
        }
        Assert.Equal(image.Rgba, chain.TopLevel().Rgba);
    }
}
