/*
 * Checks what SFXManager's play calls do to its audio source inside a game scene. World stores the
 * sound switch before the scene loads and runs one frame; the tests then call a play method, let
 * time pass and inspect the source's clip, volume and playing state. The effects share one source,
 * so a later one replaces an earlier one. The success jingle is two clips in a row, and its second
 * half is due by time, not by what the source is playing.
 */
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Frame;

public class SFXManagerTests
{
    /// <summary>The game scene's sound manager with the sound switch as given, one frame in.</summary>
    static GameSceneWorld World(bool soundOn)
    {
        var g = new GameSceneWorld(w => w.Runtime.Prefs.SetInt(UIController.AudioKey, soundOn ? 1 : 0));
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// These names pick the call in Play and the expected clip in the test. "success" is the
    /// default branch in both, so a name added here alone would be tested as the jingle.
    /// </summary>
    public static TheoryData<string> Plays => new() { "diamond", "key", "cage", "failed", "swish", "success" };

    static void Play(SFXManager s, string which)
    {
        switch (which)
        {
            case "diamond": s.PlayDiamondCollected(); break;
            case "key": s.PlayKeyCollected(); break;
            case "cage": s.PlayOpenCage(); break;
            case "failed": s.PlayLevelFailedAudioClip(); break;
            case "swish": s.PlaySwishAudioClip(); break;
            default: s.PlayLevelSuccessAudioClip(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void With_sound_off_no_effect_touches_the_source_and_with_it_on_each_plays_its_clip(string which)
    {
        using (var off = World(soundOn: false))
        {
            Play(off.Sfx, which);
            off.Frames(3);
            // A null clip shows that the effect never reached the source, which is more than being
            // played at zero volume.
            Assert.Null(off.Sfx.Source!.Clip);
            Assert.False(off.Sfx.Source.IsPlaying);
        }
        using var on = World(soundOn: true);
        Play(on.Sfx, which);
        on.Frames(1);
        var expected = which switch
        {
            "diamond" => GameSounds.Pickup,
            "key" => GameSounds.KeyChime,
            "cage" => GameSounds.CageUnlock,
            "failed" => GameSounds.LevelFailed,
            "swish" => GameSounds.Swish,
            _ => GameSounds.SuccessA,
        };
        Assert.Same(expected, on.Sfx.Source!.Clip);
        Assert.True(on.Sfx.Source.IsPlaying);
        Assert.False(on.Sfx.Source.Loop);
    }

    [Fact]
    public void Two_effects_in_one_frame_leave_only_the_second_playing()
    {
        using var g = World(soundOn: true);
        g.Sfx.PlayDiamondCollected();
        g.Sfx.PlaySwishAudioClip();
        g.Frames(1);
        Assert.Same(GameSounds.Swish, g.Sfx.Source!.Clip);
        Assert.True(g.Sfx.Source.IsPlaying);
    }

    [Fact]
    public void The_jingle_plays_its_halves_back_to_back_and_lasts_as_long_as_both()
    {
        using var g = World(soundOn: true);
        var src = g.Sfx.Source!;
        float a = GameSounds.SuccessA.Length, b = GameSounds.SuccessB.Length, frame = 1f / 60;
        float began = g.Now;
        g.Sfx.PlayLevelSuccessAudioClip();
        float switched = -1, ended = -1;
        // The bound is the jingle's length in frames plus ten, so a jingle that never ends fails
        // the range checks with -1 instead of looping forever.
        for (int f = 0; f < (int)((a + b) * 60) + 10 && ended < 0; f++)
        {
            g.Frames(1);
            if (switched < 0 && src.Clip == GameSounds.SuccessB) switched = g.Now - began;
            // The end counts only after the switch, so a short silence between the halves is not
            // taken for it.
            if (switched >= 0 && !src.IsPlaying) ended = g.Now - began;
        }
        // The switch is seen on a frame, hence up to one frame late. The end may be two late: one
        // from the late start of the second half, one from being noticed on a frame.
        Assert.InRange(switched, a - 1e-4f, a + frame + 1e-4f);
        Assert.InRange(ended, a + b - 1e-4f, a + b + 2 * frame + 1e-4f);
    }

    [Fact]
    public void An_effect_during_the_jingle_cuts_its_first_half_and_the_second_half_still_comes()
    {
        using var g = World(soundOn: true);
        float a = GameSounds.SuccessA.Length;
        g.Sfx.PlayLevelSuccessAudioClip();
        g.Seconds(a * 0.3f);
        g.Sfx.PlayDiamondCollected();
        g.Frames(1);
        Assert.Same(GameSounds.Pickup, g.Sfx.Source!.Clip);
        // 0.3 and 0.7 of the first half add up to its full length, and the extra frames carry the
        // clock just past the moment the second half is due.
        g.Seconds(a * 0.7f + 2f / 60);
        Assert.Same(GameSounds.SuccessB, g.Sfx.Source.Clip);
    }

    [Fact]
    public void SetVolume_sets_the_source_whatever_the_switch()
    {
        using var g = World(soundOn: false);
        g.Sfx.SetVolume(0.4f);
        Assert.Equal(0.4f, g.Sfx.Source!.Volume);
    }
}
