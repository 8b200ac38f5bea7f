/*
 * Drives single enemies and red boundaries through small mazes written in the tests, so that each
 * distance follows from the grid. Wired gives a world whose level is ready to play, and Controller
 * gives the game controller that holds the enemies and the result. Tests in which movement or
 * elapsed time matters run once per frame step and wait in seconds or in converted frame counts.
 * Those that count frames or look at one throw run at the default step only.
 */
using System.Numerics;
using BallotRoad.Blindfold;
using Platform;
using static BallotRoad.Tests.Blindfold.MazeStage;

namespace BallotRoad.Tests.Blindfold;

/// <summary>Chasing enemies and the sliding red boundary, at several frame steps where movement matters.</summary>
public class MazeEnemyTests
{
    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void An_enemy_within_its_alert_distance_chases_before_the_first_touch_and_the_catch_ends_the_level(string step)
    {
        // 4 cells apart: 9.6 units, inside the default alert distance of 10.
        using var w = Wired(0, maze: Maze("\"maxEnemySpeed\": 3,", "#########", "#F......#", "#.......#", "#P...E..#", "#########"), step: step);
        var c = Controller(w);
        string? result = null;
        c.ResultDecided += r => result = r;
        var enemy = c.enemiesList.Single();
        // Nothing has been pressed yet, so the alert does not wait for the level to start.
        Assert.True(enemy.canChase);
        Assert.True(w.Until(() => result != null, FrameSteps.Frames(w, 60 * 6)), "the enemy never reached the character");
        Assert.Equal("lose", result);
        Assert.False(c.isLevelStarted);
        Assert.True(enemy.agent!.isStopped);
    }

    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void A_far_enemy_waits_and_counts_idle_frames_and_walking_away_does_not_calm_an_alerted_one(string step)
    {
        // The enemy is 8 columns and 2 rows from the start, nearly 20 units at 2.4 units a cell,
        // far outside the alert distance of 5.
        using var w = Wired(0, maze: Maze("\"targetDist\": 5,", "###########", "#F.......E#", "#.........#", "#P........#", "###########"), step: step);
        var c = Controller(w);
        var enemy = c.enemiesList.Single();
        var start = enemy.Transform.Position;
        Tap(w);
        w.Seconds(1f);
        Assert.False(enemy.canChase);
        Assert.Equal(0, enemy.agent!.speed);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f);
        Assert.True(enemy.idleTime > 0);

