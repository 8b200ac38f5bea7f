/*
 * Turns a course's JSON text into a typed object and reports bad input as a CourseException that
 * carries the display name given by the caller. Load checks that the file exists and its size,
 * then passes the text to Parse, which translates JSON errors into that exception. Rules on values
 * are separate: an instance from For holds just the name, and its Range, Count and Point return
 * the accepted value or throw by way of Check and Error.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BallotRoad.Runners;

/// <summary>"content/courses/dasher.json, line 12, targets.rows: must be from 1 to 20": file, line when known, field, what.</summary>
public sealed class CourseException(string file, int? line, string? field, string what)
    : Exception(file + (line is { } l ? ", line " + l.ToString(CultureInfo.InvariantCulture) : "") + (field is { Length: > 0 } ? ", " + field : "") + ": " + what)
{
    public string File { get; } = file;
    public int? Line { get; } = line;
    public string? Field { get; } = field;
}

/// <summary>Reads a runner course: JSON with comments and trailing commas, camelCase fields, unknown fields refused.</summary>
public sealed class CourseFile
{
    public const long MaxBytes = 1 << 20;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string Name { get; }
    CourseFile(string name) { Name = name; }

    public static T Load<T>(string path, string displayName) where T : class
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new CourseException(displayName, null, null, "the file is missing");
            // Tested before the read, so an oversized file is not loaded; exactly 1048576 bytes
            // still passes. The exceptions thrown here are not IOExceptions, so the catch below
            // lets them through unchanged.
            if (info.Length > MaxBytes) throw new CourseException(displayName, null, null, $"the file is larger than {MaxBytes / 1024} KB");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CourseException(displayName, null, null, "the file cannot be read: " + e.Message);
        }
        return Parse<T>(text, displayName);
    }

    public static T Parse<T>(string json, string displayName) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new CourseException(displayName, 1, null, "the file holds null, not a course");
        }
        catch (JsonException e)
        {
            int? line = e.LineNumber is { } l ? (int)l + 1 : null;
            // "$.targets.rows" becomes "targets.rows"; a bare "$" is the root and names no field.
            string? field = e.Path is { Length: > 2 } p ? p.TrimStart('$', '.') : null;
            // The serializer's message can end in its own path and position, which are cut off
            // because line and field already carry them.
            string what = e.Message.Split(" Path:", 2)[0].TrimEnd('.');
            throw new CourseException(displayName, line, field, what);
        }
    }

    public static CourseFile For(string displayName) => new(displayName);

    /// <summary>
    /// Line is null because these checks see parsed values, which no longer know their position in
    /// the text.
    /// </summary>
    public CourseException Error(string field, string what) => new(Name, null, field, what);
    public void Check(bool ok, string field, string what) { if (!ok) throw Error(field, what); }

    /// <summary>
    /// Both ends are allowed; NaN and infinities fail.
    /// </summary>
    public float Range(string field, float value, float min, float max)
    {
        Check(float.IsFinite(value) && value >= min && value <= max, field,
            string.Create(CultureInfo.InvariantCulture, $"must be from {min} to {max}, not {value}"));
        return value;
    }

    /// <summary>
    /// A null list counts as empty, so it passes when min is 0 and callers get a list they can
    /// enumerate.
    /// </summary>
    public IReadOnlyList<T> Count<T>(string field, IReadOnlyList<T>? list, int min, int max)
    {
        var l = list ?? [];
        Check(l.Count >= min && l.Count <= max, field, $"needs from {min} to {max} entries, not {l.Count}");
        return l;
    }

    public System.Numerics.Vector3 Point(string field, float[]? xyz)
    {
        Check(xyz is { Length: 3 }, field, "needs three numbers [x, y, z]");
        // A bad second coordinate is reported as "field[1]", with the caller's field name in
        // front.
        for (int i = 0; i < 3; i++) Range($"{field}[{i}]", xyz![i], -10000, 10000);
        return new System.Numerics.Vector3(xyz![0], xyz[1], xyz[2]);
    }
}
