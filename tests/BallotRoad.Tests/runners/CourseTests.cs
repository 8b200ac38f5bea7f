using static BallotRoad.Tests.Runners.RunnerWorld;

namespace BallotRoad.Tests.Runners;

/// <summary>Each shipped course can be won by steering and is lost without it, at every frame step.</summary>
public class CourseTests
{
    public static TheoryData<string, float> ModesAndSteps()
    {
        var d = new TheoryData<string, float>();
        foreach (var mode in new[] { "twocubes", "dasher", "pickup" })
            foreach (var s in Steps) d.Add(mode, s);
        return d;
    }

    public static TheoryData<float> StepsOnly() => new(Steps);

    [Theory]
    [MemberData(nameof(ModesAndSteps))]
    public void The_bot_wins_the_course_and_a_run_without_steering_loses(string mode, float step)
    {
        var won = Play(mode, step);
        Assert.Equal("win", Result(Assert.Single(won)));
        var idle = Play(mode, step, steer: false);
        Assert.Equal("lose", Result(Assert.Single(idle)));
    }
}
