using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Builds the game scene's HUD: the canvas "HUD" (sort order <see cref="SortOrder"/>) with its panels, the loading cover
/// on its own canvas above everything, the result stage under the game camera, and the <see cref="UIController"/>
/// (on its own object "UIController") with every widget it drives wired.
/// <para>Layout: the panels live in "HUD/Column", a portrait column of 1080 canvas units scaled down to fit wide windows;
/// the coin pill ("HUD/TopLeft") and the settings gear ("HUD/TopRight") sit in the window's top corners. Top 280 units:
/// coins and gear, the level strip under them (home), the level number and the skip button (playing). Bottom 450 units:
/// the call to action on the home screen, the result cards after a level. Between them the play area, where no widget
/// catches the pointer while the player draws.</para>
/// </summary>
public static partial class HudBuilder
{
    public const int SortOrder = 10;
    public const int LoadingSortOrder = 100;
    public const string CallToAction = "PRESS THE START\nAND DRAW YOUR ROAD";

    /// <summary>What the builder made, for the scene, the sandbox and tests.</summary>
    public sealed record Hud(UIController Ui, Canvas Canvas, Canvas LoadingCanvas, UiRect Column, ResultStage Stage, TutorialHand Hand,
        Button SkipInLevel, Button Next, Button Restart, Button SkipAfterFailure);

    public static Hud Build(Scene scene, Camera camera, SFXManager? sfx)
    {
        var ui = scene.CreateObject("UIController").AddBehaviour<UIController>();
        ui.sfx = sfx;
        var canvas = Canvas.Create(scene, "HUD", SortOrder);
        var column = UiRect.Create(canvas.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);

        var hand = BuildHome(column.Transform, ui);
        var (skipInLevel, stageAnchor, next, restart, skipFailed) = BuildGame(column.Transform, ui);
        BuildPathNotFull(column.Transform, ui);
        BuildTopBar(canvas.Transform, ui);
        var loading = BuildLoading(scene, ui);

        var stage = ResultStage.Build(camera.Transform, stageAnchor);
        ui.resultItems = stage.Stage.SceneObject;
        ui.heroResultAnimator = stage.Heroes;
        ui.enemyResultAnimator = stage.Rivals;
        ui.heroCrown = stage.HeroCrowns;
        ui.enemyCrown = stage.RivalCrowns;
        ui.resultConfetti = stage.Confetti;

        skipInLevel.OnClick.AddListener(ui.SkipLevel);
        skipFailed.OnClick.AddListener(ui.SkipLevel);
        next.OnClick.AddListener(ui.NextLevel);
        restart.OnClick.AddListener(ui.RestartGame);
        return new Hud(ui, canvas, loading, column, stage.Stage, hand, skipInLevel, next, restart, skipFailed);
    }
}
