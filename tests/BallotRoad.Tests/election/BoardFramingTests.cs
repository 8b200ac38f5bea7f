using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The game camera frames the whole board between the HUD's bands; presses on the car or its tag start the road.</summary>
public class BoardFramingTests
{
    static readonly Quaternion Pitch60 = Quaternion.CreateFromYawPitchRoll(0, 60 * MathX.Deg2Rad, 0);

    /// <summary>Every corner inside the band, and the fit tight: some corner touches the band's top, bottom or side.</summary>
    static void AssertFramed(Bounds box, Vector3 at, Quaternion rot, int w, int h, BoardFraming.Band band)
    {
        float lo = band.Bottom, hi = h - band.Top, left = band.Side, right = w - band.Side, slack = float.PositiveInfinity;
        foreach (var c in BoardFraming.Corners(box))
        {
            var p = BoardFraming.Project(c, at, rot, LevelFrame.CameraFieldOfView, w, h);
            Assert.InRange(p.Y, lo - 0.5f, hi + 0.5f);
            Assert.InRange(p.X, left - 0.5f, right + 0.5f);
            slack = MathF.Min(slack, MathF.Min(MathF.Min(p.Y - lo, hi - p.Y), MathF.Min(p.X - left, right - p.X)));
        }
        Assert.True(slack < 1f, $"the board is framed smaller than the band allows (slack {slack} px)");
    }

    public static TheoryData<int, int, float, float, float, float> Shapes => new()
    {
        // window, then the board box: half width, near z, far z, top y
        { 540, 960, LevelFrame.HalfWidth, LevelFrame.NearZ, LevelFrame.FarZ, 4.75f },
        { 1280, 720, LevelFrame.HalfWidth, LevelFrame.NearZ, LevelFrame.FarZ, 4.75f },
        { 1000, 700, LevelFrame.HalfWidth, LevelFrame.NearZ, LevelFrame.FarZ, 4.75f },
        { 720, 1600, LevelFrame.HalfWidth, LevelFrame.NearZ, LevelFrame.FarZ, 4.75f },
        { 2000, 600, LevelFrame.HalfWidth, LevelFrame.NearZ, LevelFrame.FarZ, 4.75f },
        // A wide, shallow board off the middle: the side limit binds, and the centre moves with it.
        { 540, 960, 16f, 5f, 15f, 3f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_board_box_projects_inside_the_free_band_and_fills_it(int w, int h, float half, float near, float far, float top)
    {
        var box = Bounds.FromMinMax(new Vector3(-half + 2, 1.6f, near), new Vector3(half + 2, top, far));
        var band = BoardCamera.BandFor(w, h);
        Assert.True(band.Top > 0 && band.Bottom > ScreenBands.BannerPixels(new Vector2(w, h)), "the bands leave out the HUD or the banner");
        var at = BoardFraming.Fit(box, Pitch60, LevelFrame.CameraFieldOfView, w, h, band);
        AssertFramed(box, at, Pitch60, w, h, band);
    }

    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(6, 540, 960)]
    [InlineData(8, 1280, 720)]
    [InlineData(3, 1000, 700)]
    public void A_wired_level_shows_its_whole_board_between_the_bands(int level, int w, int h)
    {
        using var world = new TestWorld(7, width: w, height: h);
        new PrefsStateSaver(world.Runtime).SaveCurLevel(level);
        ElectionStage.Open(world);
        WaitWired(world);
        var cam = world.Runtime.MainCamera!;
        var board = BoardCamera.BoardOf(Manager)!.Value;
        // The set's own content: the goal zone and the rival's road end lie inside the box the camera frames.
        Assert.True(board.Contains(Manager.playerEndPosObject!.Transform.Position));
        Assert.True(board.Contains(Manager.myEnemy!.pathCreator!.Path.Vertices[^1]));
        AssertFramed(board, cam.Transform.Position, cam.Transform.Rotation, w, h, BoardCamera.BandFor(w, h));
    }

    [Fact]
    public void A_press_on_the_car_or_its_tag_starts_the_road_and_a_miss_says_where_to_press()
    {
        using var w = Wired(0);
        var lm = Manager;
        var car = lm.playerOne!.Transform.Position;

        // Off the board's start: no road, and the hint comes up for a while.
        w.Input.Press(Screen(w, 1, 8));
        w.Frames(2);
        w.Input.Release();
        w.Frames(1);
        Assert.Empty(lm.fingerPositions);
        Assert.True(lm.MissHintShown);
        w.Seconds(DrawManagerScript.MissHintSeconds + 0.2f);
        Assert.False(lm.MissHintShown);

        var tag = UiRect.Of(lm.playerUI!.GetBehaviour<CharacterTag>()!.visual!);
        Span<Vector2> corners = stackalloc Vector2[4];
        tag.GetScreenCorners(corners);
        var onTag = (corners[0] + corners[2]) / 2;
        foreach (var (what, at) in new[] { ("tag", onTag), ("car", w.ScreenOf(car + new Vector3(0, 1.2f, 0))) })
        {
            w.Input.Press(Screen(w, 1, 8));
            w.Frames(1);
            w.Input.Release();
            w.Frames(1);
            w.Input.Press(at);
            w.Frames(2);
            Assert.False(lm.lineDrawOver, $"a press on the {what} began no road");
            Assert.False(lm.MissHintShown, $"the hint stayed up after a press on the {what}");
            // The road starts on the start marker, under the car.
            Assert.True(Vector2.Distance(new Vector2(lm.fingerPositions[0].X, lm.fingerPositions[0].Z), new Vector2(car.X, car.Z)) < 1.5f, what);
            w.Input.Release();
            w.Frames(2);
        }
    }
}
