using System.Numerics;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad;

/// <summary>
/// The mode choice of the home screen: a MODES button beside the store that opens a list of every mode. Built modes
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
    }

    static readonly Color Teal = Color.FromHex(0x13A89E), DeepTeal = Color.FromHex(0x0B6F68);
    static readonly Color Paper = new(1, 1, 1, 0.97f), Ink = Color.FromHex(0x1B2434), Grey = Color.FromHex(0xA3AEBD);

    /// <summary>Adds the button (top right, left of the store's) and the list panel above the HUD.</summary>
    public static ModeMenu Build(Scene scene, HudBuilder.Hud hud)
    {
        var corner = UiRect.Create(hud.Canvas.Transform, "ModesCorner").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(520, 520), new Vector2(1, 1));
        corner.SceneObject.AddBehaviour<HudFit>();
        var menu = corner.SceneObject.AddBehaviour<ModeMenu>();
        menu.homePanel = hud.Ui.PanelHome;

        var button = Button.Create(corner.Transform, "btnModes", "MODES", Teal, 44, 40);
        button.Rect.Place(new Vector2(1, 1), new Vector2(-238, -236), new Vector2(190, 110), new Vector2(1, 1));
        if (button.TargetGraphic is Image bg) bg.BottomColor = DeepTeal;
        button.OnClick.AddListener(menu.Open);
        menu.modesButton = button.SceneObject;

        var canvas = Canvas.Create(scene, "ModeCanvas", HudBuilder.SortOrder + 40);
        var shade = Image.Create(canvas.Transform, "PanelModes", new Color(0.05f, 0.07f, 0.12f, 0.72f));
        // The shade takes the pointer, so no press on the list reaches the level beneath.
        shade.RaycastTarget = true;
        shade.Rect.Fill();
        menu.panel = shade.SceneObject;
        var column = UiRect.Create(shade.Transform, "Column");
        column.SceneObject.AddBehaviour<HudFit>().column = true;
        column.Place(new Vector2(0.5f), Vector2.Zero, HudFit.DesignSize);

        int n = ModeChoice.All.Count;
        float rowH = 150, gap = 26, cardH = 200 + n * (rowH + gap) + 170;
        var card = Image.Create(column.Transform, "card", Paper).Rounded(54);
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(940, cardH));
        var title = Label.Create(card.Transform, "title", "CHOOSE A MODE", 72, Ink);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 110), new Vector2(0.5f, 1));
        string current = ModeChoice.Current(scene.Runtime!);
        for (int i = 0; i < n; i++)
        {
            var (name, caption) = ModeChoice.All[i];
            bool built = ModeChoice.IsBuilt(name);
            string text = !built ? caption + "\nCOMING LATER" : name == current ? caption + "\nPLAYING NOW" : caption;
            var color = !built ? Grey : name == current ? Color.FromHex(0xFF8A1E) : Color.FromHex(0x2A74E8);
            var row = Button.Create(card.Transform, "mode_" + name, text, color, 56, 44);
            row.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -170 - i * (rowH + gap)), new Vector2(820, rowH), new Vector2(0.5f, 1));
            row.Interactable = built;
            string chosen = name;
            if (built) row.OnClick.AddListener(() => menu.Choose(chosen));
            menu.rows[name] = row;
        }
        var close = Button.Create(card.Transform, "btnCloseModes", "CLOSE", Ink, 52, 40);
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 110), new Vector2(0.5f, 0));
        close.OnClick.AddListener(menu.Close);
        shade.SceneObject.SetActive(false);
        return menu;
    }
}
