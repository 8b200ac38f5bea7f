using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The race on real levels: who scores a vote, the crash and its failure, diamonds, and how a result is settled.</summary>
public class RaceTests
{
    static VoteCollectable VoteAt(float x, float z) =>
        Manager.playSets.First(s => s.ActiveSelf).GetBehavioursInChildren<VoteCollectable>(includeInactive: true)
            .Single(v => MathF.Abs(v.Transform.Position.X - x) < 0.01f && MathF.Abs(v.Transform.Position.Z - z) < 0.01f);

    static int PulsesBy(TestWorld w, Behaviour caller) =>
        w.Runtime.Haptics.Played.Count(p => p.Pattern == HapticPattern.MediumImpact && p.Caller == caller);

    // The tutorial: the rival drives up x = 4 at 7 units a second past its votes at (4.3, 12) and (4.2, 22).
    public static IEnumerable<object[]> FirstTouches =>
    [
        // The player comes to the rival's first vote after the rival took it and before it is gone, by a bend short of
        // the vote at (-3, 19): the way through that vote arrives after it is gone.
        [new[] { (-3f, 10f), (-4f, 18f), (4.3f, 12f) }, 4.3f, 12f, false],
        // The player is at the rival's second vote before the rival.
        [new[] { (4.2f, 22f) }, 4.2f, 22f, true],
    ];

    [Theory]
    [MemberData(nameof(FirstTouches))]
    public void A_vote_counts_once_for_the_car_that_reaches_it_first_and_goes_a_second_later(
        (float, float)[] via, float vx, float vz, bool playerFirst)
    {
        using var w = Wired(0);
        var plan = Through(w, via);
        Assert.True(plan.Accepted);
        Assert.False(plan.Forecast!.Crash);
        var vote = VoteAt(vx, vz);
        int worth = vote.noOfVotes;
        var lm = Manager;
        var player = lm.playerOne!.GetBehaviour<ElectionPlayerController>()!;
        var enemy = lm.myEnemy!;
        float collectedAt = float.NaN, goneAt = float.NaN;
        int playerBefore = 0, enemyBefore = 0;
        string? result = null;
        Controller.ResultDecided += r => result = r;
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        for (int f = 0; f < 60 * 30 && result == null; f++)
        {
            if (float.IsNaN(collectedAt)) { playerBefore = lm.playerScore; enemyBefore = lm.enemyScore; }
            w.Host.Frame();
            if (float.IsNaN(collectedAt) && vote.isCollected)
            {
                collectedAt = w.Runtime.Time.Time;
                Assert.Equal(playerFirst ? (playerBefore + worth, enemyBefore) : (playerBefore, enemyBefore + worth), (lm.playerScore, lm.enemyScore));
                Assert.True(vote.particleEffect!.ActiveSelf);
                Assert.False(vote.voteObj!.ActiveSelf);
            }
            if (!float.IsNaN(collectedAt) && float.IsNaN(goneAt) && !vote.SceneObject.ActiveSelf) goneAt = w.Runtime.Time.Time;
        }
        Assert.Equal("win", result);
        Assert.Equal(1f, goneAt - collectedAt, 1);
        // The rival scored its two votes but the one the player reached first; the later car still felt the touch.
        int rivalVotes = VoteAt(4.3f, 12).noOfVotes + VoteAt(4.2f, 22).noOfVotes - (playerFirst ? worth : 0);
        Assert.Equal(rivalVotes, lm.enemyScore);
        Assert.Equal(2, PulsesBy(w, enemy));
        // One pulse per vote and diamond the player drove through, and one at the finish.
        int diamonds = Manager.playSets[0].GetBehavioursInChildren<DiamondCollectable>().Count(d => !d.diamondObj!.ActiveSelf);
        int votes = via.Count(p => Manager.playSets[0].GetBehavioursInChildren<VoteCollectable>(includeInactive: true)
            .Any(v => MathF.Abs(v.Transform.Position.X - p.Item1) < 0.01f && MathF.Abs(v.Transform.Position.Z - p.Item2) < 0.01f));
        Assert.Equal(votes + diamonds + 1, PulsesBy(w, player));
    }

