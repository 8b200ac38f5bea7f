using Platform;

namespace BallotRoad.Services;

/// <summary>The player's choice to get reminders, kept in the preference store; on unless turned off.</summary>
public static class RemindersSetting
{
    public const string Key = "BR_REMINDERS";

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(Key, 1) != 0;

    /// <summary>Stores the choice and applies it at once: off cancels every reminder, on schedules the default set afresh.</summary>
    public static void Set(GameRuntime runtime, bool on)
    {
        bool was = IsOn(runtime.Prefs);
        runtime.Prefs.SetInt(Key, on ? 1 : 0);
        if (was != on) MyPluginManager.instance?.RemindersChanged(on);
    }
}
