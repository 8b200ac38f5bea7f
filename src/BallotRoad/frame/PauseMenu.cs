using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>
/// The pause menu: RESUME, SETTINGS and QUIT over a dimmed game. While it is open the game clock stands still; closing
/// gives back the time scale it found. It sits on its own canvas above the HUD and below the ad overlay.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int SortOrder = 60;

    public SceneObject? panel;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;
    /// <summary>The gear's switch, which SETTINGS turns on once the game runs again.</summary>
    public Toggle? settingsToggle;
    float _scaleBefore = 1;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        if (IsOpen || panel == null) return;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        Time.TimeScale = _scaleBefore;
    }

    /// <summary>The settings menu animates on game time, so the game runs again before it opens.</summary>
    public void OpenSettings()
    {
        Resume();
        if (settingsToggle != null) settingsToggle.IsOn = true;
    }

    public void Quit() => Runtime.Quit();

    // A scene left while paused must not leave the next one standing still.
    protected override void OnDestroy()
    {
        if (IsOpen) Time.TimeScale = _scaleBefore;
    }

    public static PauseMenu Build(Scene scene, Toggle? settingsToggle)
    {
        var canvas = Canvas.Create(scene, "PauseCanvas", SortOrder);
        var menu = canvas.SceneObject.AddBehaviour<PauseMenu>();
        menu.settingsToggle = settingsToggle;
        var root = Group(canvas.Transform, "PanelPause");
        var dim = Blocker(root.Transform, "dim");
        dim.Color = Shade;
        var column = UiRect.Create(root.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);
        var card = UiRect.Create(column.Transform, "card").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(680, 720));
        Card(card.Transform, Paper, 56, catchPointer: true);
        var title = InkText(card.Transform, "title", "PAUSED", 84, Slate);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(600, 110), new Vector2(0.5f, 1));
        Button Row(string name, string caption, Texture2D icon, Color color, float y)
        {
            var b = PillButton(card.Transform, name, caption, icon, color, new Vector2(540, 130), 64);
            b.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(540, 130), new Vector2(0.5f, 1));
            return b;
        }
        menu.resumeButton = Row("btnResume", "RESUME", Sprites.Play, Leaf, -190);
        menu.settingsButton = Row("btnSettings", "SETTINGS", Sprites.Gear, Purple, -350);
        menu.quitButton = Row("btnQuit", "QUIT", Sprites.Arrow, RivalRed, -510);
        menu.resumeButton.OnClick.AddListener(menu.Resume);
        menu.settingsButton.OnClick.AddListener(menu.OpenSettings);
        menu.quitButton.OnClick.AddListener(menu.Quit);
        menu.panel = root.SceneObject;
        root.SceneObject.SetActive(false);
        return menu;
    }
}
