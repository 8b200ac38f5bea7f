using Platform;

namespace BallotRoad.Runners;

/// <summary>The course a runner scene was built from, kept on its controller's object for the bot and tools.</summary>
public sealed class CourseInfo : Behaviour
{
    public object? course;
}
