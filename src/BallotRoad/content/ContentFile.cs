using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Platform;

namespace BallotRoad.Content;

/// <summary>
/// One parsed JSON content file that remembers on which line each field sits, so every fault a loader finds can be
/// told as "file, line, field: what is wrong". Comments and trailing commas are allowed; a field named twice in one
/// record, a field the game does not know and a value of the wrong kind are refused.
/// </summary>
public sealed class ContentFile
{
    /// <summary>No content file comes near this; a bigger one is damaged or not a content file at all.</summary>
    public const int MaxBytes = 1 << 20;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        IncludeFields = true,
        // A misspelt field would otherwise be dropped without a word and play with its default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly byte[] utf8;
    readonly Dictionary<string, int> lines;

    ContentFile(string name, byte[] utf8, Dictionary<string, int> lines)
    {
        Name = name;
        this.utf8 = utf8;
        this.lines = lines;
    }

    /// <summary>How messages name the file, e.g. "content/levels/Level3.json".</summary>
    public string Name { get; }

    /// <summary>Files read already, by full path, with the stamp they had: a scene rebuilt every level parses its
    /// content once, and an edited file (a new time or size) is read afresh.</summary>
    static readonly Dictionary<string, (DateTime Written, long Length, ContentFile File)> Parsed = new(StringComparer.Ordinal);
    const int ParsedCapacity = 64;