    [Fact]
    public void Meeting_the_rival_crashes_both_cars_and_fails_the_level_two_seconds_later()
    {
        // The crossing level: the straight road meets the rival where it drives across.
        using var w = Wired(3);
        var lm = Manager;
        var view = ElectionLevelView.Read(w.Runtime)!;
        var plan = new ElectionRoutePlanner(view).Straight();
        Assert.True(plan.Forecast!.Crash);
        var player = lm.playerOne!.GetBehaviour<ElectionPlayerController>()!;
        var enemy = lm.myEnemy!;
        var saver = new PrefsStateSaver(w.Runtime);
        int coins = saver.GetPrefsCoins();
        string? result = null;
        int results = 0;
        Controller.ResultDecided += r => { result = r; results++; };
        bool? screen = null;
        Controller.uiController!.ResultScreenShown += s => screen = s;
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        Assert.True(w.Until(() => player.isCrashed, 60 * 20));
        float crashedAt = w.Runtime.Time.Time;
        var scores = (lm.playerScore, lm.enemyScore);
        Assert.True(enemy.isCrashed);
        Assert.True(w.Runtime.Log.Contains("LEVEL FAILED"));
        Assert.False(lm.playerFaceUI!.ActiveSelf);
        Assert.NotNull(w.Runtime.FindByName(LevelTemplates.CrashEffectName + "(Clone)"));
        float highest = player.Transform.Position.Y;
        Assert.True(w.Until(() =>
        {
            highest = MathF.Max(highest, player.Transform.Position.Y);
            return result != null;
        }, 60 * 5));
        Assert.Equal("crash", result);
        Assert.Equal(2f, w.Runtime.Time.Time - crashedAt, 1);
        // Thrown clear of the road, not nudged.
        Assert.True(highest > DrawManagerScript.DrawHeight + 0.8f, $"the car rose only to {highest}");
        Assert.Equal(false, screen);
        // Nothing the tumbling cars touched counted, and nothing is paid or advanced.
        Assert.Equal(scores, (lm.playerScore, lm.enemyScore));
        Assert.Equal(coins, saver.GetPrefsCoins());
        Assert.Equal("3", saver.GetPrefsCurLevelValue());

        // One result per level: a vote count arriving now changes nothing.
        Controller.OnLevelSuccess();
        w.Frames(10);
        Assert.Equal(1, results);
        Assert.Equal("3", saver.GetPrefsCurLevelValue());
    }

    public static IEnumerable<object[]> Settlements =>
    [
        // votes for, votes against, result, coins paid, next stored level, record kept
        [12, 5, "win", 7, 16, false],
        [4, 4, "lose", 0, 15, true],
        [1, 3, "lose", 0, 15, true],
    ];

    [Theory]
    [MemberData(nameof(Settlements))]
    public void The_vote_count_pays_the_margin_and_advances_only_on_a_win(int mine, int theirs, string expected, int paid, int nextLevel, bool recordKept)
    {
        using var w = Wired(15);
        var saver = new PrefsStateSaver(w.Runtime);
        saver.SavePrefsCoins(30);
        var c = Controller;
        c.totalDiamonds = 30;
        var hub = MyPluginManager.instance!;
        (int wins, int losses) = (hub.contWinCount, hub.contLoseCount);
        string record = w.Runtime.Prefs.GetString(ElectionGameController.RecordKey, "");
        Assert.NotEqual("", record);
        string? result = null;
        c.ResultDecided += r => result = r;
        Manager.playerScore = mine;
        Manager.enemyScore = theirs;
        c.OnLevelSuccess();
        Assert.Equal(expected, result);
        Assert.Equal(30 + paid, saver.GetPrefsCoins());
        Assert.Equal(paid, c.diamondsCollected);
        Assert.Equal(nextLevel.ToString(), saver.GetPrefsCurLevelValue());
        Assert.Equal(recordKept ? record : "", w.Runtime.Prefs.GetString(ElectionGameController.RecordKey, "x"));
        Assert.Equal(expected == "win" ? (wins + 1, losses) : (wins, losses + 1), (hub.contWinCount, hub.contLoseCount));
        Assert.Equal(mine == theirs, c.uiController!.IsTied);
        // A failure arriving after the count changes nothing.
        c.OnLevelFailed();
        Assert.Equal(expected, result);
        Assert.Equal(30 + paid, saver.GetPrefsCoins());
    }

    [Fact]
    public void A_diamond_pays_one_coin_at_once_bursts_where_it_was_and_gives_no_second_touch()
    {
        // The detour level's bot road passes its diamond at (-3, 24).
        using var w = Wired(1);
        var plan = new ElectionRoutePlanner(ElectionLevelView.Read(w.Runtime)!).Plan();
        Assert.Equal(1, plan.Forecast!.Diamonds);
        var diamond = Manager.playSets[1].GetBehavioursInChildren<DiamondCollectable>().Single(d => d.diamondObj!.ActiveSelf && MathF.Abs(d.Transform.Position.Z - 24) < 0.1f);
        var saver = new PrefsStateSaver(w.Runtime);
        int before = saver.GetPrefsCoins();
        string? result = null;
        Controller.ResultDecided += r => result = r;
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        Assert.True(w.Until(() => !diamond.diamondObj!.ActiveSelf, 60 * 20));
        Assert.Equal(before + 1, saver.GetPrefsCoins());
        var burst = diamond.particleEffect!;
        Assert.True(burst.ActiveSelf);
        Assert.Null(burst.Transform.Parent);
        Assert.Equal(diamond.Transform.Position.X, burst.Transform.Position.X, 2);
        w.Host.RunSeconds(0.52f);
        Assert.False(burst.ActiveSelf);
        Assert.True(w.Until(() => result != null, 60 * 20));
        Assert.Equal("win", result);
        int margin = Manager.playerScore - Manager.enemyScore;
        Assert.Equal(before + 1 + margin, saver.GetPrefsCoins());
        Assert.Equal(1 + margin, Controller.diamondsCollected);
    }
}
