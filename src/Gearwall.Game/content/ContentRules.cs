/*
 * Checks the values inside one parsed content file (sprites, enemies, effects, sounds or a level)
 * and reports each problem to the ContentChecker with its JSON path. Checks mostly carry on after
 * an error, so one run can report several. CheckLevel works downwards through CheckGrid, CheckPath
 * and CheckGenerators, and compares a path with the grid only when its points and the cell size
 * are usable. The dictionaries named all belong to the caller and go to UniqueIds. Whether a
 * sprite, child kind or boss id exists is left to ContentReferences.
 */
using Gearwall.Game.Core;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Content;

/// <summary>The checks of one file on its own: values in range, well-formed colours, points and curves, unique ids.</summary>
internal static class ContentRules
{
    public const char BuildableCell = '#';
    public const char OpenCell = '.';

    /// <summary>
    /// Taken from the enum, so a new SpriteShape member is accepted without a change here.
    /// </summary>
    private static readonly string[] Shapes = Enum.GetNames<Engine.SpriteShape>();
    /// <summary>
    /// Written out by hand: a generator name missing from this list is rejected by CheckSoundList,
    /// so a new one must be added here too.
    /// </summary>
    private static readonly string[] Generators = ["blip", "hit", "explosion", "chime", "music", "tone", "bell", "track"];

    public static void CheckSprites(ContentChecker check, SpritesFile file, Dictionary<string, SpriteDef> all)
    {
        check.UniqueIds(file.Sprites, s => s.Id, "$.sprites", "sprite id", all);
        for (int i = 0; i < file.Sprites.Count; i++)
        {
            var s = file.Sprites[i];
            var p = $"$.sprites[{i}]";
            check.Color(s.GlowColor, p + ".glowColor");
            if (s.Layers.Count == 0) check.Error(p + ".layers", "a sprite needs at least one layer");
            for (int j = 0; j < s.Layers.Count; j++)
            {
                var l = s.Layers[j];
                var lp = $"{p}.layers[{j}]";
                // The comparison is exact, so "polygon" in lower case is unknown, and it then also
                // misses the sides check below, which looks for "Polygon".
                if (Array.IndexOf(Shapes, l.Shape) < 0) check.Error(lp + ".shape", $"unknown shape '{l.Shape}' (use one of {string.Join(", ", Shapes)})");
                check.Color(l.Fill, lp + ".fill");
                check.Color(l.Outline, lp + ".outline");
                // Sides matters for these two shapes only; for other shapes any value passes.
                if ((l.Shape is "Polygon" or "Star") && l.Sides < 3) check.Error(lp + ".sides", $"a {l.Shape.ToLowerInvariant()} needs at least 3 sides (got {l.Sides})");
            }
        }
    }

    public static void CheckEnemies(ContentChecker check, EnemyKindsFile file, Dictionary<string, EnemyKindDef> all)
    {
        check.UniqueIds(file.Enemies, e => e.Id, "$.enemies", "enemy id", all);
        for (int i = 0; i < file.Enemies.Count; i++)
        {
            var e = file.Enemies[i];
            var p = $"$.enemies[{i}]";
            check.NotEmpty(e.Name, p + ".name");
            for (int j = 0; j < e.Resistances.Count; j++) DamageType(check, e.Resistances[j], $"{p}.resistances[{j}]");
            DamageType(check, e.Vulnerability, p + ".vulnerability");
            // ContentReferences follows Child[0] when it walks the chain, so a second entry would
            // have no effect there and is refused instead of being silently ignored.
            if (e.Child.Count > 1) check.Error(p + ".child", "only the first child kind is ever used; list one");
            for (int j = 0; j < e.ShieldObjects.Count; j++)
            {
                var s = e.ShieldObjects[j];
                var sp = $"{p}.shieldObjects[{j}]";
                check.NotEmpty(s.Name, sp + ".name");
                check.Vector2(s.Offset, sp + ".offset");
            }
        }
    }

    internal static void DamageType(ContentChecker check, string name, string path)
    {
        // TryParse alone is too lenient, as it also reads numbers. A number that matches no member
        // is stopped by IsDefined, and one that does match a member by the digit test. The digit
        // test also means that no ProjectileType name usable in content may contain a digit.
        if (!Enum.TryParse<ProjectileType>(name, ignoreCase: false, out var t) || !Enum.IsDefined(t) || name.Any(char.IsDigit))
            check.Error(path, $"unknown damage type '{name}' (use one of {string.Join(", ", Enum.GetNames<ProjectileType>())})");
    }