        // Four units is inside the alert distance, so a couple of frames must be enough to alert
        // the enemy.
        Hold(w, enemy.Transform.Position + new Vector3(-4f, 0, 0));
        w.Frames(2);
        Assert.True(enemy.canChase);
        // Back at the starting cell the character is far out of range again, yet the alert must
        // last: once set, it does not depend on distance.
        Hold(w, c.levelManager!.layout!.World(1, 3));
        w.Frames(5);
        Assert.True(enemy.canChase);
        Assert.Equal(enemy.runSpeed, enemy.agent.speed);
    }

    [Fact]
    public void The_emoji_shows_after_the_drawn_number_of_idle_frames_and_a_new_number_is_drawn()
    {
        // The short alert distance keeps the enemy idle throughout; a chase would spoil the count.
        using var w = Wired(0, maze: Maze("\"targetDist\": 3,", "###########", "#F.......E#", "#.........#", "#P........#", "###########"));
        var enemy = Controller(w).enemiesList.Single();
        var emoji = enemy.enemyEmojiObj!;
        int drawn = enemy.emojiTime;
        Assert.InRange(drawn, 350, 649);
        // Some idle frames may have passed during wiring, so they are taken off below: with 400
        // drawn and 3 counted, the emoji must show after 397 more.
        int counted = enemy.idleTime;
        int frames = 0;
        // The limit of 700 lies above the largest number that can be drawn, 649, so a missing
        // emoji fails the test and does not hang it.
        while (!emoji.ActiveSelf && frames < 700) { w.Host.Frame(); frames++; }
        Assert.True(emoji.ActiveSelf);
        Assert.Equal(drawn - counted, frames);
        Assert.Equal(0, enemy.idleTime);
        Assert.InRange(enemy.emojiTime, 350, 649);
    }

    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void A_chasing_enemy_halts_before_a_red_line_facing_the_target_and_runs_on_once_it_is_gone(string step)
    {
        // The red line sits between the enemy and the character and never moves (its target is its own cell).
        string maze = Maze("\"targetDist\": 30, \"maxEnemySpeed\": 3, \"boundaries\": [{ \"target\": [4, 1] }],",
            "#########", "#P..R..E#", "#########", "#F......#", "#########");
        using var w = Wired(0, maze: maze, step: step);
        var c = Controller(w);
        var enemy = c.enemiesList.Single();
        var red = w.Runtime.FindObjectOfType<RedBoundary>()!;
        // All three must hold in the same frame: the probe hits something, that thing is tagged
        // red, and the agent has stopped. Speed zero alone could have another cause.
        Assert.True(w.Until(() => enemy.ProbeHit && enemy.hitInfo.SceneObject.CompareTag("red") && enemy.agent!.speed == 0, FrameSteps.Frames(w, 60 * 5)),
            "the enemy never stood before the red line");
        w.Seconds(1f);
        float gap = enemy.Transform.Position.X - red.Transform.Position.X;
        // The enemy comes from the higher X, so a positive gap means it is still on its own side
        // of the line.
        Assert.InRange(gap, 0.4f, 1.5f + MazeSceneBuilder.EnemyRadius + 0.2f);
        var toTarget = c.player!.Transform.Position - enemy.Transform.Position;
        // Height is dropped so that only the heading counts; a dot product above 0.95 means within
        // about 18 degrees of the target.
        Assert.True(Vector3.Dot(Vector3.Normalize(toTarget with { Y = 0 }), enemy.Transform.Forward) > 0.95f);
        // Standing before the line counts as idling, although the enemy is still alerted.
        int idle = enemy.idleTime;
        w.Frames(10);
        Assert.True(enemy.idleTime > idle);

        // Lift the line out of the way: the probe no longer sees it and the chase goes on.
        red.SceneObject.SetActive(false);
        w.Seconds(1.5f);
        Assert.Equal(enemy.runSpeed, enemy.agent!.speed);
        // Having passed the place of the line shows that the enemy really moved on, not just that
        // its speed was set again.
        Assert.True(enemy.Transform.Position.X < red.Transform.Position.X);
    }

    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void A_red_boundary_three_units_from_its_target_starts_on_the_first_press_and_arrives_after_ten_seconds(string step)
    {
        // From column 4 to 2.75 is 1.25 cells, which at 2.4 units a cell gives the 3 units.
        using var w = Wired(0, maze: Maze("\"boundaries\": [{ \"target\": [2.75, 2] }],", "#########", "#F......#", "#...R...#", "#P......#", "#########"), step: step);
        var red = w.Runtime.FindObjectOfType<RedBoundary>()!;
        var start = red.Transform.Position;
        Assert.Equal(3f, Vector3.Distance(start, red.targetPos), 3);
        w.Seconds(2f);
        Assert.Equal(start, red.Transform.Position);
        Tap(w);
        w.Seconds(9.8f);
        // Three units in ten seconds is 0.3 a second, so 0.2 seconds before the end about 0.06
        // units are left.
        Assert.InRange(Vector3.Distance(red.Transform.Position, red.targetPos), 0.01f, 0.12f);
        w.Seconds(0.4f);
        Assert.Equal(0f, Vector3.Distance(red.Transform.Position, red.targetPos), 3);
        // One more second shows that the boundary rests at its target and neither overshoots nor
        // turns back.
        w.Seconds(1f);
        Assert.Equal(0f, Vector3.Distance(red.Transform.Position, red.targetPos), 3);
    }

    [Fact]
    public void JumpNow_twice_throws_the_enemy_once()
    {
        using var w = Wired(0, maze: Maze("\"targetDist\": 3,", "###########", "#F.......E#", "#.........#", "#P........#", "###########"));
        var enemy = Controller(w).enemiesList.Single();
        enemy.JumpNow();
        enemy.JumpNow();
        // The impulse acts in the next physics step: one throw of (0, 3, 3) on a body of mass 1, not two.
        w.Frames(1);
        var v = enemy.myRigidBody!.Velocity;
        Assert.InRange(v.Z, 2.7f, 3.05f);
        Assert.InRange(v.Y, 2.4f, 3.05f);
        // The throw writes this log line, so counting it counts the throws.
        Assert.Equal(1, w.Runtime.Log.Recent.Count(l => l.Contains("heere2", StringComparison.Ordinal)));
        Assert.False(enemy.character!.Enabled);
        Assert.False(enemy.agent!.Enabled);
        w.Seconds(1f);
        Assert.True(enemy.jumped);
    }

    [Fact]
    public void An_enemy_that_runs_over_a_jump_pad_is_thrown_out_before_it_reaches_the_character()
    {
        // The pad lies in a corridor one cell wide between enemy and character, so the chase
        // cannot go round it.
        using var w = Wired(0, maze: Maze("\"targetDist\": 30, \"maxEnemySpeed\": 3,", "#########", "#P.J...E#", "#########", "#F......#", "#########"));
        var enemy = Controller(w).enemiesList.Single();
        Assert.True(w.Until(() => enemy.jumped, 60 * 5), "the enemy never reached the pad");
        Assert.Single(w.Runtime.Log.Recent, l => l.Contains("heere2", StringComparison.Ordinal));
        // The value is null only while no result is shown; otherwise the failure message reads
        // "caught".
        Assert.Null(Controller(w).isResultShown ? "caught" : null);
    }
}
