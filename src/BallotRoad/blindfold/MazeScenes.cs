using System.Globalization;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The maze level scenes "Level0" to "Level15", each built from its content file when it loads.</summary>
public static class MazeScenes
{
    public const int Count = 16;

    public static string SceneName(int number) => BlindFoldGameController.LevelScenePrefix + number.ToString(CultureInfo.InvariantCulture);
    public static string DisplayName(int number) => $"content/levels/{SceneName(number)}.json";
    public static string ContentPath(int number, string? contentRoot = null) =>
        Path.Combine(contentRoot ?? GameApp.ContentRoot, "levels", SceneName(number) + ".json");

    /// <summary>Reads and checks one level file; throws <see cref="ContentException"/> naming the file, line and field.</summary>
    public static MazeLayout Load(int number, string? contentRoot = null) => Parse(ContentFile.Load(ContentPath(number, contentRoot), DisplayName(number)));

    public static MazeLayout Parse(ContentFile file) => MazeLayout.From(file, file.Bind<MazeContent>());

    /// <summary>How many additional enemy sets a level scene carries; 0 when its file cannot be read.</summary>
    public static int SetCount(int number, string? contentRoot = null)
    {
        if (number < 0 || number >= Count) return 0;
        try { return Load(number, contentRoot).SetEnemies.Count; }
        catch (ContentException) { return 0; }
    }

    public static void Register(GameRuntime runtime) => Register(runtime, null);

    /// <summary>Each load reads its file afresh, so a designer's edit shows at the next load.</summary>
    public static void Register(GameRuntime runtime, string? contentRoot)
    {
        for (int n = 0; n < Count; n++)
        {
            int number = n;
            runtime.Scenes.Register(SceneName(number), scene =>
            {
                MazeLayout layout;
                try { layout = Load(number, contentRoot); }
                catch (ContentException e)
                {
                    // The scene stays empty; the controller finds no manager and the cover says so.
                    scene.Runtime.Log.Write(e.Message);
                    return;
                }
                MazeSceneBuilder.Build(scene, layout);
            });
        }
    }
}
