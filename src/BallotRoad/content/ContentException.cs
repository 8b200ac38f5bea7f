namespace BallotRoad.Content;

/// <summary>
/// A content file that the game cannot use, told the way a designer fixes it:
/// "content/levels/Level3.json, line 12, grid[4]: 'Q' is not in the legend". The line is left out when it is not
/// known, the field when the whole file is meant.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int? line, string? field, string what, Exception? inner = null)
        : base(Compose(file, line, field, what), inner)
    {
        File = file;
        Line = line;
        Field = string.IsNullOrEmpty(field) ? null : field;
        What = what;
    }

    /// <summary>The display name, e.g. "content/levels/Level3.json".</summary>
    public string File { get; }
    /// <summary>1-based, when known.</summary>
    public int? Line { get; }
    /// <summary>A JSON path without "$.", e.g. "playSets[3].enemyRoad"; null when the whole file is meant.</summary>
    public string? Field { get; }
    /// <summary>What is wrong, without the file, line and field.</summary>
    public string What { get; }

    static string Compose(string file, int? line, string? field, string what)
    {
        var head = file;
        if (line is { } l) head += $", line {l}";
        if (!string.IsNullOrEmpty(field)) head += $", {field}";
        return $"{head}: {what}";
    }
}
