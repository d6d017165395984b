/*
 * Drives SaveSystem from saving to loading and checks three things: the record that comes back,
 * the files left in the folder and the entries in the host's log. Saves go to the current
 * GameHost; the tests rely on a new TempDataFolder's host being current, and a test with two hosts
 * calls MakeCurrent before it switches. Where log entries are counted, the log is cleared just
 * before the step under test. FailingStream is put between SaveSystem and its output to break off
 * a write part of the way.
 */
using System.Runtime.InteropServices;
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class SaveSystemTests
{
    /// <summary>
    /// First and Second differ in every field, so a comparison shows which of them a file holds.
    /// They are shared by the tests and must not be changed by one.
    /// </summary>
    private static readonly SettingsData First = new() { resolutionIndex = 2, musicVolume = 0.5f, sfxVolume = 0.25f, fullscreen = true };
    private static readonly SettingsData Second = new() { resolutionIndex = 7, musicVolume = 1f, sfxVolume = 0f, fullscreen = false };

    [Fact]
    public void A_save_is_the_named_def_file_in_the_data_folder_and_reads_back()
    {
        using var folder = new TempDataFolder();
        var level = new LevelData
        {
            cells = [SaveRecords.Tower(4, 1, "Last", 2.5f, 3.5f, "EMP")],
            freeModules = ["Scope"],
            health = 9, money = 75, wave = 3, difficulty = 3,
        };

        SaveSystem.SaveData(level, "act2_level4");

        Assert.Equal(["act2_level4.def"], folder.Files());
        // The file is exactly what the codec produces, with nothing added around it, and encoding
        // the same record again gives the same bytes.
        Assert.Equal(SaveCodec.Encode(level), File.ReadAllBytes(folder.File("act2_level4")));
        var (record, warnings) = folder.Load("act2_level4");
        Assert.Equal(SaveRecords.Describe(level), SaveRecords.Describe(record));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Saving_twice_leaves_one_file_holding_the_second_record()
    {
        using var folder = new TempDataFolder();

        SaveSystem.SaveData(First, "settings");
        SaveSystem.SaveData(Second, "settings");

        // Files lists everything in the folder, so a leftover temporary or backup file would fail
        // here too.
        Assert.Equal(["settings.def"], folder.Files());
        Assert.Equal(SaveRecords.Describe(Second), SaveRecords.Describe(folder.Load("settings").Record));
    }

    /// <summary>
    /// Unlike a damaged file, an absent one is an ordinary state, such as a level not yet played,
    /// and so logs no warning.
    /// </summary>
    [Fact]
    public void A_missing_file_reads_as_none_quietly()
    {
        using var folder = new TempDataFolder();

        var (record, warnings) = folder.Load("act1_level1");

        Assert.Null(record);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The type of the result comes from the content of the file, not from its name, so callers
    /// have to test it before use.
    /// </summary>
    [Fact]
    public void A_file_of_another_record_type_gives_that_type_for_the_caller_to_refuse()
    {
        using var folder = new TempDataFolder();
        SaveSystem.SaveData(new StatisticsData { enemiesDestroyed = 5 }, "settings");

        var record = folder.Load("settings").Record;

        Assert.IsType<StatisticsData>(record);
        Assert.False(record is SettingsData);
    }

    [Fact]
    public void A_write_that_fails_half_way_keeps_the_previous_file_byte_for_byte()
    {
        using var folder = new TempDataFolder();
        SaveSystem.SaveData(First, "settings");
        var before = File.ReadAllBytes(folder.File("settings"));

        // Less than the full length, so the write is sure to break off after some bytes have
        // already reached the output.
        int half = SaveCodec.Encode(Second).Length / 2;
        SaveSystem.SetOutputWrapperForTests(folder.Host, inner => new FailingStream(inner, half));
        folder.Host.Log.Clear();
        SaveSystem.SaveData(Second, "settings");

        // Writing straight over the old file would have left it cut short or mixed; the old record
        // has to survive until the new one is complete.
        Assert.Equal(before, File.ReadAllBytes(folder.File("settings")));
        // The half-written output must not stay behind under another name either.
        Assert.Equal(["settings.def"], folder.Files());
        var warning = Assert.Single(folder.Host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("settings.def", warning.Message);

        // Removes the wrapper again. The save that follows shows that the failed attempt left
        // nothing that blocks a later one.
        SaveSystem.SetOutputWrapperForTests(folder.Host, null);
        SaveSystem.SaveData(Second, "settings");
        Assert.Equal(SaveRecords.Describe(Second), SaveRecords.Describe(folder.Load("settings").Record));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("sub\\file")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("name\0.txt")]
    public void Names_that_could_leave_the_data_folder_are_refused(string name)
    {
        using var folder = new TempDataFolder();
        var parent = Directory.GetParent(folder.Path)!.FullName;
        // The parent is the system's shared temporary folder, which may already hold .def files,
        // so the count is compared instead of expecting none. "../escape", for one, would end up
        // there as escape.def.
        var parentFilesBefore = Directory.GetFiles(parent, "*.def").Length;
        folder.Host.Log.Clear();

        SaveSystem.SaveData(First, name);

        Assert.Empty(folder.Files());
        Assert.Empty(Directory.GetDirectories(folder.Path));
        Assert.Equal(parentFilesBefore, Directory.GetFiles(parent, "*.def").Length);
        // A refused name is logged as an error, while a failed write or an unreadable file gives a
        // warning.
        Assert.Equal(LogLevel.Error, Assert.Single(folder.Host.Log.Entries).Level);
        // Loading applies the same refusal as saving.
        Assert.Null(folder.Load(name).Record);
    }

    [Fact]
    public void A_file_above_the_size_limit_is_not_read()
    {
        using var folder = new TempDataFolder();
        var valid = SaveCodec.Encode(First);
        // One byte over the limit, with a valid record at the front, so a reader that skipped the
        // size check could still find settings to return.
        var huge = new byte[SaveSystem.MaxFileBytes + 1];
        valid.CopyTo(huge, 0);
        File.WriteAllBytes(folder.File("settings"), huge);

        var (record, warnings) = folder.Load("settings");

        Assert.Null(record);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_pipe_in_place_of_a_save_reads_as_none_without_waiting_for_a_writer()
    {
        // On other systems the test ends here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempDataFolder();
        // The mode is octal 600, read and write for the owner, and mkfifo returns 0 on success.
        // Opening such a pipe for reading normally blocks until somebody opens it for writing, so
        // a careless load would hang the test instead of failing it.
        Assert.Equal(0, MakeFifo(folder.File("settings"), 0b110_000_000));

        var (record, warnings) = folder.Load("settings");

        Assert.Null(record);
        Assert.Single(warnings);
    }

    [Fact]
    public void Hosts_without_a_data_folder_keep_their_saves_in_memory_and_apart()
    {
        using var a = new GameHost();
        using var b = new GameHost();

        a.MakeCurrent();
        SaveSystem.SaveData(First, "settings");
        b.MakeCurrent();
        // The save made by the first host must not show up in the second, even under the same
        // name.
        Assert.Null(SaveSystem.LoadData("settings"));
        SaveSystem.SaveData(Second, "settings");

        // Going back after both have saved shows that the second save did not replace the first,
        // so the store belongs to the host.
        a.MakeCurrent();
        Assert.Equal(SaveRecords.Describe(First), SaveRecords.Describe(SaveSystem.LoadData("settings")));
        b.MakeCurrent();
        Assert.Equal(SaveRecords.Describe(Second), SaveRecords.Describe(SaveSystem.LoadData("settings")));
    }

    [Fact]
    public void Something_that_is_no_save_record_is_not_written()
    {
        using var folder = new TempDataFolder();
        folder.Host.Log.Clear();

        // SaveData accepts any object, so a wrong type is only noticed at run time; it is logged
        // as an error and not thrown.
        SaveSystem.SaveData("a string", "settings");

        Assert.Empty(folder.Files());
        Assert.Equal(LogLevel.Error, Assert.Single(folder.Host.Log.Entries).Level);
    }

    /// <summary>
    /// The library is looked up on the first call, so systems that return early in the pipe test do
    /// not need it.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>Passes bytes through until <c>limit</c> have been written, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int limit) : Stream
    {
        /// <summary>
        /// Bytes handed to the inner stream so far; never more than the limit.
        /// </summary>
        private int _written;

        /// <summary>
        /// Every way of writing leads to the span overload, so the count is kept in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 100 and 90 bytes written, a buffer of 30 passes on its first 10 and
            // then throws. A buffer that fits the room exactly still succeeds, and the next byte
            // fails.
            int room = limit - _written;
            if (buffer.Length > room)
            {
                inner.Write(buffer[..room]);
                _written = limit;
                throw new IOException("No space left on device");
            }
            inner.Write(buffer);
            _written += buffer.Length;
        }

        public override void WriteByte(byte value) => Write([value]);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
