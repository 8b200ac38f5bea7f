using Platform;

namespace BallotRoad.Frame;

/// <summary>Chooses the graphics quality from the machine's memory on the first run, then keeps that choice.</summary>
public sealed class QualitySettingsForGame : Behaviour
{
    public const int GRAPHICS_LOW = 1;
    public const int GRAPHICS_MED = 2;
    public const int GRAPHICS_HIGH = 3;
    public const string GameQualityKey = "Game_Quality";
    public const string MaxOptionsKey = "Quality_MaxOptions";
    /// <summary>The GL renderer seen at the last start: the window's multisampling is chosen before the GL can be asked.</summary>
    public const string RendererKey = "BallotRoad_GlRenderer";

    /// <summary>True only while quality 3 is applied; the blindfold mode reads it to switch its fog.</summary>
    public static bool isFogEnable;

    protected override void Awake() => SetInitialQualityValue();

    public void SetInitialQualityValue()
    {
        int stored = Runtime.Prefs.GetInt(GameQualityKey, 0);
        if (stored != 0)
        {
            SetPropertiesBasedOnRAM(stored);
            return;
        }
        int memory = Runtime.Device.QuerySystemMemoryMB();
        int q = ForMemory(memory);
        Runtime.Prefs.SetInt(MaxOptionsKey, q);
        Runtime.Log.Write($"Graphics quality {q} chosen for {memory} MB of memory.");
        SetPropertiesBasedOnRAM(q);
    }

    /// <summary>For a settings widget: applies the value only when it differs from the stored one.</summary>
    public void SetQualityValue(int selectedIndex)
    {
        if (selectedIndex == Runtime.Prefs.GetInt(GameQualityKey, 0)) return;
        SetPropertiesBasedOnRAM(selectedIndex);
    }

    static int ForMemory(int memoryMB) => memoryMB < 2100 ? GRAPHICS_LOW : memoryMB < 3300 ? GRAPHICS_MED : GRAPHICS_HIGH;
    static string LevelName(int q) => q switch { GRAPHICS_LOW => "Low", GRAPHICS_HIGH => "High", _ => "Medium" };

    void SetPropertiesBasedOnRAM(int q)
    {
        Runtime.Prefs.SetInt(GameQualityKey, q);
        isFogEnable = q == GRAPHICS_HIGH;
        Runtime.Quality.SetLevel(GetQualityIndex(LevelName(q)), applyExpensiveChanges: true);
    }

    /// <summary>Index of the runtime quality level with this name in any letter case; 2 when none has it.</summary>
    public int GetQualityIndex(string name) => IndexOf(Runtime.Quality, name);

    static int IndexOf(QualityLevels levels, string name)
    {
        var names = levels.Names;
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return 2;
    }

    /// <summary>
    /// Before the window opens: takes up the renderer and the quality remembered from the last start (or the one the
    /// memory will choose), so the window asks for multisampling only where that level will use it. Stores nothing.
    /// </summary>
    public static void PrepareWindow(GameRuntime runtime)
    {
        runtime.Quality.SetProfile(QualityLevels.ProfileOf(runtime.Prefs.GetString(RendererKey, "")));
        int q = runtime.Prefs.GetInt(GameQualityKey, 0);
        if (q == 0) q = ForMemory(runtime.Device.SystemMemoryMB);
        runtime.Quality.SetLevel(IndexOf(runtime.Quality, LevelName(q)), applyExpensiveChanges: true);
    }

    /// <summary>Remembers the renderer the window got, for the next start's window.</summary>
    public static void RememberRenderer(GameRuntime runtime, string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer) || runtime.Prefs.GetString(RendererKey, "") == glRenderer) return;
        runtime.Prefs.SetString(RendererKey, glRenderer);
    }

    public string getRAMSize()
    {
        int mb = Runtime.Device.QuerySystemMemoryMB();
        if (mb < 1100) return "1GB";
        if (mb < 2100) return "2GB";
        if (mb < 3100) return "3GB";
        if (mb < 4100) return "4GB";
        if (mb > 6299) return "Above 6GB";
        return "6GB";
    }
}
