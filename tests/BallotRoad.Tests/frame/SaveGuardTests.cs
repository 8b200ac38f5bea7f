/*
 * Checks SaveGuard, which runs reads and writes handed to it as functions, answers a refusal with
 * false or a fallback, and logs one line per stretch of trouble instead of one per call. The first
 * two tests build a guard over a SaveStoreFolder and let an operation succeed between failures, so
 * that the next failure opens a new stretch. The last one checks that a running game uses the
 * shared guard and keeps going.
 */
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Frame;

public sealed class SaveGuardTests
{
    static int Said(Log log, string text) => log.Recent.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_refused_write_is_said_once_and_the_next_write_after_the_place_frees_saves_again()
    {
        using var f = new SaveStoreFolder();
        var guard = new SaveGuard(f.NewSaver(), f.Log);
        SaveStoreFolder.RefuseWrites(f.NewSaver());

        Assert.False(guard.Write(s => s.SavePrefsCoins(5)));
        Assert.False(guard.Write(s => s.AddCoins(3)));
        Assert.True(guard.WriteFailing);
        Assert.Equal(1, Said(f.Log, "cannot be saved"));

        SaveStoreFolder.AllowWrites(f.NewSaver());
        Assert.True(guard.Write(s => s.SavePrefsCoins(7)));
        Assert.False(guard.WriteFailing);
        Assert.Equal(1, Said(f.Log, "works again"));
        Assert.Equal(7, f.NewSaver().GetPrefsCoins());
        // A second stretch of trouble is said again.
        Directory.Delete(f.Dir, recursive: true);
        // With a plain file standing where the folder was, nothing can be created below that path,
        // so the next write has to fail.
        File.WriteAllText(f.Dir, "");
        Assert.False(guard.Write(s => s.SavePrefsCoins(1)));
        Assert.Equal(2, Said(f.Log, "cannot be saved"));
        File.Delete(f.Dir);
    }

    [Fact]
    public void A_refused_read_answers_the_fallback_and_is_said_once_per_stretch()
    {
        using var f = new SaveStoreFolder();
        var guard = new SaveGuard(f.NewSaver(), f.Log);
        Func<PrefsStateSaver, int> refused = _ => throw new UnauthorizedAccessException("no right to read");
        Assert.Equal(9, guard.Read(refused, 9));
        Assert.Equal(9, guard.Read(refused, 9));
        Assert.Equal(1, Said(f.Log, "cannot be read"));
        // A read that works returns the real 0 coins, not the fallback 9, and ends the stretch, so
        // the refusal after it is logged a second time.
        Assert.Equal(0, guard.Read(s => s.GetPrefsCoins(), 9));
        Assert.Equal(4, guard.Read(refused, 4));
        Assert.Equal(2, Said(f.Log, "cannot be read"));
    }

    [Fact]
    public void The_game_shares_one_guard_and_plays_on_when_the_save_cannot_be_written()
    {
        using var g = new GameSceneWorld(w => SaveStoreFolder.RefuseWrites(new PrefsStateSaver(w.Runtime)));
        g.World.Frames(10);
        Assert.Same(SaveGuard.For(g.Runtime), g.Controller.saves);
        int before = g.Controller.totalDiamonds;
        g.Controller.AddCoins(25);
        g.Controller.SetCurrentCharacter(1);
        g.World.Frames(10);
        // The total in memory still grows by 25 although nothing reached the store.
        Assert.Equal(before + 25, g.Controller.totalDiamonds);
        Assert.True(g.Controller.saves!.WriteFailing);
        Assert.Equal(1, Said(g.Runtime.Log, "cannot be saved"));
        Assert.Equal(0, g.Runtime.Log.ErrorCount);
    }
}
