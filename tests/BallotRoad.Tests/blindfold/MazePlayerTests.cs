/*
 * Exercises the character's timers and contacts in small mazes drawn as text. Each test wires a
 * world through MazeStage, starts the level with a tap or ends it directly, then places the
 * character or walks it with a key, advances frames and reads the state left behind. The timing
 * tests pin the character with Hold, which makes its body kinematic, so a test that needs physical
 * movement afterwards must release the body first.
 */
using System.Numerics;
using BallotRoad.Blindfold;
using BallotRoad.Election;
using Platform;
using static BallotRoad.Tests.Blindfold.MazeStage;

namespace BallotRoad.Tests.Blindfold;

/// <summary>The character's ground watch and contacts, at several frame steps where time matters.</summary>
public class MazePlayerTests
{
    // A corridor: start, floor, a gap to hang over, the finish at the far end.
    static readonly string Corridor = Maze("",
        "#######",
        "#..F..#",
        "#.....#",
        "#..._.#",
        "#..P..#",
        "#######");

    static MazeLayout Layout(TestWorld w) => Controller(w).levelManager!.layout!;
    /// <summary>
    /// Cells are (column, row) counted from 0 at the top left, so F in "#..F..#" on the second line
    /// is (3, 1). The grid is not searched: a maze passed to Started must keep its finish at (3, 1)
    /// and floor at (1, 2) for these lookups to hold.
    /// </summary>
    static Vector3 At(TestWorld w, char what) => what switch
    {
        'F' => Layout(w).World(3, 1),
        '_' => Layout(w).World(4, 3),
        _ => Layout(w).World(1, 2),
    };

    /// <summary>
    /// Result reads a captured variable, so calling it later gives the latest decision, or null
    /// while there is none. A second decision would overwrite the first and show up in the tests
    /// that look again.
    /// </summary>
    static (TestWorld W, Func<string?> Result) Started(string step, string? maze = null)
    {
        var w = Wired(0, maze: maze ?? Corridor, step: step);
        string? result = null;
        // Subscribed before the tap, so that no decision made once the level runs can be missed.
        Controller(w).ResultDecided += r => result = r;
        Tap(w);
        Assert.True(Controller(w).isLevelStarted);
        return (w, () => result);
    }

    /// <summary>
    /// The visits add up to 0.6 + 0.3 = 0.9 s, which must not win yet, and a further 0.25 s makes
    /// 1.15 s, which must. If the half second on plain floor cleared the timer, the second visit
    /// would reach only 0.55 s and no win would come.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void Time_on_the_finish_adds_up_across_visits_and_wins_past_one_second(string step)
    {
        var (w, result) = Started(step);
        using var _ = w;
        Hold(w, At(w, 'F'));
        w.Seconds(0.6f);
        Hold(w, At(w, '.'));
        w.Seconds(0.5f);
        Assert.Null(result());
        Assert.InRange(Player(w).finishStayTime, 0.55f, 0.7f);
        // Ordinary ground neither wins nor counts as air.
        Assert.Equal(0, Player(w).airTime);
        Hold(w, At(w, 'F'));
        w.Seconds(0.3f);
        Assert.Null(result());
        w.Seconds(0.25f);
        Assert.Equal("win", result());
        var p = Player(w);
        Assert.True(p.rigidBody!.IsKinematic);
        Assert.Contains(p.DancePlayed, p.danceAnims);
        // The last argument is a tolerance in degrees, so a yaw from 179 to 181 passes.
        Assert.Equal(180f, p.Transform.EulerAngles.Y, 1f);
    }

    /// <summary>
    /// Hanging for 1.2 + 0.7 = 1.9 s must not lose, while 2.1 s must. If the second on the floor
    /// reset the count, the last visit would hold only 0.9 s and the level would go on.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void Air_time_is_never_cleared_on_landing(string step)
    {
        var (w, result) = Started(step);
        using var _ = w;
        var gap = At(w, '_') + new Vector3(0, 0.02f, 0);
        Hold(w, gap);
        w.Seconds(1.2f);
        Hold(w, At(w, '.'));
        w.Seconds(1f);
        Hold(w, gap);
        w.Seconds(0.7f);
        Assert.Null(result());
        w.Seconds(0.2f);
        Assert.Equal("lose", result());
        Assert.True(Controller(w).uiController!.PanelLevelFailed!.ActiveSelf);
    }