    public static void CheckEffects(ContentChecker check, EffectsFile file, Dictionary<string, EffectDef> all)
    {
        check.UniqueIds(file.Effects, e => e.Name, "$.effects", "effect name", all);
        for (int i = 0; i < file.Effects.Count; i++)
        {
            var e = file.Effects[i];
            var p = $"$.effects[{i}]";
            check.Vector2(e.Offset, p + ".offset");
            // An effect with flashes alone or particles alone is fine; the sum is zero only when
            // both lists are empty.
            if (e.Particles.Count + e.Flashes.Count == 0) check.Error(p, "an effect needs at least one of particles or flashes");
            for (int j = 0; j < e.Particles.Count; j++)
            {
                // The numbers are checked by the rules beside their fields (EffectDef.cs).
                var q = e.Particles[j];
                var qp = $"{p}.particles[{j}]";
                check.Vector2(q.Gravity, qp + ".gravity");
                Fade(check, q.StartColor, q.EndColor, qp);
                // Emission after the burst needs both a rate and a duration. Burst 0 with rate 20
                // and duration 0 is an error, while burst 0 with rate 20 and duration 0.1 passes.
                // A part that leaves out all three passes too, because Burst defaults to 12.
                if (q.Burst == 0 && (q.Rate == 0 || q.Duration == 0)) check.Error(qp, "emits nothing: give it a burst, or a rate and a duration");
            }
            for (int j = 0; j < e.Flashes.Count; j++) Fade(check, e.Flashes[j].StartColor, e.Flashes[j].EndColor, $"{p}.flashes[{j}]");
        }
        // Covers the names the game's code asks for. A missing one has no entry to point at, so
        // the error is placed on the whole list.
        foreach (var name in GameNames.Effects)
        {
            if (!all.ContainsKey(name)) check.Error("$.effects", $"the game plays the effect '{name}', which is missing");
        }
    }

    /// <summary>The two colours an effect's particles or flash fade between.</summary>
    private static void Fade(ContentChecker check, string startColor, string endColor, string path)
    {
        check.Color(startColor, path + ".startColor");
        check.Color(endColor, path + ".endColor");
    }

    public static void CheckSounds(ContentChecker check, SoundsFile file)
    {
        // Themes share the clip table with the sounds, so a name may be used once across both lists; a second use
        // would silently replace the first clip, so the error names both places.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        UniqueSoundNames(check, file.Sounds, "$.sounds", names);
        // Copied before the themes are added to names, so that a theme with the name of a required
        // sound does not count as that sound in the check below.
        var soundNames = new Dictionary<string, string>(names, StringComparer.Ordinal);
        UniqueSoundNames(check, file.Themes, "$.themes", names);
        CheckSoundList(check, file.Sounds, "$.sounds");
        CheckSoundList(check, file.Themes, "$.themes");
        foreach (var name in GameNames.Sounds)
        {
            if (!soundNames.ContainsKey(name)) check.Error("$.sounds", $"the game plays the sound '{name}', which is missing");
        }
        // The count is tested first, so an empty list gives this error instead of an index
        // failure.
        if (file.Themes.Count == 0 || file.Themes[0].Name != GameNames.Music)
            check.Error("$.themes", $"the first theme must be '{GameNames.Music}', the level's music");
    }

