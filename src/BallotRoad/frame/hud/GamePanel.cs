/*
 * Assembles the in-level panel and the vote, success and failure panels nested in it, then returns
 * the buttons and stage anchor for the caller to use. The level label and skip button share one
 * group, separate from the result panels, so they can be hidden while a result stays visible. The
 * whole panel starts inactive, and a result can only be seen while it is active.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>The in-level panel: the level number and the skip button, with the result panels under it.</summary>
public static partial class HudBuilder
{
    static (Button Skip, UiRect StageAnchor, Button Next, Button Restart, Button SkipFailed) BuildGame(Transform column, UIController ui)
    {
        var game = Group(column, "PanelGame");
        ui.PanelGame = game.SceneObject;
        game.SceneObject.SetActive(false);

        // Anything added to this group vanishes during results; anything added directly to the
        // panel stays.
        var inLevel = Group(game.Transform, "InLevel");
        var level = InkText(inLevel.Transform, "LevelLabel", "LEVEL 1", 70, Color.White, outline: 6);
        level.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 100), new Vector2(0.5f, 1));
        var levelNumber = inLevel.SceneObject.AddBehaviour<LevelNumberLabel>();
        levelNumber.ui = ui; levelNumber.label = level;
        var skip = PillButton(inLevel.Transform, "btnSkipLevel", "SKIP", Icons.VideoCamera, PlayerBlue, new Vector2(250, 104), 56);
        skip.Rect.Place(new Vector2(0, 1), new Vector2(30, -160), new Vector2(250, 104), new Vector2(0, 1));
        // A wide window puts both at the left under the coins, so the board can take the top band.
        var levelDock = level.SceneObject.AddBehaviour<WideDock>();
        levelDock.y = -150;
        levelDock.width = 520;
        var skipDock = skip.SceneObject.AddBehaviour<WideDock>();
        skipDock.y = -270;
        skipDock.width = 250;

        var votes = BuildVotes(game.Transform, ui, out var stageAnchor);
        var (success, next) = BuildSuccess(game.Transform, ui);
        var (failed, restart, skipFailed) = BuildFailed(game.Transform, ui);
        // Sits on the panel and not on the group it hides: on the group it would switch itself off
        // and could not bring the widgets back.
        var hide = game.SceneObject.AddBehaviour<HideDuringResults>();
        hide.content = inLevel.SceneObject;
        // One active entry is enough to hide the group, and it returns once all three are
        // inactive. A new result panel has to be listed here too.
        hide.results = [votes.SceneObject, success.SceneObject, failed.SceneObject];
        return (skip, stageAnchor, next, restart, skipFailed);
    }
}