    /// <summary>Reads <paramref name="path"/>: a regular file (or a link to one) of at most <see cref="MaxBytes"/>.</summary>
    public static ContentFile Load(string path, string displayName)
    {
        byte[] bytes;
        string key;
        DateTime written;
        long length;
        try
        {
            if (Directory.Exists(path)) throw new ContentException(displayName, null, null, "is a folder, not a content file");
            if (!File.Exists(path)) throw new ContentException(displayName, null, null, "is missing");
            // A pipe would block the game on open and a device could read for ever.
            if (!AtomicFile.IsRegularFile(path)) throw new ContentException(displayName, null, null, "is not a regular file");
            var info = new FileInfo(path);
            key = info.FullName;
            // A link's own stamp does not move when its target is edited.
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            written = info.LastWriteTimeUtc;
            length = info.Length;
            lock (Parsed)
                if (Parsed.TryGetValue(key, out var seen) && seen.Written == written && seen.Length == length && seen.File.Name == displayName)
                    return seen.File;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = ReadAtMost(stream, MaxBytes + 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(displayName, null, null, "is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, null, null, $"cannot be read ({e.Message})", e);
        }
        if (bytes.Length > MaxBytes)
            throw new ContentException(displayName, null, null, $"is larger than any content file can be ({MaxBytes / (1 << 20)} MB); it is likely damaged");
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new ContentException(displayName, null, null, "is not UTF-8 text; it is likely damaged");
        int bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var file = FromUtf8(bom == 0 ? bytes : bytes[bom..], displayName);
        lock (Parsed)
        {
            if (Parsed.Count >= ParsedCapacity) Parsed.Clear();
            Parsed[key] = (written, length, file);
        }
        return file;
    }

    /// <summary>Parses JSON text; comments and trailing commas are allowed.</summary>
    public static ContentFile Parse(string json, string displayName) =>
        FromUtf8(Encoding.UTF8.GetBytes(json.StartsWith('\uFEFF') ? json[1..] : json), displayName);

    static ContentFile FromUtf8(byte[] utf8, string displayName) => new(displayName, utf8, LineMap(utf8, displayName));

    /// <summary>The 1-based line each value starts on, by its path ("" for the whole file); a field's line is its name's.</summary>
    static Dictionary<string, int> LineMap(byte[] utf8, string file)
    {
        var newlines = new List<int>();
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') newlines.Add(i);
        int LineAt(long offset)
        {
            int k = newlines.BinarySearch((int)offset);
            return (k < 0 ? ~k : k) + 1;
        }

        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new List<Frame>();
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.RemoveAt(stack.Count - 1); continue; }
                int line = LineAt(reader.TokenStartIndex);
                if (token == JsonTokenType.PropertyName)
                {
                    var top = stack[^1];
                    string name = reader.GetString()!;
                    top.PendingPath = Join(top.Path, name);
                    top.PendingLine = line;
                    if (!top.Names!.Add(name))
                        throw new ContentException(file, line, top.PendingPath, "is given twice in the same record");
                    continue;
                }
                string path;
                if (stack.Count == 0) path = "";
                else if (stack[^1].Names == null) path = $"{stack[^1].Path}[{stack[^1].Index++}]";
                else { path = stack[^1].PendingPath!; line = stack[^1].PendingLine; }
                map[path] = line;
                if (token == JsonTokenType.StartObject) stack.Add(new Frame(path, new HashSet<string>(StringComparer.Ordinal)));
                else if (token == JsonTokenType.StartArray) stack.Add(new Frame(path, null));
            }
        }
        catch (JsonException e)
        {
            if (map.Count == 0 && utf8.AsSpan((int)reader.BytesConsumed).Trim(" \t\r\n"u8).IsEmpty)
                throw new ContentException(file, null, null, "is empty; it holds no JSON", e);
            int? line = e.LineNumber is { } l ? (int)l + 1 : null;
            throw new ContentException(file, line, null, "is not valid JSON", e);
        }
        return map;
    }

    sealed class Frame(string path, HashSet<string>? names)
    {
        public readonly string Path = path;
        /// <summary>The field names seen so far; null for a list.</summary>
        public readonly HashSet<string>? Names = names;
        public int Index;
        public string? PendingPath;
        public int PendingLine;
    }

    static readonly System.Buffers.SearchValues<char> PathSpecials = System.Buffers.SearchValues.Create(".'[]()$ \t\r\n");

    /// <summary>A field path as the serializer writes it, without the leading "$.".</summary>
    static string Join(string parent, string name) =>
        name.AsSpan().IndexOfAny(PathSpecials) >= 0 ? $"{parent}['{name.Replace("'", "\\'")}']"
        : parent.Length == 0 ? name : $"{parent}.{name}";

    /// <summary>
    /// The file as <typeparamref name="T"/>: fields in camelCase (or as a [JsonPropertyName] says), enums by name or
    /// number. An unknown field, a value of the wrong kind or a file that holds null throws a <see cref="ContentException"/>.
    /// </summary>
    public T Bind<T>()
    {
        var expected = new Dictionary<string, Type>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            Walk(doc.RootElement, Options.GetTypeInfo(typeof(T)), "", expected);
        T? value;
        try { value = JsonSerializer.Deserialize<T>(utf8, Options); }
        catch (JsonException e)
        {
            string field = FieldOf(e.Path);
            string what = expected.TryGetValue(field, out var type) ? $"has the wrong kind of value; it holds {Describe(type)}" : "has the wrong kind of value";
            int? line = LineOf(field) ?? (e.LineNumber is { } l ? (int)l + 1 : null);
            throw new ContentException(Name, line, field, field.Length == 0 ? "the top level " + what : what, e);
        }
        if (value == null) throw Error("", "holds nothing (null)");
        return value;
    }

    /// <summary>Refuses fields the type does not have, before the serializer, so the message can list the ones it has.</summary>
    void Walk(JsonElement e, JsonTypeInfo info, string path, Dictionary<string, Type> expected)
    {
        expected[path] = info.Type;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when e.ValueKind == JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string child = Join(path, p.Name);
                    // A field the serializer cannot set would be dropped without a word, as if misspelt.
                    var member = info.Properties.FirstOrDefault(m => m.Name == p.Name && m.Set != null);
                    if (member == null)
                        throw Error(child, $"is not a field of {RecordName(info.Type, path)}; its fields are {string.Join(", ", info.Properties.Where(m => m.Set != null).Select(m => m.Name))}");
                    Walk(p.Value, Options.GetTypeInfo(member.PropertyType), child, expected);
                }
                break;
            case JsonTypeInfoKind.Enumerable when e.ValueKind == JsonValueKind.Array && info.ElementType != null:
                var element = Options.GetTypeInfo(info.ElementType);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    string at = $"{path}[{i++}]";
                    // An entry of null has no meaning in any list; loaders would meet it as a missing record.
                    if (item.ValueKind == JsonValueKind.Null && Nullable.GetUnderlyingType(info.ElementType) == null)
                        throw Error(at, $"holds nothing (null); each entry holds {Describe(info.ElementType)}");
                    Walk(item, element, at, expected);
                }
                break;
            case JsonTypeInfoKind.Dictionary when e.ValueKind == JsonValueKind.Object && info.ElementType != null:
                var entry = Options.GetTypeInfo(info.ElementType);
                foreach (var p in e.EnumerateObject()) Walk(p.Value, entry, Join(path, p.Name), expected);
                break;
        }
    }

    static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "";
        var p = jsonPath.StartsWith('$') ? jsonPath[1..] : jsonPath;
        return p.StartsWith('.') ? p[1..] : p;
    }

    static string RecordName(Type t, string path) =>
        t.GetCustomAttribute<ContentRecordAttribute>()?.Name ?? (path.Length == 0 ? "the top level" : path);

    static string Describe(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return "a whole number";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(string)) return "a text in quotes";
        if (t == typeof(bool)) return "true or false";
        return Options.GetTypeInfo(t).Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list in [ ]",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "a record in { }",
            _ => "another kind of value",
        };
    }

    /// <summary>The line <paramref name="field"/> sits on, or null when the file does not hold it.</summary>
    public int? LineOf(string field) => lines.TryGetValue(field, out int line) ? line : null;

    /// <summary>
    /// The fault at <paramref name="field"/> ("" for the whole file). A field the file leaves out is placed on the line of
    /// the nearest record that holds it, where the designer adds it.
    /// </summary>
    public ContentException Error(string field, string what)
    {
        int? line = null;
        for (string f = field; line == null && f.Length > 0; f = Parent(f)) line = LineOf(f);
        return new ContentException(Name, line, field, what);
    }

    static string Parent(string field)
    {
        int cut = Math.Max(field.LastIndexOf('.'), field.LastIndexOf('['));
        return cut <= 0 ? "" : field[..cut];
    }

    public void Check(bool ok, string field, string what)
    {
        if (!ok) throw Error(field, what);
    }

    /// <summary>Returns <paramref name="value"/> when it lies from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Range(string field, int value, int min, int max)
    {
        if (value < min || value > max) throw Error(field, $"must be from {N(min)} to {N(max)}, not {N(value)}");
        return value;
    }

    /// <summary>As the whole-number range; NaN and infinities are refused too.</summary>
    public float Range(string field, float value, float min, float max)
    {
        if (!float.IsFinite(value) || value < min || value > max) throw Error(field, $"must be from {N(min)} to {N(max)}, not {N(value)}");
        return value;
    }

    /// <summary>Returns the list (empty for null) when it holds from <paramref name="min"/> to <paramref name="max"/> entries.</summary>
    public IReadOnlyList<T> Count<T>(string field, IReadOnlyList<T>? list, int min, int max)
    {
        int n = list?.Count ?? 0;
        if (n < min || n > max)
            throw Error(field, min == max ? $"must hold {min} entries, not {n}" : $"must hold from {min} to {max} entries, not {n}");
        return list ?? [];
    }

    static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static byte[] ReadAtMost(Stream s, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while (buffer.Length < limit && (read = s.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length))) > 0)
            buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }
}
