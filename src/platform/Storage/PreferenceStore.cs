using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Small int and text values by key, with defaults on read, which always come from memory. Every change is written to
/// one JSON file in the data folder, replaced atomically: at once, or through the runtime's <see cref="WriteQueue"/>,
/// which writes the newest whole state soon after and before the game exits.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    /// <summary>A few dozen keys; a file far larger than that is damage, not preferences.</summary>
    public const long MaxFileBytes = 1 << 20;
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    readonly string? _path;
    readonly Log? _log;
    readonly WriteQueue? _writes;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>A store kept only in memory (tests).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string path, Log? log = null, WriteQueue? writes = null)
    {
        _path = path; _log = log; _writes = writes;
        Load();
    }

    public string? FilePath => _path;
    /// <summary>How many times the file has been written; benchmarks and tests read it.</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);
    int _writeCount;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ClearOthers(key, _ints);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ClearOthers(key, _strings);
        _strings[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN: such a value would make every later write fail.
        if (!float.IsFinite(value))
        {
            _log?.Write($"Preference {key} not set: {value} is not a finite number.");
            return;
        }
        ClearOthers(key, _floats);
        _floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key) | _floats.Remove(key)) Save();
    }

    /// <summary>Erases every key at once.</summary>
    public void DeleteAll()
    {
        _ints.Clear(); _strings.Clear(); _floats.Clear();
        Save();
    }

    public IReadOnlyCollection<string> Keys => _ints.Keys.Concat(_strings.Keys).Concat(_floats.Keys).ToList();

    /// <summary>Waits until the newest values are on disk.</summary>
    public void Flush() => _writes?.Flush();

    void ClearOthers<T>(string key, Dictionary<string, T> keep)
    {
        // One key holds one type, as the last setter decided.
        if (!ReferenceEquals(keep, _ints)) _ints.Remove(key);
        if (!ReferenceEquals(keep, _strings)) _strings.Remove(key);
        if (!ReferenceEquals(keep, _floats)) _floats.Remove(key);
    }

    /// <summary>The values at one moment, as a write takes them.</summary>
    sealed record Snapshot(KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings, KeyValuePair<string, float>[] Floats);

    void Save()
    {
        if (_path == null) return;
        // A copy of a few dozen values is taken here; the file's text is made where the write runs, which with a
        // background queue is off the frame (a level's end sets several values in one frame).
        var snapshot = new Snapshot(_ints.ToArray(), _strings.ToArray(), _floats.ToArray());
        if (_writes == null) WriteSnapshot(snapshot);
        else _writes.Enqueue(_path, snapshot, WriteSnapshot);
    }

    void WriteSnapshot(Snapshot s)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(s.Ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["strings"] = new JsonObject(s.Strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["floats"] = new JsonObject(s.Floats.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        WriteFile(JsonSerializer.SerializeToUtf8Bytes(root, Indented));
    }

    void WriteFile(byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(_path!, bytes);
            Interlocked.Increment(ref _writeCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value still holds for this run; say so rather than crash the frame.
            _log?.Write($"Preferences could not be written to {_path}: {e.Message}");
        }
    }

    void Load()
    {
        if (_path == null || !(File.Exists(_path) || Directory.Exists(_path))) return;
        try
        {
            var node = JsonNode.Parse(AtomicFile.ReadSmall(_path, MaxFileBytes)) as JsonObject ?? throw new JsonException("the top level is not an object");
            if (node["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) if (v is JsonValue jv && jv.TryGetValue<int>(out var i)) _ints[k] = i;
            if (node["strings"] is JsonObject strs)
                foreach (var (k, v) in strs) if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) _strings[k] = s;
            if (node["floats"] is JsonObject fl)
                foreach (var (k, v) in fl)
                    if (v is JsonValue jv && jv.TryGetValue<float>(out var f))
                        _floats[k] = float.IsFinite(f) ? f : throw new FormatException($"float {k} is out of range ({jv.ToJsonString()})");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException or InvalidDataException)
        {
            _ints.Clear(); _strings.Clear(); _floats.Clear();
            string? aside = null;
            try { aside = AtomicFile.SetAside(_path, "damaged"); } catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            _log?.Write($"Preferences in {_path} could not be read ({e.Message}); starting from defaults" + (aside != null ? $", the damaged file is kept as {aside}." : "."));
        }
    }
}
