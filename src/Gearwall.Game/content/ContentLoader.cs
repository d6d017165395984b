/*
 * Turns a content folder into a ContentSet or a list of errors. Load and Validate both go through
 * Read: Load throws when errors come back, Validate returns them. Read makes one FileRead per JSON
 * file it lists, runs them in parallel and merges their separate error lists in a fixed order. The
 * checks after that run one after another, because they share the error list and pass along id
 * dictionaries that the reference checks and ArsenalFit need complete. A set is built when no
 * error was found and the needed files were parsed.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Gearwall.Game.Content;

/// <summary>
/// Reads the content folder: enemies.json, effects.json, sounds.json, towers.json, modules.json, projectiles.json,
/// campaign.json, archive.json, ui/theme.json, every
/// file in sprites/ and levels/. Each file is
/// checked on its own, then the references between files are resolved in one pass. Any error stops the load.
/// </summary>
public static partial class ContentLoader
{
    public const string EnemiesFile = "enemies.json";
    public const string EffectsFile = "effects.json";
    public const string SoundsFile = "sounds.json";
    public const string TowersFile = "towers.json";
    public const string ModulesFile = "modules.json";
    public const string ProjectilesFile = "projectiles.json";
    public const string SpritesFolder = "sprites";
    public const string LevelsFolder = "levels";
    public const string CampaignFile = "campaign.json";
    /// <summary>
    /// Not a const like the other names, because Path.Combine picks the platform's separator at run
    /// time.
    /// </summary>
    public static readonly string ThemeFile = Path.Combine("ui", "theme.json");

    /// <summary>Loads and checks the content; throws <see cref="ContentException"/> listing every problem.</summary>
    public static ContentSet Load(string? directory = null)
    {
        var (set, errors) = Read(directory ?? FindDirectory());
        if (errors.Count > 0) throw new ContentException(errors);
        // The set is not null here. Read gives a null set only together with errors, since
        // ReadFile records an error on each path where it returns null.
        return set!;
    }

    /// <summary>Checks the content without keeping it: the problems found, none when it is sound.</summary>
    public static IReadOnlyList<ContentError> Validate(string? directory = null)
    {
        string dir;
        // Load lets this exception through to its caller; here a folder that cannot be found
        // becomes an ordinary entry in the list, so callers have a single kind of result to
        // handle.
        try { dir = directory ?? FindDirectory(); }
        catch (DirectoryNotFoundException e) { return [new ContentError("content", "$", e.Message)]; }
        return Read(dir).Errors;
    }

    /// <summary>The content folder beside the program, else the nearest "content" folder above it (a source checkout).</summary>
    public static string FindDirectory()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // A folder named "content" counts only if it holds the enemies file, so an unrelated
            // folder of that name is passed over. Starting from /repo/src/bin, the tries are
            // /repo/src/bin/content, /repo/src/content, /repo/content and /content, and the first
            // match wins.
            if (File.Exists(Path.Combine(candidate, EnemiesFile))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder (with {EnemiesFile}) beside {start} or above it");
    }

    private static (ContentSet? Set, List<ContentError> Errors) Read(string directory)
    {
        var errors = new List<ContentError>();
        if (!Directory.Exists(directory))
        {
            errors.Add(new ContentError(directory, "$", "the content folder does not exist"));
            return (null, errors);
        }
        // Every file is read and checked on its own side by side; the problems are then listed in the order a reading
        // one file after another would find them, so a report never depends on which file finished first.
        var enemiesRead = new FileRead<EnemyKindsFile>(EnemiesFile, ContentJson.Default.EnemyKindsFile, FieldRules.Check);
        var effectsRead = new FileRead<EffectsFile>(EffectsFile, ContentJson.Default.EffectsFile, FieldRules.Check);
        var soundsRead = new FileRead<SoundsFile>(SoundsFile, ContentJson.Default.SoundsFile, FieldRules.Check);
        var towersRead = new FileRead<TowersFile>(TowersFile, ContentJson.Default.TowersFile, FieldRules.Check);
        var modulesRead = new FileRead<ModulesFile>(ModulesFile, ContentJson.Default.ModulesFile, FieldRules.Check);
        var projectilesRead = new FileRead<ProjectilesFile>(ProjectilesFile, ContentJson.Default.ProjectilesFile, FieldRules.Check);
        var spriteReads = FolderReads(directory, SpritesFolder, ContentJson.Default.SpritesFile, out var spritesMissing);
        var levelReads = FolderReads(directory, LevelsFolder, ContentJson.Default.LevelDef, out var levelsMissing);
        // No rules are given here because the campaign's check needs the names of the level files;
        // CampaignRoute.Check runs further down instead.
        var campaignRead = new FileRead<CampaignDef>(CampaignFile, ContentJson.Default.CampaignDef, null);
        // The type is written with its namespace because plain ThemeFile in an expression means
        // the path string declared in this class.
        var themeRead = new FileRead<ThemeFile>(ThemeFile, ContentJson.Default.ThemeFile, Content.ThemeFile.Check);
        IFileRead[] roots = [enemiesRead, effectsRead, soundsRead, towersRead, modulesRead, projectilesRead];
        var all = new List<IFileRead>(roots);
        all.AddRange(spriteReads);
        all.AddRange(levelReads);
        all.Add(campaignRead);
        all.Add(themeRead);
        // Each read writes only to its own value and error lists, so no locking is needed here.
        // ForEach returns when all reads are done, which makes the results ready for the merge
        // below.
        Parallel.ForEach(all, read => read.Run(directory));

        // The merge order is fixed: read errors of the root files, sprites and levels, then rule
        // errors in the same order, then the campaign and the theme. Changing these lines changes
        // the order of the report.
        foreach (var read in roots) errors.AddRange(read.ReadErrors);
        if (spritesMissing is not null) errors.Add(spritesMissing);
        foreach (var read in spriteReads) errors.AddRange(read.ReadErrors);
        if (levelsMissing is not null) errors.Add(levelsMissing);
        foreach (var read in levelReads) errors.AddRange(read.ReadErrors);
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var read in roots)
        {
            if (read.Read is null) unreadable.Add(read.File);
            else errors.AddRange(read.RuleErrors);
        }
        // One sprite file that failed to read, or a missing folder (listed as "sprites/"), marks
        // all sprites as unreadable, because the failed file may have defined any id. This must
        // run before the sprites' rule errors are added below; otherwise a file that parsed but
        // broke a field rule would count as unreadable too.
        foreach (var e in errors)
        {
            if (e.File.StartsWith(SpritesFolder + "/", StringComparison.Ordinal)) unreadable.Add(SpritesFolder);
        }
        foreach (var read in spriteReads) errors.AddRange(read.RuleErrors);
        foreach (var read in levelReads) errors.AddRange(read.RuleErrors);
        errors.AddRange(campaignRead.ReadErrors);
        errors.AddRange(themeRead.ReadErrors);
        errors.AddRange(themeRead.RuleErrors);
        var enemies = enemiesRead.Value;
        var effects = effectsRead.Value;
        var sounds = soundsRead.Value;
        var towers = towersRead.Value;
        var modules = modulesRead.Value;
        var projectiles = projectilesRead.Value;
        var spriteFiles = Parsed(spriteReads);
        var levelFiles = Parsed(levelReads);
        var campaign = campaignRead.Value;
        var theme = themeRead.Value;

        var sprites = new Dictionary<string, SpriteDef>(StringComparer.Ordinal);
        // All sprite files share one dictionary. The archive, the reference lookup and ArsenalFit
        // receive it afterwards, so this loop has to finish first.
        foreach (var (file, content) in spriteFiles) ContentRules.CheckSprites(new ContentChecker(errors, file), content, sprites);
        var archive = ArchiveFile.Read(directory, sprites, errors);
        var enemyIds = new Dictionary<string, EnemyKindDef>(StringComparer.Ordinal);
        if (enemies is not null) ContentRules.CheckEnemies(new ContentChecker(errors, EnemiesFile), enemies, enemyIds);
        var effectNames = new Dictionary<string, EffectDef>(StringComparer.Ordinal);
        if (effects is not null) ContentRules.CheckEffects(new ContentChecker(errors, EffectsFile), effects, effectNames);
        if (sounds is not null) ContentRules.CheckSounds(new ContentChecker(errors, SoundsFile), sounds);
        var projectileIds = new Dictionary<string, ProjectileKind>(StringComparer.Ordinal);
        if (projectiles is not null) ArsenalRules.CheckProjectiles(new ContentChecker(errors, ProjectilesFile), projectiles, projectileIds);
        var towerIds = new Dictionary<string, TowerKindDef>(StringComparer.Ordinal);
        if (towers is not null) ArsenalRules.CheckTowers(new ContentChecker(errors, TowersFile), towers, GameClasses.Registry, towerIds);
        var moduleNames = new Dictionary<string, ModuleDef>(StringComparer.Ordinal);
        if (modules is not null) ArsenalRules.CheckModules(new ContentChecker(errors, ModulesFile), modules, GameClasses.Registry, moduleNames);
        var levels = new Dictionary<string, LevelDef>(StringComparer.Ordinal);
        foreach (var (file, level) in levelFiles)
        {
            var check = new ContentChecker(errors, file);
            ContentRules.CheckLevel(check, level);
            // For levels/act1_level2.json the expected name is act1_level2. The campaign's check
            // looks for levels by file name, so a level whose own name differs must not get
            // through.
            var expected = Path.GetFileNameWithoutExtension(file);
            if (level.Name != expected) check.Error("$.name", $"the level is named '{level.Name}' but its file is {expected}.json; file and level names must match");
            else if (!levels.TryAdd(level.Name, level)) check.Error("$.name", $"level '{level.Name}' is defined twice");
        }

        // A level whose file is there but broken has its own error already; the campaign only asks that it exists.
        if (campaign is not null) CampaignRoute.Check(new ContentChecker(errors, CampaignFile), campaign, LevelFileNames(directory));

        var soundNames = sounds is null ? null : new HashSet<string>(sounds.Sounds.Select(s => s.Name), StringComparer.Ordinal);
        // A null lookup marks a source that could not be read, as distinct from one that was read
        // and lacks the id. The sprite dictionary exists even when reading failed, so sprites need
        // the unreadable set to tell the two apart.
        var ids = new ContentIds()
            .Add<SpriteDef>(unreadable.Contains(SpritesFolder) ? null : sprites.ContainsKey, "sprite", $"no file in {SpritesFolder}/ defines it")
            .Add<EnemyKindDef>(enemies is null ? null : enemyIds.ContainsKey, "enemy kind", $"not in {EnemiesFile}")
            .Add<EffectDef>(effects is null ? null : effectNames.ContainsKey, "effect", $"not in {EffectsFile}")
            .Add<SoundDef>(soundNames is null ? null : soundNames.Contains, "sound", $"not in {SoundsFile}")
            .Add<TowerKindDef>(towers is null ? null : towerIds.ContainsKey, "tower kind", $"not in {TowersFile}")
            .Add<ModuleDef>(modules is null ? null : moduleNames.ContainsKey, "module", $"not in {ModulesFile}")
            .Add<ProjectileDef>(projectiles is null ? null : projectileIds.ContainsKey, "projectile", $"not in {ProjectilesFile}");
        foreach (var (file, root) in new (string, object?)[]
            { (EnemiesFile, enemies), (EffectsFile, effects), (ProjectilesFile, projectiles), (TowersFile, towers), (ModulesFile, modules) })
        {
            if (root is not null) FieldRules.CheckReferences(new ContentChecker(errors, file), root, ids);
        }
        foreach (var (file, level) in levelFiles)
        {
            FieldRules.CheckReferences(new ContentChecker(errors, file), level, ids);
            if (towers is not null) CheckShop(file, level, towerIds, errors);
            CheckHints(file, level, errors);
            TutorialRules.Check(file, level, errors);
        }
        if (enemies is not null) EnemyChildChains.Check(new ContentChecker(errors, EnemiesFile), enemies, enemyIds);
        // Created after the tower and projectile checks because it works from their dictionaries
        // and the sprites'. The tower and module checks are skipped when their file did not parse,
        // while the builder sprites are checked either way.
        var fit = new ArsenalFit(errors, sprites, projectileIds, towerIds, GameClasses.Registry);
        if (towers is not null) fit.CheckTowers(TowersFile, towers);
        if (modules is not null) fit.CheckModules(ModulesFile, modules);
        fit.CheckBuilderSprites();

        if (errors.Count > 0 || enemies is null || effects is null || sounds is null || towers is null || modules is null || projectiles is null || campaign is null || theme is null)
            return (null, errors);
        // Levels keep the ordinal order of their file names, which is not the order of play:
        // act1_level10 comes before act1_level2. The order of play is in the campaign.
        var orderedLevels = new List<LevelDef>();
        foreach (var (_, level) in levelFiles) orderedLevels.Add(level);
        var arsenal = new ArsenalDefs(towers, modules, projectiles);
        // The archive is not part of the null test above; a null one becomes an empty list in the
        // set.
        return (new ContentSet(directory, enemies.Enemies, sprites, effects.Effects, sounds, orderedLevels, arsenal) { Campaign = campaign, Archive = archive ?? [], Theme = theme }, errors);
    }

    /// <summary>
    /// Lists the names from the disk rather than from the parsed levels, so a file with broken JSON
    /// still counts as present. A missing folder gives an empty set, and FolderReads has already
    /// reported it.
    /// </summary>
    private static HashSet<string> LevelFileNames(string directory)
    {
        var path = Path.Combine(directory, LevelsFolder);
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(path))
            foreach (var f in Directory.GetFiles(path, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
        return names;
    }

    private static void CheckShop(string file, LevelDef level, Dictionary<string, TowerKindDef> towers, List<ContentError> errors)
    {
        var check = new ContentChecker(errors, file);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < level.Shop.Count; i++)
        {
            // Only known tower kinds are tested for repeats. For a shop of [a, b, a] with a and b
            // known, the error is at $.shop[2], the second sale.
            if (towers.ContainsKey(level.Shop[i]) && !seen.Add(level.Shop[i])) check.Error($"$.shop[{i}]", $"tower kind '{level.Shop[i]}' is sold twice");
        }
    }

    private static void CheckHints(string file, LevelDef level, List<ContentError> errors)
    {
        var check = new ContentChecker(errors, file);
        // The wave count is the largest WavesCount among the first path's generators: counts of 3
        // and 5 allow hints for waves 1 to 5. The Count tests come first because Max throws on an
        // empty list of numbers. Without generators the count is 0 and every hint's wave is an
        // error.
        int waves = level.Paths.Count > 0 && level.Paths[0].Generators.Count > 0 ? level.Paths[0].Generators.Max(g => g.WavesCount) : 0;
        for (int i = 0; i < level.Hints.Count; i++)
        {
            var hint = level.Hints[i];
            if (string.IsNullOrWhiteSpace(hint.Description)) check.Error($"$.hints[{i}].description", "a hint needs a text");
            if (hint.Wave < 1 || hint.Wave > waves)
                check.Error($"$.hints[{i}].wave", $"wave {hint.Wave} is not one of the level's waves (1 to {waves})");
        }
    }

    /// <summary>One file to read on its own: what it holds (none when unreadable) and the problems found reading it and
    /// then checking it against its rules, kept apart so that they can be listed where a reading in order would.</summary>
    private interface IFileRead
    {
        string File { get; }
        object? Read { get; }
        List<ContentError> ReadErrors { get; }
        List<ContentError> RuleErrors { get; }
        void Run(string directory);
    }

    /// <summary>
    /// Pairs a file with its JSON type and optional rules. The non-generic interface lets reads of
    /// different types run from one list, while Value keeps the type for the later checks.
    /// </summary>
    private sealed class FileRead<T>(string file, JsonTypeInfo<T> type, Action<ContentChecker, T>? rules) : IFileRead
        where T : class
    {
        public string File { get; } = file;
        public T? Value { get; private set; }
        public object? Read => Value;
        public List<ContentError> ReadErrors { get; } = new();
        public List<ContentError> RuleErrors { get; } = new();

        public void Run(string directory)
        {
            Value = ReadFile(directory, File, type, ReadErrors);
            // Rules run only on a parsed file, so an unreadable one has read errors and an empty
            // list of rule errors.
            if (Value is not null) rules?.Invoke(new ContentChecker(RuleErrors, File), Value);
        }
    }

    /// <summary>A read of each file of <paramref name="folder"/>, in name order; none and <paramref name="missing"/>
    /// when there is no such folder.</summary>
    private static List<FileRead<T>> FolderReads<T>(string directory, string folder, JsonTypeInfo<T> type, out ContentError? missing)
        where T : class
    {
        var result = new List<FileRead<T>>();
        missing = null;
        var path = Path.Combine(directory, folder);
        if (!Directory.Exists(path))
        {
            missing = new ContentError(folder + "/", "$", "the folder is missing");
            return result;
        }
        var files = Directory.GetFiles(path, "*.json");
        // The system does not promise an order for GetFiles, so sorting keeps reports and the
        // level list the same on each machine.
        Array.Sort(files, StringComparer.Ordinal);
        // The name is joined with "/" on every platform, which the test for sprite errors in Read
        // depends on.
        foreach (var f in files) result.Add(new FileRead<T>(folder + "/" + Path.GetFileName(f), type, FieldRules.Check));
        return result;
    }

    private static List<(string File, T Content)> Parsed<T>(List<FileRead<T>> reads) where T : class
    {
        var result = new List<(string, T)>();
        foreach (var read in reads)
        {
            // Unreadable files drop out here and the rest keep their order, so later loops need no
            // null test.
            if (read.Value is { } content) result.Add((read.File, content));
        }
        return result;
    }

    private static T? ReadFile<T>(string directory, string relative, JsonTypeInfo<T> type, List<ContentError> errors) where T : class
    {
        var path = Path.Combine(directory, relative);
        // Tested up front so that an absent file gets this plain message instead of the system's
        // text for a failed open.
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(relative, "$", "the file is missing"));
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize(stream, type);
            // A file holding just null parses without an exception, so the error has to be added
            // here. Load relies on a null value always coming with an error.
            if (value is null) errors.Add(new ContentError(relative, "$", "the file holds null instead of an object"));
            return value;
        }
        catch (JsonException e)
        {
            // The exception's own path points at the field that failed; "$", the root, stands in
            // when it has none.
            errors.Add(new ContentError(relative, e.Path ?? "$", Explain(e)));
        }
        catch (IOException e)
        {
            errors.Add(new ContentError(relative, "$", "cannot be read: " + e.Message));
        }
        return null;
    }

    /// <summary>The reader's message in a designer's words, with the line it happened on.</summary>
    private static string WithoutPath(string message)
    {
        // Cuts off the position details that the JSON reader appends, since the path and line are
        // reported separately. "bad value Path: $.hp | LineNumber: 4" becomes "bad value".
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Rewords a JSON exception by recognising the English text of its message, as the exception
    /// carries no error code. The first match wins, and a message that fits no case falls through
    /// to "malformed JSON", so a library update that changes the wording would make reports vaguer
    /// without failing.
    /// </summary>
    internal static string Explain(JsonException e)
    {
        var message = e.Message;
        string text;
        Match m;
        if ((m = UnknownField().Match(message)).Success) text = $"unknown field '{m.Groups[1].Value}'";
        else if ((m = MissingFields().Match(message)).Success) text = $"missing required field {m.Groups[1].Value.Trim().TrimEnd('.')}";
        else if (message.Contains("doesn't allow null values", StringComparison.Ordinal)) text = "null is not allowed here";
        else if (message.StartsWith("The JSON value could not be converted", StringComparison.Ordinal)) text = "the value has the wrong type for this field";
        else if (e.InnerException is null && message.Contains(" is not a colour", StringComparison.Ordinal)) text = WithoutPath(message);
        else text = "malformed JSON: " + WithoutPath(message);
        return e.LineNumber is { } line ? $"{text} (line {line + 1})" : text;
    }

    /// <summary>
    /// The group takes the name between the quotes: a message about the property 'hpp' gives
    /// "unknown field 'hpp'".
    /// </summary>
    [GeneratedRegex("^The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnknownField();

    /// <summary>
    /// The group takes the rest of the message after the colon, so several missing fields stay
    /// together in one error; Explain trims the spaces and the closing full stop.
    /// </summary>
    [GeneratedRegex("missing required properties including: (.*)$")]
    private static partial Regex MissingFields();
}
