using System.Numerics;
using BallotRoad.Services;
using Platform;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class RatingTests
{
    const string StorePage = "https://example.org/store";

    static ServicesWorld WithStorePage() => new(s => s.PlayStoreUrl = StorePage);

    [Theory]
    [InlineData("2", 1, true)]
    [InlineData("0", 1, false)]
    [InlineData("1", -1, false)]
    [InlineData("", -1, false)]
    public void A_rating_outcome_marks_the_game_rated_and_opens_the_store_page_only_when_it_should(string result, int rated, bool opens)
    {
        using var s = WithStorePage();
        s.Hub.RatingResult(result);
        Assert.Equal(rated, s.Runtime.Prefs.GetInt(RatedKey, -1));
        Assert.Equal(opens ? [s.Settings.PlayStoreUrl] : Array.Empty<string>(), s.Platform.OpenedUrls);
    }

    static GameRatingManager Open(ServicesWorld s)
    {
        Assert.True(GameRatingManager.Open(s.Runtime));
        s.World.Frames(1);
        return s.Hub.ratingDialog!;
    }

    static Button ButtonOf(SceneObject? o) => o!.GetBehaviour<Button>()!;

    static bool[] Filled(GameRatingManager d) => d.obj_StarButton.Select(st => st!.Transform.Children[0].SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void The_close_button_is_invisible_for_three_seconds_then_grows_to_full_size_within_a_quarter_second()
    {
        using var s = new ServicesWorld();
        Assert.True(GameRatingManager.Open(s.Runtime));
        double opened = s.Runtime.Time.TimeAsDouble;
        var close = s.Hub.ratingDialog!.obj_closeButton!.Transform;
        int frames = 0;
        while (s.Runtime.Time.TimeAsDouble - opened < 3.0 - 1e-4)
        {
            Assert.Equal(Vector3.Zero, close.LocalScale);
            s.World.Frames(1);
            frames++;
        }
        Assert.Equal(180, frames);
        s.World.Frames(8);
        Assert.True(close.LocalScale.X > 0.5f, "the button grows after the wait");
        s.World.Frames(7);
        Assert.Equal(3.25, s.Runtime.Time.TimeAsDouble - opened, 3);
        Assert.Equal(Vector3.One, close.LocalScale);
    }

    [Fact]
    public void Five_stars_then_rate_reports_marks_rated_opens_the_store_and_closes()
    {
        using var s = WithStorePage();
        var d = Open(s);
        s.Click(ButtonOf(d.obj_StarButton[4]));
        Assert.Equal([true, true, true, true, true], Filled(d));
        Assert.True(d.obj_Rate!.ActiveSelf);
        Assert.False(d.obj_feedback!.ActiveSelf);
        s.Click(ButtonOf(d.obj_Rate));
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Runtime.Prefs.GetInt(RatedKey));
        Assert.Equal([StorePage], s.Platform.OpenedUrls);
        Assert.Equal(["RatingStars_5"], s.ReportedNames());
    }

    [Fact]
    public void Without_a_store_page_five_stars_offer_no_rate_button_and_nothing_is_opened()
    {
        using var s = new ServicesWorld(st => st.PlayStoreUrl = "");
        var d = Open(s);
        s.Click(ButtonOf(d.obj_StarButton[4]));
        Assert.False(d.obj_Rate!.ActiveSelf);
        Assert.True(d.obj_feedback!.ActiveSelf);
        s.Click(ButtonOf(d.obj_feedback));
        s.Hub.RatingResult("2");
        Assert.Empty(s.Platform.OpenedUrls);
        Assert.Equal(["RatingStars_5"], s.ReportedNames());
    }

    [Fact]
    public void Fewer_stars_swap_in_feedback_the_choice_survives_a_reopen_and_closing_reports_nothing()
    {
        using var s = new ServicesWorld();
        var d = Open(s);
        s.Click(ButtonOf(d.obj_StarButton[4]));
        s.Click(ButtonOf(d.obj_StarButton[3]));
        Assert.Equal([true, true, true, true, false], Filled(d));
        Assert.True(d.obj_StarButton[3]!.Transform.Children[0].Children[0].SceneObject.ActiveSelf);
        Assert.False(d.obj_StarButton[4]!.Transform.Children[0].Children[0].SceneObject.ActiveSelf);
        Assert.True(d.obj_feedback!.ActiveSelf);
        Assert.False(d.obj_Rate!.ActiveSelf);

        s.World.Seconds(3.3f);
        s.Click(ButtonOf(d.obj_closeButton));
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Empty(s.ReportedNames());

        d = Open(s);
        Assert.Equal([false, false, false, false, false], Filled(d));
        Assert.True(d.obj_feedback!.ActiveSelf);
        s.Click(ButtonOf(d.obj_feedback));
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.Equal(["RatingStars_4"], s.ReportedNames());
        Assert.Equal(-1, s.Runtime.Prefs.GetInt(RatedKey, -1));
        Assert.Empty(s.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    [InlineData(480, 480)]
    [InlineData(360, 1000)]
    public void The_whole_dialog_and_its_close_button_stay_inside_the_window(int w, int h)
    {
        using var s = new ServicesWorld(width: w, height: h);
        var d = Open(s);
        s.World.Seconds(3.5f);
        var window = new Rect(0, 0, w, h);
        bool Inside(Rect r) => r.XMin >= window.XMin - 0.5f && r.YMin >= window.YMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;
        var close = UiRect.Of(d.obj_closeButton!).ScreenRect;
        Assert.True(Inside(close), $"the close button {close} leaves the {w}x{h} window");
        var panel = UiRect.Of(d.obj_closeButton!.Transform.Parent!.SceneObject).ScreenRect;
        Assert.True(Inside(panel), $"the panel {panel} leaves the {w}x{h} window");
        var badge = UiRect.Of(d.obj_closeButton.Transform.Parent!.Find("Badge")!.SceneObject).ScreenRect;
        Assert.True(Inside(badge), $"the badge {badge} leaves the {w}x{h} window");
        // And a click on it closes the dialog.
        s.Click(ButtonOf(d.obj_closeButton));
        Assert.False(d.SceneObject.ActiveSelf);
    }
}
