using System.Numerics;
using BallotRoad.Election;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The same drawing gives the same race at any frame step: crash or not, votes each side, who arrives;
/// no car ends below the ground or out of view.</summary>
public class FrameStepTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(0, 15).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bots_road_and_the_straight_road_race_alike_at_every_frame_step(int level)
    {
        foreach (bool straight in new[] { false, true })
        {
            string? reference = null;
            foreach (var step in FrameSteps.All.Select(s => (string)s[0]))
            {
                using var w = Wired(level);
                FrameSteps.Use(w, step);
                var planner = new ElectionRoutePlanner(ElectionLevelView.Read(w.Runtime)!);
                var plan = straight ? planner.Straight() : planner.Plan();
                string result = Play(w, plan);
                var m = Manager;
                string race = $"{result} {m.playerScore}-{m.enemyScore} player reached {m.playerReached}, rival reached {m.enemyReached}";
                reference ??= race;
                Assert.True(reference == race, $"{(straight ? "straight" : "bot's")} road at {step}: {race}; at 1/20: {reference}");

                // Through the vote count or the crash screen: both cars stay on the map and above the ground.
                w.Seconds(2.5f);
                foreach (var car in new[] { m.playerOne!.Transform.Position, m.myEnemy!.Transform.Position })
                {
                    Assert.True(car.Y > LevelFrame.GroundTop - 1f, $"a car sank to {car} at {step}");
                    Assert.True(MathF.Abs(car.X) < LevelFrame.HalfWidth + 4 && car.Z > LevelFrame.NearZ - 4 && car.Z < LevelFrame.FarZ + 4,
                        $"a car left the view to {car} at {step}");
                }
            }
        }
    }
}
