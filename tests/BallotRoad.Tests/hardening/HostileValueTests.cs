/*
 * Builds a list of cases, each of which overwrites one value in a data or content file, and plays
 * one level per case with the bot. DataCases and ContentCases describe the changes lazily, Pick
 * chooses which to play, and Run plays them one after another through Play and PlayOne, collecting
 * problem texts instead of stopping at the first. A case works on its own copies of the Baseline
 * data folder and the shipped content, so Baseline must stay unmodified. The cases run in sequence
 * because GameApp.ContentRoot is static and is set anew for each.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;
using Xunit.Abstractions;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Hardening;

/// <summary>
/// Files that read well but hold hostile values: every field of the save record, every preference the game uses, the
/// notification list and every content file, each value in turn replaced by a boundary value, the wrong type, a huge
/// list or null. The game must start, play a level through the bot within a time limit, let no error escape, and keep
/// at least the coins and level the save held. The short form plays a fixed seeded sample; BALLOTROAD_LONG_TESTS=1
/// plays every case (BALLOTROAD_HOSTILE_SAMPLE=N plays N seeded cases instead).
/// </summary>
public sealed class HostileValueTests(ITestOutputHelper output)
{
    const int ShortSample = 6;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(90);

    /// <summary>The values put in place of each JSON value.</summary>
    static IEnumerable<(string Name, Func<JsonNode?> Make)> HostileNodes() =>
    [
        ("0", () => 0), ("-1", () => -1), ("int.MaxValue", () => int.MaxValue), ("int.MinValue", () => int.MinValue),
        ("\"NaN\"", () => "NaN"), ("\"Infinity\"", () => "Infinity"), ("1e39", () => JsonValue.Create(1e39)), ("\"\"", () => ""),
        ("a huge list", () => new JsonArray(Enumerable.Repeat(0, 50_000).Select(i => (JsonNode?)i).ToArray())),
        ("an object", () => new JsonObject()), ("true", () => true), ("null", () => null),
    ];

    /// <summary>The texts put in place of each save field (null leaves the field out).</summary>
    static readonly string?[] HostileTexts =
        ["0", "-1", "2147483647", "-2147483648", "NaN", "Infinity", "1e39", "", string.Concat(Enumerable.Repeat("7,", 20_000)), "abc", null];

    /// <summary>
    /// Apply receives the data folder and then the content folder. HeldCoins and HeldLevel are the
    /// lowest values the save may show after play. A Level of -1 keeps the save that came with
    /// Baseline, while 0 or more writes a new save at that level. Problems of a Known case are
    /// printed but do not fail the test.
    /// </summary>
    public sealed record HostileCase(string Name, Action<string, string> Apply, long HeldCoins = 0, long HeldLevel = 0, int Level = -1, bool Known = false);

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    // ---- the cases ----

    static readonly PrefsStateSaver.PrefsState Progress = new()
    {
        deviceId = "dev-hostile", prefs_cur_level = "2", prefs_iap_remads = "false", prefs_cur_character = "1",
        prefs_chars_unlocked = "0,1,", prefs_coins = "120", prefs_unlock_percentage = "30",
    };

    /// <summary>
    /// The level record is stored here as a string that itself contains JSON, so mutating this
    /// document replaces that string as a whole. DataCases mutates the record's inner fields
    /// separately.
    /// </summary>
    static JsonObject Preferences() => new()
    {
        ["ints"] = new JsonObject
        {
            [PrefsStateSaver.LOAD_PREFS_STATE] = 1, [UIController.AudioKey] = 1, [UIController.VibrateKey] = 1,
            [UIController.InterstitialKey] = 0, [UIController.RestartKey] = 0, [ElectionGameController.LastTemplateKey] = 1,
            [MyPluginManager.RatedKey] = 0, [QualitySettingsForGame.GameQualityKey] = 2, [QualitySettingsForGame.MaxOptionsKey] = 3,
        },
        ["strings"] = new JsonObject { [ElectionGameController.RecordKey] = PlayedRecord().ToJsonString() },
        ["floats"] = new JsonObject(),
    };

    static JsonObject PlayedRecord() => new()
    {
        ["completedLevelNumber"] = 1, ["levelTemplateNumber"] = 0, ["levelSet"] = 2,
        ["levelVoteIndexes"] = new JsonArray(0, 1, 2), ["levelVoteCounts"] = new JsonArray(4, 6, 2),
    };

    /// <summary>What a stored number means: absent, empty or not a whole number is 0, a too large one saturates.</summary>
    static long Held(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Cases that leave the save alone expect at least 120 coins and level 2, the values in
    /// Progress.
    /// </summary>
    static IEnumerable<HostileCase> DataCases()
    {
        // Reflection picks up a public field added to the save record later without any change
        // here.
        foreach (var field in typeof(PrefsStateSaver.PrefsState).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            foreach (var text in HostileTexts)
            {
                // The field is set on a copy, because Progress is shared by the other cases and by
                // WriteSave.
                var record = Progress with { };
                field.SetValue(record, text);
                string shown = text == null ? "absent" : text.Length > 20 ? "a huge text" : $"\"{text}\"";
                // The floor follows the hostile text only when the coin field itself is replaced.
                // "2147483647" must then survive in full, "-1" lowers the floor to -1, and "1e39"
                // or "7,7,..." is no whole number and gives 0.
                long coins = field.Name == "prefs_coins" ? Held(text) : 120;
                long level = field.Name == "prefs_cur_level" ? Held(text) : 2;
                yield return new HostileCase($"save {field.Name} = {shown}", (data, _) => WriteSave(data, record), coins, level);
            }

        foreach (var (path, name, make) in Mutations(Preferences()))
            yield return new HostileCase($"preferences {path} = {name}", (data, _) => File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), make().ToJsonString()), 120, 2);
        foreach (var (path, name, make) in Mutations(PlayedRecord()))
            yield return new HostileCase($"preferences RZGS {path} = {name}", (data, _) =>
            {
                // The changed record has to be turned back into text and placed inside otherwise
                // normal preferences, or the game would not find it under its key.
                var prefs = Preferences();
                prefs["strings"]![ElectionGameController.RecordKey] = make().ToJsonString();
                File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), prefs.ToJsonString());
            }, 120, 2, Known: true);

        // Reading Baseline.Value runs the game once if that has not happened yet. Pick lists the
        // cases in full before sampling, so even a short run needs this file to exist.
        var notifications = JsonNode.Parse(File.ReadAllText(Path.Combine(Baseline.Value, DesktopNotificationService.FileName)))!;
        foreach (var (path, name, make) in Mutations(notifications))
            yield return new HostileCase($"notifications {path} = {name}", (data, _) => File.WriteAllText(Path.Combine(data, DesktopNotificationService.FileName), make().ToJsonString()), 120, 2);
    }

    static IEnumerable<HostileCase> ContentCases()
    {
        var root = GameApp.DefaultContentRoot;
        // Level files are sorted by ordinal name so that their cases come in the same order on
        // each machine, which the seeded sample depends on.
        var files = Directory.GetFiles(Path.Combine(root, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Concat(Directory.GetFiles(Path.Combine(root, "store"))).Concat(Directory.GetFiles(Path.Combine(root, "services")))
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file);
            // Comments and trailing commas are accepted when reading but are not written back, so
            // the changed file is plain JSON.
            var doc = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var name = Path.GetFileNameWithoutExtension(file);
            // The digits after the prefix are the scene number, and a level file with anything
            // else there makes the parse throw. Files without the prefix count as scene 0.
            int scene = name.StartsWith(ElectionGameController.LevelScenePrefix, StringComparison.Ordinal) ? int.Parse(name[ElectionGameController.LevelScenePrefix.Length..], CultureInfo.InvariantCulture) : 0;
            foreach (var (path, value, make) in Mutations(doc))
            {
                // A change inside a play set is played in that set's level.
                int set = path.StartsWith("playSets[", StringComparison.Ordinal) ? int.Parse(path[9..path.IndexOf(']', StringComparison.Ordinal)], CultureInfo.InvariantCulture) : 0;
                // Each scene covers five levels, one per play set. A change at playSets[3] in
                // scene 2 is played at level 2 * 5 + 3 = 13; set 7 is capped at 4 and played at
                // level 14. No coins or level are passed as held, so both floors are 0.
                yield return new HostileCase($"{relative} {path} = {value}", (_, content) => File.WriteAllText(Path.Combine(content, relative), make().ToJsonString(Indented)), Level: scene * 5 + Math.Min(set, 4));
            }
        }
    }

    /// <summary>Every node below the root, each replaced in turn by each hostile value: (path, value's name, the changed document).</summary>
    static IEnumerable<(string Path, string Name, Func<JsonNode> Make)> Mutations(JsonNode doc)
    {
        // The clone and the hostile value are made only when a case is applied, so cases that are
        // not picked cost little. A fresh value is needed each time because a JsonNode can have
        // only one parent.
        foreach (var path in Paths(doc, ""))
            foreach (var (name, make) in HostileNodes())
                yield return (path, name, () =>
                {
                    var copy = doc.DeepClone();
                    Set(copy, path, make());
                    return copy;
                }
                );
    }

    /// <summary>
    /// Lists a parent before its children: {"a":{"b":[5]}} gives a, a.b and a.b[0]. A null value
    /// gets a path of its own but is not entered. Set splits these paths again, so keys must not
    /// contain a dot or an opening bracket.
    /// </summary>
    static IEnumerable<string> Paths(JsonNode node, string at)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                var p = at.Length == 0 ? k : $"{at}.{k}";
                yield return p;
                if (v != null) foreach (var q in Paths(v, p)) yield return q;
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                var p = $"{at}[{i}]";
                yield return p;
                if (a[i] is { } v) foreach (var q in Paths(v, p)) yield return q;
            }
    }

    /// <summary>
    /// Turns the path back into steps, a string for a key and an int for an index: playSets[3].x
    /// becomes "playSets", 3, "x".
    /// </summary>
    static void Set(JsonNode root, string path, JsonNode? value)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            // The name is empty when a part begins with a bracket, as it does for an array at the
            // root, and then only the indexes count.
            var name = part.Split('[')[0];
            if (name.Length > 0) steps.Add(name);
            foreach (var index in part.Split('[').Skip(1)) steps.Add(int.Parse(index.TrimEnd(']'), CultureInfo.InvariantCulture));
        }
        var node = root;
        // Stops at the parent of the last step. The null-forgiving marks hold because Paths never
        // goes below a null.
        for (int i = 0; i < steps.Count - 1; i++) node = steps[i] is int n ? node[n]! : node[(string)steps[i]]!;
        // Assigning null to a key stores a JSON null and keeps the key, so the game meets a null
        // value and not a missing field.
        if (steps[^1] is int last) node[last] = value; else node[(string)steps[^1]] = value;
    }

    // ---- the run ----

    /// <summary>A data folder the game has written once (so its notification list exists), holding <see cref="Progress"/>.</summary>
    static readonly Lazy<string> Baseline = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-hostile-base-" + Guid.NewGuid().ToString("N"));
        using (var w = new TestWorld(seed: 31, dataDir: dir))
        {
            GameApp.Install(w.Runtime, ElectionMode.Mode);
            GameApp.Boot(w.Runtime);
            w.Seconds(4);
        }
        // Written after the world is disposed, so the known progress and preferences replace
        // whatever that run saved.
        WriteSave(dir, Progress);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), Preferences().ToJsonString());
        return dir;
    });

    /// <summary>
    /// Saves twice, and the order matters: the second save turns the first into the backup, so the
    /// backup holds Progress whatever the record contains.
    /// </summary>
    static void WriteSave(string data, PrefsStateSaver.PrefsState record)
    {
        var saver = new PrefsStateSaver(new DataFolder(data), new PreferenceStore(), "dev-hostile");
        saver.SaveMyPrefs(Progress); // the backup: the save before the hostile one
        saver.SaveMyPrefs(record);
    }

    /// <summary>
    /// Returns the full list only in long runs with no sample size set. The sample variable also
    /// works in short runs; text that is not a number falls back to ShortSample, and zero or less
    /// picks nothing. The seed fixes the shuffle for a given list, so adding or reordering cases
    /// changes which ones are drawn.
    /// </summary>
    static List<HostileCase> Pick(IEnumerable<HostileCase> all, int seed)
    {
        var list = all.ToList();
        if (LongRuns.Enabled && Environment.GetEnvironmentVariable("BALLOTROAD_HOSTILE_SAMPLE") is not { Length: > 0 } sample) return list;
        int n = int.TryParse(Environment.GetEnvironmentVariable("BALLOTROAD_HOSTILE_SAMPLE"), out var asked) ? asked : ShortSample;
        var rng = new Random(seed);
        return list.OrderBy(_ => rng.Next()).Take(n).ToList();
    }

    [Fact]
    public void Hostile_values_in_data_files_keep_progress_and_play_on() => Run(Pick(DataCases(), 2024));

    [Fact]
    public void Hostile_values_in_content_files_play_on()
    {
        // A copy of the shipped content per case, so a case changes only its own files.
        Run(Pick(ContentCases(), 2025));
    }

    void Run(List<HostileCase> cases)
    {
        var problems = new List<string>();
        var known = new List<string>();
        var clock = Stopwatch.StartNew();
        foreach (var c in cases)
        {
            string? problem = Play(c);
            // Null means the case passed.
            if (problem == null) continue;
            (c.Known ? known : problems).Add($"{c.Name}: {problem}");
        }
        output.WriteLine($"{cases.Count} cases in {clock.Elapsed.TotalSeconds:F0} s");
        foreach (var k in known) output.WriteLine("known, not failing: " + k);
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Returns null when the case passes and otherwise a text that says what went wrong.
    /// </summary>
    static string? Play(HostileCase c)
    {
        var data = Path.Combine(Path.GetTempPath(), "ballotroad-hostile-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(Path.GetTempPath(), "ballotroad-hostile-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDir(Baseline.Value, data);
            CopyDir(GameApp.DefaultContentRoot, content);
            // The level is set before Apply so that the case's own change is the last write before
            // the game starts.
            if (c.Level >= 0) WriteSave(data, Progress with { prefs_cur_level = c.Level.ToString(CultureInfo.InvariantCulture) });
            c.Apply(data, content);
            GameApp.ContentRoot = content;
            // Played on another thread so that a level that hangs is reported after CaseLimit
            // instead of blocking the whole test.
            var run = Task.Run(() => PlayOne(c, data));
            if (!run.Wait(CaseLimit)) return $"no level played within {CaseLimit.TotalSeconds} s";
            return run.Result;
        }
        catch (AggregateException e) { return e.InnerException?.ToString() ?? e.ToString(); }
        finally
        {
            // The shared root goes back to the shipped content before the copy it pointed to is
            // deleted.
            GameApp.ContentRoot = GameApp.DefaultContentRoot;
            foreach (var d in new[] { data, content })
                try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Exceptions become a one-line problem text here, so one failing case does not keep the rest
    /// from being played.
    /// </summary>
    static string? PlayOne(HostileCase c, string data)
    {
        try
        {
            using var w = new TestWorld(seed: 41, dataDir: data);
            GameApp.Install(w.Runtime, ElectionMode.Mode);
            GameApp.Boot(w.Runtime);
            var lines = RunBot(w, 1, maxSeconds: 60);
            if (lines.Count != 1) return $"{lines.Count} levels played";
            // The error count alone decides the failure; the log lines that mention an exception
            // are added as detail and may be absent.
            if (w.Runtime.Log.ErrorCount > 0) return "an error escaped: " + string.Join(" | ", w.Runtime.Log.Recent.Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(2));
            var saver = new PrefsStateSaver(w.Runtime);
            long coins = saver.GetPrefsCoins();
            // A level that cannot be read as a number becomes -1, which fails even the default
            // floor of 0.
            long level = long.TryParse(saver.GetPrefsCurLevelValue(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : -1;
            if (coins < c.HeldCoins) return $"coins fell to {coins} from {c.HeldCoins}";
            if (level < c.HeldLevel) return $"the level fell to {level} from {c.HeldLevel}";
            return null;
        }
        catch (Exception e) { return e.GetType().Name + ": " + e.Message.Split('\n')[0]; }
    }

    /// <summary>
    /// File.Copy does not overwrite, so the target must not hold files of the same names; the GUID
    /// in each target's name sees to that.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
