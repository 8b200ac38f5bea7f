using BallotRoad.Election;
using Xunit.Abstractions;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>
/// Every play set is fair and asks for thought: the bot's best road wins it with the rival's car reaching its finish,
/// and after the tutorial the straight road from the start marker to the goal zone does not win.
/// </summary>
public class FairnessTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> LevelsAndSteps =>
        from l in Enumerable.Range(0, 15) from s in FrameSteps.All select new object[] { l, s[0] };

    [Theory]
    [MemberData(nameof(LevelsAndSteps))]
    public void The_bot_wins_the_set_and_the_straight_road_does_not(int level, string step)
    {
        using (var w = Wired(level))
        {
            FrameSteps.Use(w, step);
            Assert.Equal((level / 5, level % 5), Loaded(w));
            var straight = new ElectionRoutePlanner(ElectionLevelView.Read(w.Runtime)!).Straight();
            string result = Play(w, straight);
            output.WriteLine($"straight road: {result} {Manager.playerScore}-{Manager.enemyScore} ({straight})");
            if (level > 0) Assert.NotEqual("win", result);
        }
        using (var w = Wired(level))
        {
            FrameSteps.Use(w, step);
            var lines = RunBot(w, 1);
            output.WriteLine($"bot: {lines[0]}");
            Assert.Equal("win", lines[0].Result);
            Assert.Equal((level, level / 5, level % 5), (lines[0].Level, lines[0].Scene, lines[0].Set));
            Assert.True(lines[0].PlayerVotes > lines[0].EnemyVotes);
            // The vote count waits for both cars: the rival's road ran through its finish.
            Assert.True(Manager.enemyReached);
            var finish = w.Runtime.FindWithTag("enemy_finish")!.Transform.Position;
            var car = Manager.myEnemy!.Transform.Position;
            Assert.True(System.Numerics.Vector2.Distance(new(car.X, car.Z), new(finish.X, finish.Z)) < 2.5f, $"the rival stopped at {car}, its finish is at {finish}");
        }
    }
}
