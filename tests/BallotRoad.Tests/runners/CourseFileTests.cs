/*
 * Checks that a faulty course file is reported precisely and that the running game survives one.
 * The theory feeds JSON text straight to the course parsers and compares the file, field and line
 * in the exception. The other test boots the game on a temporary copy of the content with one
 * damaged course, then leaves through the loading panel's button. Since the content root is
 * static, Dispose puts the default back after each test.
 */
using BallotRoad.Content;
using BallotRoad.Election;
using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

public sealed class CourseFileTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "ballotroad-courses-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameApp.ContentRoot = GameApp.DefaultContentRoot;
        // Theory cases never create the folder; the resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("twocubes", "{\n \"segments\": [ { \"length\": 10, \"left\": \"blue\" } ],\n \"finishZ\": 8 }", "segments[0].left", 2)]
    [InlineData("twocubes", "{\n \"segments\": [ { \"length\": 30 } ],\n \"finishZ\": 80 }", "finishZ", 3)]
    [InlineData("dasher", "{\n \"waypoints\": [ [0, 0, 10],\n [0, 0, 5] ], \"resultZ\": 6 }", "waypoints[1]", 3)]
    [InlineData("dasher", "{ \"waypoints\": [ [0, 0, 0], [0, 0, 50] ],\n \"resultZ\": 10, \"targets\": { \"rows\": 40 } }", "targets.rows", 2)]
    [InlineData("pickup", "{ \"finishZ\": 50,\n \"needed\": 99 }", "needed", 2)]
    [InlineData("pickup", "{ \"finishZ\": 50,\n \"speed\": 3 }", "speed", 2)]
    public void A_fault_in_a_course_names_its_file_line_and_field(string mode, string json, string field, int line)
    {
        Action parse = mode switch
        {
            "twocubes" => () => TwoCubesCourse.Parse(json, "content/courses/x.json"),
            "dasher" => () => DasherCourse.Parse(json, "content/courses/x.json"),
            _ => () => PickupCourse.Parse(json, "content/courses/x.json"),
        };
        var e = Assert.Throws<ContentException>(parse);
        Assert.Equal(("content/courses/x.json", field, line), (e.File, e.Field, e.Line));
    }

    [Fact]
    public void A_damaged_course_keeps_the_cover_up_with_a_way_back_to_the_election()
    {
        // Everything is copied and only dasher.json overwritten, so the election still has its
        // content to load. The root must be switched before Install and Boot.
        Copy(GameApp.DefaultContentRoot, _content);
        File.WriteAllText(Path.Combine(_content, "courses", "dasher.json"), "{ \"waypoints\": [ [0, 0, 0] ] }");
        GameApp.ContentRoot = _content;
        using var w = new TestWorld();
        GameApp.Install(w.Runtime, GameApp.FindMode("dasher"));
        GameApp.Boot(w.Runtime);
        w.Seconds(5);
        var ui = w.Runtime.FindObjectOfType<BallotRoad.Frame.UIController>()!;
        Assert.True(ui.PanelLoading!.ActiveSelf);
        Assert.Contains("DAMAGED", ui.PanelLoading.Transform.Find("loading")!.SceneObject.GetBehaviour<Label>()!.Text);
        Assert.Contains(w.Runtime.Log.Recent, l => l.Contains("content/courses/dasher.json") && l.Contains("waypoints"));
        var back = ui.PanelLoading.Transform.Find("btnElection")!.SceneObject.GetBehaviour<UiRect>()!;
        // Press and release are queued as separate input steps, which RunInput then plays.
        w.Input.Then(s => s.Press(back.ScreenCenter));
        w.Input.Then(s => s.Release());
        w.Host.RunInput(3);
        Assert.True(w.Until(() => ElectionGameController.Instance != null, 60 * 5));
        // The damage appears in the recent log lines checked above, yet must not count as an
        // error.
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    static void Copy(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so the destination must start
            // without these files.
            File.Copy(f, target);
        }
    }
}
