using System.Globalization;
using BallotRoad.Frame;
using static BallotRoad.Frame.PrefsStateSaver;

namespace BallotRoad.SaveStress;

/// <summary>
/// Which setter save number n calls, and so the exact record after saves 1..n. Every field holds the number of the save
/// that last wrote it, so a record on disk tells how far the writer got and whether it is whole.
/// </summary>
public static class SaveStressPlan
{
    public const string DeviceId = "stress-device";
    /// <summary>With background writes, the writer waits for its queue after every this many saves.</summary>
    public const int BackgroundBatch = 5;

    public static void Save(PrefsStateSaver saver, int n)
    {
        switch (n % 4)
        {
            case 0: saver.SavePrefsCoins(n); break;
            case 1: saver.SaveCurLevel(n); break;
            case 2: saver.SaveUnlockPercentageValue(Text(n)); break;
            default: saver.SaveUnlockedCharsValue("0," + Text(n) + ","); break;
        }
    }

    /// <summary>The record after saves 1..n; null for n = 0 (nothing saved yet).</summary>
    public static PrefsState? Expected(int n)
    {
        if (n <= 0) return null;
        int Last(int kind) { int m = n - ((n % 4 - kind + 4) % 4); return m >= 1 ? m : 0; }
        int coins = Last(0), level = Last(1), percent = Last(2), chars = Last(3);
        return new PrefsState
        {
            deviceId = coins > 0 ? DeviceId : null,
            prefs_coins = coins > 0 ? Text(coins) : null,
            prefs_cur_level = level > 0 ? Text(level) : null,
            prefs_unlock_percentage = percent > 0 ? Text(percent) : null,
            prefs_chars_unlocked = chars > 0 ? "0," + Text(chars) + "," : null,
        };
    }

    /// <summary>The number of the last save a record shows (0 for none), or -1 when no prefix of the plan gives it.</summary>
    public static int SerialOf(PrefsState? record)
    {
        if (record == null) return 0;
        int serial = Math.Max(Math.Max(Num(record.prefs_coins), Num(record.prefs_cur_level)),
            Math.Max(Num(record.prefs_unlock_percentage), Num(record.prefs_chars_unlocked?.Trim(',').Split(',')[^1])));
        return Equals(Expected(serial), record) ? serial : -1;
    }

    static int Num(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
