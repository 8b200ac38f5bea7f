using BallotRoad.Election;
using Xunit.Abstractions;

namespace BallotRoad.Tests.Election;

public class FairnessTests(ITestOutputHelper output)
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(0, 15).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_play_set_is_won_by_the_bot_and_not_by_the_straight_road(int level)
    {
        using (var w = BotHarness.Wired(level))
        {
            var view = ElectionLevelView.Read(w.Runtime)!;
            var straight = new ElectionRoutePlanner(view).Straight();
            output.WriteLine($"straight: {straight}");
            string straightResult = BotHarness.Play(w, straight);
            var lm = ElectionGameController.Instance!.levelManager!;
            output.WriteLine($"straight result: {straightResult} {lm.playerScore}-{lm.enemyScore}");
            if (level > 0) Assert.NotEqual("win", straightResult);
        }
        using (var w = BotHarness.Wired(level))
        {
            var lines = BotHarness.RunBot(w, 1);
            var bot = w.Runtime.Log;
            output.WriteLine(string.Join("\n", lines));
            Assert.Single(lines);
            Assert.Equal("win", lines[0].Result);
            Assert.Equal(level, lines[0].Level);
            Assert.Equal((level / 5, level % 5), (lines[0].Scene, lines[0].Set));
        }
    }
}
