/*
 * Covers writing and reading files at two levels. AtomicFile either replaces a whole file or
 * leaves the old one as it was, and lets the writer's exception through. The host's Files store
 * offers the same promise for plain file names, on disk or in memory, but reports a failed write
 * as false. Failures are provoked by callbacks that write a few bytes and then throw.
 */
using System.Text;

namespace Gearwall.Engine.Tests.Platform;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_intact_and_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("statistics.def");
        AtomicFile.Write(path, "old save"u8);

        // The callback flushes six bytes before it throws, so partial data has already been passed
        // on. Had the target been opened directly, "old save" would be lost by now.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new sa"u8);
            stream.Flush();
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old save", File.ReadAllText(path));
        // The full listing holds the target alone, which proves that the temporary file was
        // removed after the failure.
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_write_replaces_the_whole_file_and_creates_the_folder()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "deeper", "settings.def");
        // A long file goes first so that leftovers would show: writing 5 bytes over 1000 without
        // replacing the file would leave 995 zero bytes after "short".
        AtomicFile.Write(path, new byte[1000]);
        AtomicFile.Write(path, stream => stream.Write("short"u8));
        Assert.Equal("short", File.ReadAllText(path));
    }
}

public class DataFilesTests
{
    [Fact]
    public void Save_files_round_trip_on_disk_and_a_failed_save_keeps_the_old_one()
    {
        using var folder = new TempFolder();
        using var host = folder.NewHost();
        var files = host.Platform.Files;
        Assert.Equal(folder.File("act1_level1.def"), files.PathOf("act1_level1.def"));
        Assert.False(files.Exists("act1_level1.def"));
        Assert.False(files.TryRead("act1_level1.def", out _));

        Assert.True(files.Write("act1_level1.def", "wave 3"u8));
        Assert.True(files.Exists("act1_level1.def"));
        // The exception does not reach the caller here. It becomes a false result and one Error
        // entry that names the file, and the read below still finds "wave 3".
        Assert.False(files.Write("act1_level1.def", s => { s.Write("wa"u8); throw new IOException("disk full"); }));
        Assert.True(files.TryRead("act1_level1.def", out var data));
        Assert.Equal("wave 3", Encoding.UTF8.GetString(data));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("act1_level1.def"));

        Assert.True(files.Delete("act1_level1.def"));
        Assert.False(files.Exists("act1_level1.def"));
    }

    [Fact]
    public void Save_files_live_in_memory_without_a_data_folder()
    {
        // With no DataFolder option the store has no paths to give, so PathOf returns null while
        // reads and writes still work.
        using var host = new GameHost();
        var files = host.Platform.Files;
        Assert.Null(files.PathOf("settings.def"));
        files.Write("settings.def", stream => stream.Write("v1"u8));
        Assert.True(files.TryRead("settings.def", out var data));
        data[0] = (byte)'X'; // the caller's copy, not the stored one
        Assert.True(files.TryRead("settings.def", out data));
        Assert.Equal("v1", Encoding.UTF8.GetString(data));
        // The in-memory store is all-or-nothing too: the single byte "v" written before the
        // failure must not replace "v1".
        Assert.False(files.Write("settings.def", s => { s.Write("v"u8); throw new IOException("full"); }));
        Assert.True(files.TryRead("settings.def", out data));
        Assert.Equal("v1", Encoding.UTF8.GetString(data));
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_with_a_warning()
    {
        using var folder = new TempFolder();
        using var host = folder.NewHost();
        File.WriteAllBytes(folder.File("statistics.def"), new byte[2048]);

        // The limit is inclusive: 2048 bytes are refused at 2047 and accepted at 2048. A refused
        // read hands back an empty array, so callers need no null check.
        Assert.False(host.Platform.Files.TryRead("statistics.def", out var data, maxBytes: 2047));
        Assert.Empty(data);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("statistics.def"));
        Assert.True(host.Platform.Files.TryRead("statistics.def", out data, maxBytes: 2048));
        Assert.Equal(2048, data.Length);
    }

    /// <summary>
    /// Covers ways out of the folder, an empty name, names starting with a dot, an embedded NUL and
    /// surrounding spaces. These throw instead of returning false, even for a mere Exists, which
    /// separates a wrong name from a failed disk operation.
    /// </summary>
    [Theory]
    [InlineData("../escape.def")]
    [InlineData("sub/file.def")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("nul\0byte")]
    [InlineData(" padded ")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        using var folder = new TempFolder();
        using var host = folder.NewHost();
        Assert.Throws<ArgumentException>(() => host.Platform.Files.Write(name, "x"u8));
        Assert.Throws<ArgumentException>(() => host.Platform.Files.Exists(name));
    }
}