    private static void UniqueSoundNames(ContentChecker check, List<SoundDef> sounds, string listPath, Dictionary<string, string> firstAt)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var name = sounds[i].Name;
            if (string.IsNullOrWhiteSpace(name)) continue; // reported as empty with the sound's other fields
            var path = $"{listPath}[{i}]";
            // TryAdd keeps the first place, so a third use is also reported against the first. If
            // "hit" stands at $.sounds[0] and $.themes[1], the error sits at $.themes[1].name and
            // names $.sounds[0].name.
            if (!firstAt.TryAdd(name, path))
                check.Error(path + ".name", $"sound name '{name}' is used twice: first at {check.File} {firstAt[name]}.name, again here");
        }
    }

    private static void CheckSoundList(ContentChecker check, List<SoundDef> sounds, string listPath)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            var p = $"{listPath}[{i}]";
            check.NotEmpty(s.Name, p + ".name");
            if (Array.IndexOf(Generators, s.Generator) < 0) check.Error(p + ".generator", $"unknown generator '{s.Generator}' (use one of {string.Join(", ", Generators)})");
            check.InRange(s.Frequency, 20f, 20000f, p + ".frequency");
            // Zero is let through although it lies below the range, so a sound may leave the end
            // frequency at 0.
            if (s.EndFrequency != 0f) check.InRange(s.EndFrequency, 20f, 20000f, p + ".endFrequency");
            check.InRange(s.Duration, 0.01f, 60f, p + ".duration");
            check.InRange(s.Volume, 0f, 1f, p + ".volume");
            check.InRange(s.Pitch, 0.1f, 4f, p + ".pitch");
            for (int j = 0; j < s.Notes.Count; j++) check.InRange(s.Notes[j], -36, 36, $"{p}.notes[{j}]");
            if (Array.IndexOf(SoundSynth.Waves, s.Wave) < 0) check.Error(p + ".wave", $"unknown wave '{s.Wave}' (use one of {string.Join(", ", SoundSynth.Waves)})");
            check.InRange(s.Attack, 0.0001f, 10f, p + ".attack");
            check.InRange(s.Decay, 0.0001f, 60f, p + ".decay");
            check.InRange(s.Gain, 0f, 1f, p + ".gain");
            check.InRange(s.Tempo, 20f, 300f, p + ".tempo");
            if (s.Bars is < 1 or > 64) check.Error(p + ".bars", $"a track has 1 to 64 bars (got {s.Bars})");
            // The "or" belongs to the pattern, so the empty-notes test applies to all three
            // generators and not just to "track".
            if (s.Generator is "chime" or "music" or "track" && s.Notes.Count == 0) check.Error(p + ".notes", $"the {s.Generator} generator needs at least one note");
        }
    }

    public static void CheckLevel(ContentChecker check, LevelDef level)
    {
        check.NotEmpty(level.Name, "$.name");
        // The level's name is its save file's name too: a name the save system refuses would play but never save.
        if (level.Name.Length > 0 && !SaveSystem.IsSafeName(level.Name))
            check.Error("$.name", $"'{level.Name}' cannot name a save file: use letters, digits, '_', '-' and '.' only, not starting with '.'");
        if (level.Lives < 1) check.Error("$.lives", $"a level starts with at least 1 life (got {level.Lives})");
        check.NotNegative(level.Money, "$.money");
        check.Positive(level.Camera.Size, "$.camera.size");
        CheckGrid(check, level.Grid);
        if (level.Paths.Count == 0) check.Error("$.paths", "a level needs at least one path");
        // Made anew for each level, so two levels may use the same path name but one level may
        // not.
        var names = new Dictionary<string, PathDef>(StringComparer.Ordinal);
        check.UniqueIds(level.Paths, p => p.Name, "$.paths", "path name", names);
        for (int i = 0; i < level.Paths.Count; i++) CheckPath(check, level.Paths[i], $"$.paths[{i}]", level.Grid);
    }

    private static void CheckGrid(ContentChecker check, GridDef grid)
    {
        check.Positive(grid.CellSize, "$.grid.cellSize");
        // Returns here because the width below is read from the first row.
        if (grid.Rows.Count == 0) { check.Error("$.grid.rows", "the grid needs at least one row"); return; }
        // The first row sets the width, so if that row is the wrong one, the errors land on the
        // others.
        int width = grid.Rows[0].Length;
        for (int r = 0; r < grid.Rows.Count; r++)
        {
            var row = grid.Rows[r];
            if (row.Length != width) check.Error($"$.grid.rows[{r}]", $"every row must be {width} cells long like the first (got {row.Length})");
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c] != BuildableCell && row[c] != OpenCell)
                {
                    check.Error($"$.grid.rows[{r}]", $"column {c + 1}: '{row[c]}' is not a cell (use '{BuildableCell}' for buildable, '{OpenCell}' for open ground)");
                    // Stops at the first bad cell, giving at most one such error per row. The
                    // column in the message counts from 1, while the row index in the path counts
                    // from 0.
                    break;
                }
            }
        }
    }

    private static void CheckPath(ContentChecker check, PathDef path, string p, GridDef grid)
    {
        if (path.Waypoints.Count < 2) check.Error(p + ".waypoints", $"a path needs at least two waypoints (got {path.Waypoints.Count})");
        // Turns false once a waypoint or portal exit does not have exactly two numbers, which
        // holds back the walk over the grid below.
        bool pointsOk = true;
        for (int i = 0; i < path.Waypoints.Count; i++)
        {
            int before = path.Waypoints[i].Count;
            check.Vector2(path.Waypoints[i], $"{p}.waypoints[{i}]");
            pointsOk &= before == 2;
        }
        for (int i = 0; i < path.Portals.Count; i++)
        {
            var portal = path.Portals[i];
            var pp = $"{p}.portals[{i}]";
            check.Vector2(portal.Position, pp + ".position");
            check.Vector2(portal.Exit, pp + ".exit");
            pointsOk &= portal.Exit.Count == 2;
            check.Positive(portal.Radius, pp + ".radius");
            // Waypoint 0 is refused, so with 4 waypoints the valid values are 1 to 3. With fewer
            // than two waypoints no value passes.
            if (portal.NextPoint < 1 || portal.NextPoint >= path.Waypoints.Count)
                check.Error(pp + ".nextPoint", $"must be the index of a waypoint after the first, 1 to {path.Waypoints.Count - 1} (got {portal.NextPoint})");
        }
        // The walk needs complete points and a cell size above zero. Errors in these were reported
        // above, so skipping it hides nothing about them.
        if (pointsOk && grid.CellSize > 0) CheckPathAvoidsBuildableCells(check, path, p, grid);
        CheckGenerators(check, path.Generators, p + ".generators");
    }

    /// <summary>A path running over a buildable cell would let towers stand in the enemies' way.</summary>
    private static void CheckPathAvoidsBuildableCells(ContentChecker check, PathDef path, string p, GridDef grid)
    {
        // The greatest distance between two neighbouring samples, in the units of the waypoints;
        // it does not scale with the cell size.
        const float step = 0.05f;
        foreach (var (a, b, into) in PathShape.WalkedSegments(path))
        {
            // A segment 0.12 long gives 2.4, rounded up to 3 steps of 0.04. The minimum of 1
            // covers a segment of no length, where 0 steps would make the division below 0/0.
            int samples = Math.Max(1, (int)MathF.Ceiling(System.Numerics.Vector2.Distance(a, b) / step));
            // Runs up to and including samples, so both ends are tested: 3 steps mean 4 points.
            for (int s = 0; s <= samples; s++)
            {
                var q = System.Numerics.Vector2.Lerp(a, b, s / (float)samples);
                if (LevelGrid.IsBuildable(grid, q, out int cx, out int cy))
                {
                    check.Error($"{p}.waypoints[{into}]", $"the path into waypoint {into} runs over the buildable cell ({cx}, {cy}); mark it '{OpenCell}' or move the path");
                    // One error per path is enough, since neighbouring samples would mostly hit
                    // the same cell again.
                    return;
                }
            }
        }
    }

    private static void CheckGenerators(ContentChecker check, List<GeneratorDef> generators, string p)
    {
        // Looks for gaps and duplicates by counting. A generator with a difficulty outside the
        // list falls into none of these counts and is caught in the loop below.
        foreach (int d in GameNames.Difficulties)
        {
            int count = generators.Count(g => g.Difficulty == d);
            if (count == 0) check.Error(p, $"no wave generator for difficulty {d}; a path needs one for each of 1, 2 and 3");
            else if (count > 1) check.Error(p, $"difficulty {d} has {count} wave generators; a path needs exactly one");
        }
        for (int i = 0; i < generators.Count; i++)
        {
            var g = generators[i];
            var gp = $"{p}[{i}]";
            if (Array.IndexOf(GameNames.Difficulties, g.Difficulty) < 0) check.Error(gp + ".difficulty", $"must be 1 (easy), 2 (medium) or 3 (hard) (got {g.Difficulty})");
            if (g.WavesCount < 1) check.Error(gp + ".wavesCount", $"a level needs at least one wave (got {g.WavesCount})");
            if (g.EnemyBarrierStart < 1) check.Error(gp + ".enemyBarrierStart", $"is a 1-based wave number (got {g.EnemyBarrierStart})");
            check.NotNegative(g.HealthIncrement, gp + ".healthIncrement");
            check.NotNegative(g.WaveReward, gp + ".waveReward");
            check.Curve(g.MoneyCapped, gp + ".moneyCapped");
            if (g.Enemies.Count == 0) check.Error(gp + ".enemies", "the spawn list is empty");
            for (int j = 0; j < g.Enemies.Count; j++)
            {
                check.Curve(g.Enemies[j].Occurance, $"{gp}.enemies[{j}].occurance");
                check.Curve(g.Enemies[j].Intervals, $"{gp}.enemies[{j}].intervals");
            }
            for (int k = 0; k < g.SpecialWaves.Count; k++)
            {
                // Entry k belongs to wave 5(k+1); only tenth waves spawn a boss.
                if (g.SpecialWaves[k].Boss is not null && k % 2 == 0)
                    check.Error($"{gp}.specialWaves[{k}].boss", $"entry {k} belongs to wave {5 * (k + 1)}, which never spawns a boss; bosses come on odd entries (waves 10, 20, …)");
            }
        }
    }
}
