using System.Globalization;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The numbers every mode's last-played record carries, whatever else it holds.</summary>
public interface ILevelRecord
{
    int CompletedLevel { get; }
    int Template { get; }
    int SetNumber { get; }
}

/// <summary>
/// Which level scene a mode plays for a stored level, and the last-played record of template levels. Fixed levels
/// come first and in order; past them a template is drawn (avoiding the last one) or replayed from the record, which
/// both modes keep under the same preference key. A record that belongs to another level, or whose numbers this mode
/// cannot play, does not match.
/// </summary>
public sealed class LevelChoice
{
    public const string RecordKey = "RZGS";
    public const string LastTemplateKey = "LPLT";
    public const string MismatchLine = "SOMETHING WRONG!!";
    /// <summary>Draws after the first one that try to avoid the last template.</summary>
    public const int FurtherDraws = 102;

    readonly GameRuntime _rt;

    /// <param name="scenePrefix">"Election_" or "Level".</param>
    /// <param name="lastFixedLevel">The last level number played in fixed order.</param>
    /// <param name="templateMin">Lowest template scene drawn.</param>
    /// <param name="templateMax">Highest template scene drawn (inclusive).</param>
    /// <param name="setFits">Whether a record's set can be played in its template.</param>
    public LevelChoice(GameRuntime runtime, string scenePrefix, int lastFixedLevel, int templateMin, int templateMax, Func<int, int, bool> setFits)
    {
        _rt = runtime;
        ScenePrefix = scenePrefix;
        LastFixedLevel = lastFixedLevel;
        TemplateMin = templateMin;
        TemplateMax = templateMax;
        SetFits = setFits;
    }

    public string ScenePrefix { get; }
    public int LastFixedLevel { get; }
    public int TemplateMin { get; }
    public int TemplateMax { get; }
    public Func<int, int, bool> SetFits { get; }

    public string SceneName(int number) => ScenePrefix + number.ToString(CultureInfo.InvariantCulture);
    public bool IsFixed(int level) => level <= LastFixedLevel;

    /// <summary>The stored record text; "" when there is none.</summary>
    public string ReadRecordText() => _rt.Prefs.GetString(RecordKey, "");

    /// <summary>Parses the stored record with <paramref name="parse"/>; null when there is none, or when it cannot be read
    /// at all (said in the log, since it would otherwise stall every later level).</summary>
    public T? ReadRecord<T>(Func<string, T?> parse) where T : class
    {
        string text = ReadRecordText();
        if (text.Length == 0) return null;
        var record = parse(text);
        if (record == null) _rt.Log.Write($"The last-played record under {RecordKey} is not readable: {text}");
        return record;
    }

    public bool Matches(ILevelRecord record, int currentLevel) =>
        record.CompletedLevel == currentLevel - 1
        && record.Template >= TemplateMin && record.Template <= TemplateMax
        && SetFits(record.Template, record.SetNumber);

    public enum Source { Record, Mismatch, Drawn }

    /// <summary>
    /// The template of a level past the fixed ones: the record's when it matches; otherwise, with a record, the log says
    /// so and <paramref name="heldTemplate"/> is kept; without one a template is drawn, avoiding the one under "LPLT".
    /// </summary>
    public (int Template, Source From) ChooseTemplate(ILevelRecord? record, int currentLevel, int heldTemplate)
    {
        if (record != null && Matches(record, currentLevel)) return (record.Template, Source.Record);
        if (record != null)
        {
            _rt.Log.Write(MismatchLine);
            return (heldTemplate, Source.Mismatch);
        }
        int last = _rt.Prefs.GetInt(LastTemplateKey, 0);
        int t = Draw();
        if (t == last) t = GetUniqueValue(last);
        return (t, Source.Drawn);
    }

    int Draw() => _rt.Random.Range(TemplateMin, TemplateMax + 1);

    /// <summary>Draws until the template differs from <paramref name="lastPlayedVal"/>, at most 102 times; the last draw stands.</summary>
    public int GetUniqueValue(int lastPlayedVal)
    {
        int v = Draw();
        for (int i = 1; i < FurtherDraws && v == lastPlayedVal; i++) v = Draw();
        return v;
    }

    public void RememberTemplate(int template) => _rt.Prefs.SetInt(LastTemplateKey, template);
    public void WriteRecord(string json) => _rt.Prefs.SetString(RecordKey, json);
    public void ClearRecord() => _rt.Prefs.SetString(RecordKey, "");
}
