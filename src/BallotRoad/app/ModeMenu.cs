using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad;

/// <summary>
/// The mode choice of the home screen: a MODES button at the top, level with the store's, that opens a list of every mode. Built modes
/// can be picked (the choice is stored and the game scene reloads in it); the others are shown as coming later.
/// </summary>
public sealed class ModeMenu : Behaviour
{
    public SceneObject? homePanel;
    public SceneObject? modesButton;
    public SceneObject? panel;
    public readonly Dictionary<string, Button> rows = new(StringComparer.Ordinal);

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open() => panel?.SetActive(true);

    /// <summary>True while the button stands in the right-hand gap of a wide window.</summary>
    public bool OnRight { get; private set; }

    // A wide window docks the level strip in the left gap, where the button stands in a narrow one:
    // there it moves under the store's button in the right-hand gap, which is free.
    void PlaceForWindow()
    {
        if (modesButton == null || Transform.Parent == null) return;
        bool right = ScreenBands.IsWide(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));
        if (right == OnRight && _placed) return;
        _placed = true;
        OnRight = right;
        var corner = UiRect.Of(SceneObject);
        var side = new Vector2(right ? 1 : 0, 1);
        corner.Place(side, Vector2.Zero, corner.SizeDelta, side);
        UiRect.Of(modesButton).Place(side, right ? new Vector2(-26, -290) : new Vector2(30, -150), new Vector2(176, 124), side);
    }

    bool _placed;
    public void Close() => panel?.SetActive(false);

    public void Choose(string mode)
    {
        if (mode == ModeChoice.Current(Runtime)) { Close(); return; }
        ModeChoice.Choose(Runtime, mode);
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(Key.Escape)) Close();
    }

    // The button lives and dies with the home panel, which the HUD switches.
    protected override void LateUpdate()
    {
        bool show = homePanel is { ActiveInHierarchy: true } && !IsOpen;
        if (modesButton != null && modesButton.ActiveSelf != show) modesButton.SetActive(show);
        PlaceForWindow();
    }

    static readonly Color Teal = Color.FromHex(0x13A89E);

    /// <summary>Adds the button and the list panel above the HUD.</summary>
    public static ModeMenu Build(Scene scene, HudBuilder.Hud hud)
    {
        // Top left, under the coins and level with the store's button on the right, clear of the play area and of the settings menu.
        var corner = UiRect.Create(hud.Canvas.Transform, "ModesCorner").Place(new Vector2(0, 1), Vector2.Zero, new Vector2(520, 520), new Vector2(0, 1));
        corner.SceneObject.AddBehaviour<HudFit>();
        var menu = corner.SceneObject.AddBehaviour<ModeMenu>();
        menu.homePanel = hud.Ui.PanelHome;

        var button = Button.Create(corner.Transform, "btnModes", null, Teal, 44, 40);
        button.Rect.Place(new Vector2(0, 1), new Vector2(30, -150), new Vector2(176, 124), new Vector2(0, 1));
        if (button.TargetGraphic is Image bg) bg.BottomColor = Color.Lerp(Teal, Color.Black, 0.3f);
        Widgets.Icon(button.Transform, "Icon", Sprites.Play, Color.White).At(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(54), new Vector2(0.5f, 1));
        Widgets.InkText(button.Transform, "Caption", "MODES", 42, Color.White, outline: 4).At(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(170, 52), new Vector2(0.5f, 0));
        button.OnClick.AddListener(menu.Open);
        menu.modesButton = button.SceneObject;

        var canvas = Canvas.Create(scene, "ModeCanvas", HudBuilder.SortOrder + 40);
        var shade = Image.Create(canvas.Transform, "PanelModes", Palette.Shade);
        // The shade takes the pointer, so no press on the list reaches the level beneath.
        shade.RaycastTarget = true;
        shade.Rect.Fill();
        menu.panel = shade.SceneObject;
        var column = UiRect.Create(shade.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);

        int n = ModeChoice.All.Count;
        const float rowH = 150, gap = 26;
        float cardH = 200 + n * (rowH + gap) + 170;
        var card = UiRect.Create(column.Transform, "card").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(940, cardH));
        Widgets.Card(card.Transform, Palette.Paper, 54, catchPointer: true);
        Widgets.Text(card.Transform, "title", "CHOOSE A MODE", 72, Palette.Ink).At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 110), new Vector2(0.5f, 1));
        string current = ModeChoice.Current(scene.Runtime!);
        for (int i = 0; i < n; i++)
        {
            var (name, caption) = ModeChoice.All[i];
            bool built = ModeChoice.IsBuilt(name);
            string text = !built ? caption + "\nCOMING LATER" : name == current ? caption + "\nPLAYING NOW" : caption;
            var color = !built ? Palette.Pebble : name == current ? Palette.Orange : Palette.PlayerBlue;
            var (row, label) = Widgets.IconButton(card.Transform, "mode_" + name, !built ? Sprites.Lock : name == current ? Sprites.Check : Sprites.Play, text, color, new Vector2(820, rowH), 54);
            row.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -170 - i * (rowH + gap)), new Vector2(820, rowH), new Vector2(0.5f, 1));
            label.LineSpacing = 1.0f;
            row.Interactable = built;
            string chosen = name;
            if (built) row.OnClick.AddListener(() => menu.Choose(chosen));
            menu.rows[name] = row;
        }
        var close = Widgets.PillButton(card.Transform, "btnCloseModes", "CLOSE", Sprites.Arrow, Palette.Ink, new Vector2(420, 110), 52);
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 110), new Vector2(0.5f, 0));
        close.OnClick.AddListener(menu.Close);
        shade.SceneObject.SetActive(false);
        return menu;
    }
}
