/*
 * Feeds damaged copies of saves to NrbfParser and SaveRecordDecoder and counts how each read ends.
 * Run gets the save bytes from RealSaves, then drives three Tally objects in turn: the saves as
 * they are, their truncations, and the copies that Mutate damages. Each Tally keeps its own counts
 * and worst cases, printed after all reads are done. An exception that escapes the reader on a
 * damaged save adds a FAIL line to the output but does not stop the run.
 */
using System.Diagnostics;
using System.Globalization;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;
using Gearwall.Game.Simulation;

namespace Gearwall.Bench;

/// <summary>
/// Every truncation and N seeded mutations (N from GEARWALL_FUZZ_N, default 100,000) of real saves through the save
/// reader. Reports how many inputs escaped as anything but the reader's own refusal, the slowest input and the peak
/// allocation of one read, beside reading the unmutated saves.
/// </summary>
public sealed class FuzzSavesBenchmark : IBenchmark
{
    public string Name => "fuzz-saves";

    public void Run(TextWriter output)
    {
        // An unset, unparsable or non-positive value falls back to the default.
        int n = int.TryParse(Environment.GetEnvironmentVariable("GEARWALL_FUZZ_N"), CultureInfo.InvariantCulture, out int v) && v > 0 ? v : 100_000;
        var saves = RealSaves();
        foreach (var (name, bytes) in saves) output.WriteLine($"save {name}: {bytes.Length} bytes");

        var baseline = new Tally();
        foreach (var (name, bytes) in saves) baseline.Read(name, bytes);

        var truncations = new Tally();
        foreach (var (name, bytes) in saves)
        {
            // Stops one byte short of the full length, which the baseline already covers; a
            // 10-byte save gives 10 reads, of 0 to 9 bytes.
            for (int length = 0; length < bytes.Length; length++) truncations.Read($"{name} cut to {length}", bytes[..length]);
        }

        var mutations = new Tally();
        // The fixed seed makes mutation i the same input on each run over the same saves. All
        // draws come from this one generator, so an extra draw anywhere shifts the mutations after
        // it.
        var random = new Random(15);
        for (int i = 0; i < n; i++)
        {
            var (name, bytes) = saves[random.Next(saves.Count)];
            var (what, mutated) = Mutate(bytes, random);
            mutations.Read($"{name} mutation {i} ({what})", mutated);
        }

        baseline.Print(output, "unmutated saves");
        truncations.Print(output, "every truncation");
        mutations.Print(output, $"{n} seeded mutations");
        if (truncations.Escapes + mutations.Escapes > 0) output.WriteLine("FAIL: exceptions escaped the reader");
    }

    /// <summary>Saves the game itself writes: two levels played for some waves, their statistics, and settings.</summary>
    private static List<(string Name, byte[] Bytes)> RealSaves()
    {
        var folder = Directory.CreateTempSubdirectory("gearwall-fuzz-");
        try
        {
            var content = GameContent.Load();
            var list = new List<(string, byte[])>();
            foreach (var level in content.Set.Levels.Take(2))
            {
                LevelRun.Run(new LevelRunOptions { Level = level.Name, MaxWaves = 12, DataDir = folder.FullName }, content);
                list.Add((level.Name + ".def", File.ReadAllBytes(Path.Combine(folder.FullName, level.Name + ".def"))));
            }
            list.Add(("statistics.def", File.ReadAllBytes(Path.Combine(folder.FullName, "statistics.def"))));
            using var settings = new MemoryStream();
            SaveWriter.Write(settings, new SettingsData { resolutionIndex = 2, musicVolume = 0.5f, sfxVolume = 0.8f, fullscreen = true });
            list.Add(("settings.def", settings.ToArray()));
            return list;
        }
        finally
        {
            // The returned bytes are held in memory, so the folder can go, and it goes even when a
            // run throws.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Damages a clone, so the shared save stays intact for later mutations, and returns it with
    /// the kind of damage. The five kinds are equally likely.
    /// </summary>
    private static (string What, byte[] Bytes) Mutate(byte[] save, Random random)
    {
        var bytes = (byte[])save.Clone();
        switch (random.Next(5))
        {
            case 0:
                // One to three flips. XOR with 1 to 255 always changes the byte, where 0 would
                // leave it as it was.
                for (int f = 1 + random.Next(3); f > 0; f--) bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
                return ("byte flips", bytes);
            case 1:
            {
                // A 32-bit field set to an extreme: lengths, counts and ids are where readers overreach.
                int at = random.Next(Math.Max(1, bytes.Length - 3));
                // The offset stops 4 bytes before the end so the value fits: 100 bytes allow 0 to
                // 96. On a save under 4 bytes TryWriteBytes returns false and changes nothing.
                int value = random.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => int.MinValue, _ => 10_000 };
                BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
                return ("extreme int", bytes);
            }
            case 2:
            {
                // The length is capped by what remains: at offset 95 of 100 it is 1 to 5 bytes.
                int at = random.Next(bytes.Length), count = 1 + random.Next(Math.Min(16, bytes.Length - at));
                return ("cut out", [.. bytes[..at], .. bytes[(at + count)..]]);
            }
            case 3:
            {
                // A run copied over itself elsewhere: records repeated, ids duplicated.
                int from = random.Next(bytes.Length), count = 1 + random.Next(Math.Min(64, bytes.Length - from));
                int at = random.Next(bytes.Length);
                // The copy is inserted, not written over, so the save grows by count bytes and all
                // after the offset moves.
                return ("run repeated", [.. bytes[..at], .. bytes.AsSpan(from, count).ToArray(), .. bytes[at..]]);
            }
            default:
            {
                int at = random.Next(bytes.Length);
                var junk = new byte[1 + random.Next(8)];
                random.NextBytes(junk);
                return ("junk inserted", [.. bytes[..at], .. junk, .. bytes[at..]]);
            }
        }
    }

    /// <summary>
    /// Each read ends as exactly one of Records, Refused or Escapes, so the three add up to Reads.
    /// </summary>
    private sealed class Tally
    {
        public int Reads, Records, Refused, Escapes;
        private double _slowestMs;
        private string _slowest = "";
        private long _peakBytes;
        private string _peak = "";
        private string? _firstEscape;

        public void Read(string name, byte[] bytes)
        {
            Reads++;
            // Counts what the read allocates on this thread in total, garbage included, not the
            // memory live at once.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            try
            {
                _ = SaveRecordDecoder.Decode(NrbfParser.Parse(bytes));
                Records++;
            }
            catch (SaveFormatException)
            {
                Refused++;
            }
            catch (Exception e)
            {
                // Catching here lets the remaining inputs run; just the first escape's text is
                // kept. A stack overflow cannot be caught and would end the process.
                Escapes++;
                _firstEscape ??= $"{name}: {e.GetType().Name}: {e.Message}";
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (ms > _slowestMs) (_slowestMs, _slowest) = (ms, name);
            if (allocated > _peakBytes) (_peakBytes, _peak) = (allocated, name);
        }

        public void Print(TextWriter output, string what)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}: {Reads} reads, {Records} records, {Refused} refused, {Escapes} escaped; slowest {_slowestMs:F3} ms ({_slowest}); peak allocation {_peakBytes / 1024.0:F1} KiB ({_peak})"));
            if (_firstEscape is not null) output.WriteLine($"  first escape: {_firstEscape}");
        }
    }
}
