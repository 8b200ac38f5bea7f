using System.Globalization;

namespace BallotRoad.Store;

/// <summary>
/// The unlocked-characters text: decimal character indices, each followed by a comma ("0," on a fresh install).
/// The piece after the last comma does not count, so a list that lost its final comma ignores its last index.
/// </summary>
public static class UnlockedCharacters
{
    public static bool Contains(string? list, int charIndex)
    {
        if (string.IsNullOrEmpty(list)) return false;
        var pieces = list.Split(',');
        for (int i = 0; i < pieces.Length - 1; i++)
            // A piece that is not a number (a hand-edited save) is skipped rather than ending the store.
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) && c == charIndex) return true;
        return false;
    }

    /// <summary>The list with <paramref name="charIndex"/> unlocked after the others.</summary>
    public static string Append(string? list, int charIndex)
    {
        list ??= "";
        // Without the separator a list that lost its final comma would merge digits: "1" and "2," would read as 12.
        if (list.Length > 0 && !list.EndsWith(',')) list += ",";
        return list + charIndex.ToString(CultureInfo.InvariantCulture) + ",";
    }
}
