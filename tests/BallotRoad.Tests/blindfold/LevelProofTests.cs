using BallotRoad.Blindfold;
using BallotRoad.Blindfold.Bot;
using static BallotRoad.Tests.Blindfold.MazeStage;

namespace BallotRoad.Tests.Blindfold;

/// <summary>Every level and every additional set can be won by keeping clear of the guards, and past the tutorial
/// the shortest walk to the finish runs into one.</summary>
public class LevelProofTests
{
    public static IEnumerable<object[]> FixedLevels() => Enumerable.Range(0, MazeScenes.Count).Select(n => new object[] { n });

    public static IEnumerable<object[]> TemplateSets()
    {
        for (int scene = 5; scene < MazeScenes.Count; scene++)
            for (int set = 1; set <= MazeScenes.SetCount(scene); set++)
                yield return [scene, set];
    }

    [Theory]
    [MemberData(nameof(FixedLevels))]
    public void The_bot_wins_every_fixed_level(int level)
    {
        using var w = Wired(level);
        var line = Play(w, BlindfoldBot.Style.Careful);
        Assert.Equal("win", line.Result);
        Assert.Equal((level, level, 0), (line.Level, line.Scene, line.Set));
    }

    [Theory]
    [MemberData(nameof(TemplateSets))]
    public void The_bot_wins_every_template_with_each_of_its_sets(int scene, int set)
    {
        using var w = Wired(20, before: Template(scene, set));
        Assert.Equal(scene, Controller(w).LoadedSceneNumber);
        var line = Play(w, BlindfoldBot.Style.Careful);
        Assert.Equal(("win", scene, set), (line.Result, line.Scene, line.Set));
    }

    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void The_same_level_ends_alike_at_any_frame_step(string step)
    {
        // A guard on the short way: the careful walk wins, the shortest walk is caught, at every frame step.
        using (var w = Wired(10, step: step)) Assert.Equal("win", Play(w, BlindfoldBot.Style.Careful).Result);
        using (var w = Wired(10, step: step)) Assert.Equal("lose", Play(w, BlindfoldBot.Style.Straight).Result);
    }

    [Fact]
    public void Past_the_tutorial_the_shortest_walk_is_caught_on_most_levels()
    {
        var caught = new List<int>();
        for (int level = 3; level < MazeScenes.Count; level++)
        {
            using var w = Wired(level);
            if (Play(w, BlindfoldBot.Style.Straight).Result == "lose") caught.Add(level);
        }
        Assert.True(caught.Count >= 12, $"only levels {string.Join(", ", caught)} of 3 to 15 catch the shortest walk");
    }
}
