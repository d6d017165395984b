using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Content;

/// <summary>
/// A recorded level: what it was started with (level, difficulty, seed, player, wave limit, frame time), a fingerprint
/// of the game content it was played on, and the player's commands with their frames. Versioned; a replay of another
/// version or for other content is refused with a message rather than played into nonsense.
/// </summary>
public sealed record ReplayFile
{
    public const string Format = "gearwall-replay";
    /// <summary>2: each command says where in its frame it was given, and swaps, demounts, module shop purchases and
    /// picking up and giving up a kind in the shop are recorded. A version 1 file lacks all that, so it would play a
    /// different game and is refused.</summary>
    public const int Version = 2;
    /// <summary>Bigger than any real level's commands; a larger file is not a replay.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    public required string Level { get; init; }
    public required int Difficulty { get; init; }
    public required int Seed { get; init; }
    /// <summary>Who played: a scripted player's name, or "window".</summary>
    public required string Bot { get; init; }
    public int? MaxWaves { get; init; }
    /// <summary>Level frames the recording ran (a window may close mid-level); a replay stops there. None plays on to
    /// the level's own end.</summary>
    public int? Frames { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Real frame lengths of a window recording; empty for a fixed frame time.</summary>
    public IReadOnlyList<float> FrameTimes { get; init; } = [];
    public required string Content { get; init; }
    public required IReadOnlyList<PlayerCommand> Commands { get; init; }

    /// <summary>Fingerprint of what decides play: the level's file and the tower, enemy, module and projectile kinds.</summary>
    public static string ContentFingerprint(string level, string? contentDirectory = null)
    {
        string dir = contentDirectory ?? ContentLoader.FindDirectory();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in new[] { Path.Combine("levels", level + ".json"), "towers.json", "enemies.json", "modules.json", "projectiles.json" })
        {
            var path = Path.Combine(dir, name);
            sha.AppendData(Encoding.UTF8.GetBytes(name.Replace('\\', '/') + "\n"));
            if (File.Exists(path)) sha.AppendData(File.ReadAllBytes(path));
        }
        return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant();
    }

    public string ToJsonText()
    {
        var commands = new JsonArray();
        foreach (var c in Commands)
        {
            var args = new JsonArray();
            foreach (var a in c.Args) args.Add(a);
            var command = new JsonObject { ["frame"] = c.Frame, ["command"] = c.Name, ["args"] = args };
            if (c.InFrame) command["at"] = c.At == CommandPoint.Late ? "late" : "tick";
            commands.Add(command);
        }
        var root = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["content"] = Content,
            ["level"] = Level,
            ["difficulty"] = Difficulty,
            ["seed"] = Seed,
            ["bot"] = Bot,
            ["waves"] = MaxWaves,
            ["frames"] = Frames,
            ["frameTime"] = FrameTime,
            ["commands"] = commands,
        };
        if (FrameTimes.Count > 0)
        {
            var times = new JsonArray();
            foreach (var t in FrameTimes) times.Add(t);
            root["frameTimes"] = times;
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    /// <summary>Writes the replay whole or not at all.</summary>
    public void Save(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, ToJsonText());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"cannot write the replay '{path}': {e.Message}");
        }
    }

    public static ReplayFile Load(string path)
    {
        if (!BoundedFile.TryRead(path, MaxBytes, out var data, out bool missing, out string? error))
            throw new ReplayException(missing ? $"no replay file '{path}'" : $"cannot read the replay '{path}': {error}");
        return Parse(data, path);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> data, string name)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(data.ToArray(), documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject
                ?? throw new ReplayException($"'{name}' is not a replay: it is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ReplayException($"'{name}' is not a replay: {e.Message}");
        }
        try
        {
            if (Text(root, "format", name) != Format) throw new ReplayException($"'{name}' is not a replay (its format is not \"{Format}\")");
            int version = Int(root, "version", name);
            if (version == 1)
                throw new ReplayException($"'{name}' is a replay of format version 1, which noted neither swaps, demounts nor where in a frame a click came, so it cannot be played back exactly; this game plays version {Version}");
            if (version != Version)
                throw new ReplayException($"'{name}' is a replay of format version {version}; this game plays version {Version}");
            var commands = new List<PlayerCommand>();
            if (root["commands"] is not JsonArray list) throw new ReplayException($"'{name}': $.commands must be a list");
            long last = 0;
            var lastAt = CommandPoint.Tick;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not JsonObject c) throw new ReplayException($"'{name}': $.commands[{i}] must be an object");
                long frame = c["frame"]?.GetValue<long>() ?? throw new ReplayException($"'{name}': $.commands[{i}].frame is missing");
                var at = c["at"]?.GetValue<string>() switch
                {
                    null => CommandPoint.Between,
                    "tick" => CommandPoint.Tick,
                    "late" => CommandPoint.Late,
                    var other => throw new ReplayException($"'{name}': $.commands[{i}].at is \"{other}\", not \"tick\" or \"late\""),
                };
                // Within one frame the ticks come first, then the interface, then what happens after the frame.
                if (frame < last || (frame == last && at < lastAt))
                    throw new ReplayException($"'{name}': $.commands[{i}].frame goes back in time ({frame} after {last})");
                (last, lastAt) = (frame, at);
                var args = c["args"] is JsonArray a ? a.Select(v => v?.GetValue<string>() ?? "").ToArray() : [];
                commands.Add(new PlayerCommand(frame, Text(c, "command", name, $"$.commands[{i}]"), args, at));
            }
            var times = root["frameTimes"] is JsonArray ft ? ft.Select(v => v?.GetValue<float>() ?? 0f).ToArray() : [];
            if (Array.Exists(times, t => !(t >= 0f) || t > 1f)) throw new ReplayException($"'{name}': $.frameTimes holds a frame length outside 0-1 s");
            int? frames = root["frames"]?.GetValue<int>();
            if (frames is < 1) throw new ReplayException($"'{name}': $.frames must be at least 1");
            float frameTime = root["frameTime"]?.GetValue<float>() ?? 1f / 60f;
            if (!(frameTime > 0f) || frameTime > 1f) throw new ReplayException($"'{name}': $.frameTime must be above 0 and at most 1 s");
            return new ReplayFile
            {
                Content = Text(root, "content", name),
                Level = Text(root, "level", name),
                Difficulty = Int(root, "difficulty", name),
                Seed = Int(root, "seed", name),
                Bot = Text(root, "bot", name),
                MaxWaves = root["waves"]?.GetValue<int>(),
                Frames = frames,
                FrameTime = frameTime,
                FrameTimes = times,
                Commands = commands,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new ReplayException($"'{name}' is a damaged replay: {e.Message}");
        }
    }

    /// <summary>Refuses a replay made on other content: its commands would be played against a different level.</summary>
    public void CheckContent(GameContent content, string name, string? contentDirectory = null)
    {
        if (!content.Set.HasLevel(Level)) throw new ReplayException($"'{name}' is a replay of level '{Level}', which this game does not have");
        if (ContentFingerprint(Level, contentDirectory) != Content)
            throw new ReplayException($"'{name}' was recorded on other game content (the level or the tower, enemy, module or projectile kinds differ); it cannot be played back");
    }

    private static string Text(JsonObject o, string field, string name, string at = "$") =>
        o[field]?.GetValue<string>() ?? throw new ReplayException($"'{name}': {at}.{field} is missing");

    private static int Int(JsonObject o, string field, string name) =>
        o[field]?.GetValue<int>() ?? throw new ReplayException($"'{name}': $.{field} is missing");
}