    [Fact]
    public void A_catch_on_the_finish_before_the_second_is_up_fails_and_a_touch_after_the_win_changes_nothing()
    {
        var (w, result) = Started("1/60", Maze("", "#######", "#..F..#", "#.....#", "#.....#", "#P...E#", "#######"));
        using var _ = w;
        var c = Controller(w);
        var enemy = c.enemiesList.Single();
        Hold(w, At(w, 'F'));
        w.Seconds(0.5f);
        // Hold left the body kinematic. Releasing it here is what lets the later IsKinematic check
        // show that the failure froze the character.
        Player(w).rigidBody!.IsKinematic = false;
        enemy.Transform.Position = At(w, 'F') + new Vector3(0.9f, 0, 0);
        enemy.canChase = true;
        // Until stops at the first result. About half a second on the finish is still owed, so an
        // enemy that arrived too late would let "win" come first and fail the next check.
        Assert.True(w.Until(() => result() != null, 60 * 3));
        Assert.Equal("lose", result());
        Assert.False(Player(w).tpcUserControl!.isReady);
        Assert.True(Player(w).rigidBody!.IsKinematic);
        w.Seconds(1.5f);
        Assert.Equal("lose", result());
    }

    [Fact]
    public void The_lever_plays_its_sound_on_the_first_contact_of_each_level_only()
    {
        string maze = Maze("", "#######", "#..F..#", "#.....#", "#L.f..#", "#P....#", "#######");
        for (int level = 0; level < 2; level++)
        {
            using var w = Wired(0, maze: maze);
            Tap(w);
            var sfx = Controller(w).sfx!;
            var lever = w.Runtime.FindObjectOfType<LeverToggle>()!;
            int plays = 0;
            for (int touch = 0; touch < 2; touch++)
            {
                long before = sfx.Source!.PlayId;
                Player(w).rigidBody!.IsKinematic = false;
                Player(w).Transform.Position = lever.Transform.Position + new Vector3(0, 0, -1.2f);
                w.Frames(3);
                // Walk into it: the contact comes from the character's own movement.
                w.Input.HoldKey(Key.Up);
                Assert.True(w.Until(() => lever.animLever!.CurrentState == "lever_on", 120));
                w.Input.ReleaseKey(Key.Up);
                w.Frames(2);
                // PlayId tells a new play from an old clip still set on the source; the clip check
                // leaves out other sounds.
                if (sfx.Source.PlayId != before && sfx.Source.Clip == sfx.openCage) plays++;
                // Put back by hand so that the next wait for "lever_on" proves a second real
                // contact, not the state left by the first.
                lever.animLever!.Play("lever_off");
                w.Frames(40);
            }
            Assert.Equal(1, plays);
            // Its fence came up and the walkable surface knows it.
            Assert.True(w.Runtime.FindObjectOfType<FenceGate>()!.blocker!.Enabled);
        }
    }

    [Theory]
    [MemberData(nameof(FrameSteps.All), MemberType = typeof(FrameSteps))]
    public void A_key_is_taken_once_and_its_burst_goes_after_a_second(string step)
    {
        using var w = Wired(0, maze: Maze("", "#######", "#..F..#", "#.....#", "#.K...#", "#.P...#", "#######"), step: step);
        Tap(w);
        var key = w.Runtime.FindObjectOfType<KeyCollectable>()!;
        var sfx = Controller(w).sfx!;
        int keySounds = 0;
        long last = sfx.Source!.PlayId;
        w.Input.HoldKey(Key.Up);
        // The source shows only its latest play, so it is compared after each frame; a look at the
        // end alone could not tell one pickup sound from two.
        for (int i = 0; i < FrameSteps.Frames(w, 90); i++)
        {
            w.Host.Frame();
            if (sfx.Source.PlayId != last && sfx.Source.Clip == sfx.keyCollected) keySounds++;
            last = sfx.Source.PlayId;
        }
        w.Input.ReleaseKey(Key.Up);
        Assert.Equal(1, keySounds);
        Assert.False(key.keyObj!.ActiveSelf);
        Assert.Null(key.particleEffect!.Transform.Parent);
        Assert.False(key.particleEffect.ActiveSelf);
    }

    [Fact]
    public void Diamonds_and_the_cage_answer_the_character_even_after_the_result()
    {
        using var w = Wired(0, maze: Maze("", "#######", "#..F.C#", "#....D#", "#.....#", "#.P...#", "#######"));
        var c = Controller(w);
        c.OnLevelFailed();
        // Picked by its cell, column 5 of row 2, so the test does not depend on the order in which
        // objects are found.
        var diamond = w.Runtime.FindObjectsOfType<DiamondCollectable>().First(d => Layout(w).CellAt(d.Transform.Position) == (5, 2));
        Player(w).Transform.Position = diamond.Transform.Position;
        w.Frames(5);
        Assert.Equal(1, c.diamondsCollected);
        Assert.False(diamond.diamondObj!.ActiveSelf);
        var cage = w.Runtime.FindObjectOfType<Cage>()!;
        // The cage stands at (5, 1), one row further along +z, so this offset moves the character
        // from the cell below towards it.
        Player(w).Transform.Position = Layout(w).World(5, 2) + new Vector3(0, 0, 0.6f);
        w.Frames(5);
        Assert.Equal("lock_door_open_up", cage.anim!.CurrentState);
    }
}
