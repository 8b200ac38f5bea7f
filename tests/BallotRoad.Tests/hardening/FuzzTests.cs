using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Tests.Hardening;

/// <summary>
/// Hostile input: random presses, drags, releases, keys and clicks on whatever widget is up, for thousands of frames
/// across every screen (home, drawing, race, vote count, results, store, prize, ad overlays, rating dialog).
/// No error may escape a callback, no level may end with two results, and the coin balance may move only by the
/// game's own operations, each by an amount it can legitimately pay or charge.
/// Short form in CI; BALLOTROAD_LONG_TESTS=1 runs 100 000 frames per seed.
/// </summary>
public class FuzzTests
{
    static readonly Key[] Keys = [Key.Space, Key.Enter, Key.Escape, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Digit1, Key.A, Key.D];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_input_breaks_no_rule(int seed)
    {
        int frames = LongRuns.Pick(5000, 100_000);
        using var w = new TestWorld(seed: seed);
        var saver = new PrefsStateSaver(w.Runtime);
        saver.SavePrefsCoins(150); // enough to buy now and then
        saver.SaveUnlockPercentageValue("75"); // the first win fills the meter and opens the prize
        GameApp.Install(w.Runtime, ElectionMode.Mode);
        GameApp.Boot(w.Runtime);
        var rng = new Random(seed * 7919);
        var store = MetaStoreData.Load(StoreBuilder.StoreDataPath);
        var prices = store.storeDatas!.SelectMany(p => p.coinsRequired ?? []).ToHashSet();
        var videoCoins = store.storeDatas!.Select(p => p.watchVideoCoinsCount).Where(c => c > 0).ToHashSet();

        ElectionGameController? watched = null;
        int results = 0, levelsEnded = 0, screensSeen = 0;
        var seen = new HashSet<string>();
        int expectedCoins = new PrefsStateSaver(w.Runtime).GetPrefsCoins();
        var problems = new List<string>();
        void OnCoins(int delta, string why)
        {
            bool legit = why switch
            {
                "diamond" => delta == 1,
                "win" => delta > 0,
                "store add" => videoCoins.Contains(delta),
                "store charge" => prices.Contains(-delta),
                _ => false,
            };
            if (!legit) problems.Add($"coins {delta:+#;-#;0} for '{why}'");
            expectedCoins += delta;
        }

        for (int f = 0; f < frames; f++)
        {
            var c = ElectionGameController.Instance;
            if (c != null && c != watched)
            {
                if (watched != null) levelsEnded++;
                watched = c;
                results = 0;
                c.ResultDecided += _ => { if (++results > 1) problems.Add($"a second result in level {c.currentLevel}"); };
                c.CoinsChanged += OnCoins;
            }
            Act(w, rng);
            w.Host.Frame();
            Note(w, seen);
            if (problems.Count > 0) break;
            // The saved balance is the controller's, which only the operations above move.
            if (f % 25 == 0 && ElectionGameController.Instance is { } now && now.totalDiamonds != expectedCoins)
                problems.Add($"the balance is {now.totalDiamonds}, the operations account for {expectedCoins}");
        }
        screensSeen = seen.Count;
        Assert.Empty(problems);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
        Assert.Equal(expectedCoins, new PrefsStateSaver(w.Runtime).GetPrefsCoins());
        Assert.True(screensSeen >= 7, $"the fuzzer only reached {string.Join(", ", seen)}");
    }

    /// <summary>One random thing a restless player might do this frame.</summary>
    static void Act(TestWorld w, Random rng)
    {
        var input = w.Input;
        if (!input.IsIdle) return;
        int roll = rng.Next(100);
        var size = new Vector2(w.Runtime.Screen.Width, w.Runtime.Screen.Height);
        Vector2 Anywhere() => new(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);
        if (roll < 30)
        {
            var widgets = w.Runtime.FindObjectsOfType<Selectable>().Where(s => s.IsActiveAndEnabled && s.IsInteractable()).ToList();
            if (widgets.Count > 0) input.Tap(widgets[rng.Next(widgets.Count)].ScreenCenter);
        }
        else if (roll < 45) input.Tap(Anywhere());
        else if (roll < 60)
        {
            // A stroke from the start marker toward the goal, as a player would draw.
            var start = w.Runtime.FindWithTag("GameController");
            var goal = ElectionGameController.Instance?.levelManager?.playerEndPosObject;
            if (start == null || goal == null || w.Runtime.MainCamera == null) return;
            var from = w.ScreenOf(start.Transform.Position);
            var to = w.ScreenOf(goal.Transform.Position);
            var points = new List<Vector2> { from };
            for (int i = 1; i <= 6; i++) points.Add(Vector2.Lerp(from, to, i / 6f) + new Vector2(rng.NextSingle() * 120 - 60, 0));
            input.Drag(points, framesPerPoint: 6, release: rng.Next(4) != 0);
        }
        else if (roll < 70) input.Drag([Anywhere(), Anywhere(), Anywhere()], framesPerPoint: rng.Next(1, 6));
        else if (roll < 78) input.TapKey(Keys[rng.Next(Keys.Length)]);
        else if (roll < 80) input.Release();
        else input.Wait(rng.Next(1, 30));
    }

    static void Note(TestWorld w, HashSet<string> seen)
    {
        var ui = w.Runtime.FindObjectOfType<UIController>();
        if (ui == null) return;
        void If(SceneObject? o, string name) { if (o is { ActiveInHierarchy: true }) seen.Add(name); }
        If(ui.PanelHome, "home");
        If(ui.PanelVotesCounting, "vote count");
        If(ui.PanelLevelSuccess, "success");
        If(ui.PanelLevelFailed, "failure");
        If(ui.PanelPathNotFull, "path not full");
        var meta = MetaControllerScript.Instance;
        If(meta?.storePanel, "store");
        If(meta?.prizePopUpPanel, "prize");
        If(MyPluginManager.instance?.ratingDialog?.SceneObject, "rating");
        if (MyPluginManager.instance?.adClient is SimulatedAdClient { Showing: not SimulatedAdClient.AdKind.None }) seen.Add("ad");
        if (ElectionGameController.Instance?.levelManager is { playerMovingToEnd: true }) seen.Add("race");
    }
}
