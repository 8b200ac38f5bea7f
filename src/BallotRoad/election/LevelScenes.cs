using Platform;

namespace BallotRoad.Election;

/// <summary>The election level scenes "Election_0" to "Election_2", each built from its content file when it loads.</summary>
public static class LevelScenes
{
    public const int Count = 3;

    public static string SceneName(int number) => ElectionGameController.LevelScenePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>How errors name the file: relative to the folder the game runs from.</summary>
    public static string DisplayName(int number) => $"content/levels/{SceneName(number)}.json";
    public static string ContentPath(int number, string? contentRoot = null) =>
        Path.Combine(contentRoot ?? GameApp.ContentRoot, "levels", SceneName(number) + ".json");

    /// <summary>Reads and checks one level's content file; throws <see cref="Content.ContentException"/> naming the file, line and field.</summary>
    public static LevelContent Load(int number, string? contentRoot = null) => LevelContentLoader.Load(ContentPath(number, contentRoot), DisplayName(number));

    public static void Register(GameRuntime runtime) => Register(runtime, null);

    /// <summary>Registers the three scenes; each load reads its file afresh, so a designer's edit shows at the next load.</summary>
    public static void Register(GameRuntime runtime, string? contentRoot)
    {
        for (int n = 0; n < Count; n++)
        {
            int number = n;
            runtime.Scenes.Register(SceneName(number), scene =>
            {
                LevelContent content;
                // A damaged file is the content's fault, not the game's: said plainly, the scene stays empty and the
                // controller plays another one.
                try { content = Load(number, contentRoot); }
                catch (Content.ContentException e) { runtime.Log.Write($"{e.Message} The scene {SceneName(number)} is left empty."); return; }
                LevelSceneBuilder.Build(scene, content);
            });
        }
    }
}
