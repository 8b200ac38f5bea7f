using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// What every runner's game scene shares: the camera, the light, the sound effects, the HUD with its home, game and
/// result panels (told how this mode starts; without the level strip, coins and skip buttons, since runners keep no
/// progress), the mode choice and, when the run has none yet, the services hub.
/// </summary>
public static class RunnerScene
{
    public sealed record Frame(Scene Scene, SceneObject CameraObject, Camera Camera, HudBuilder.Hud Hud, SFXManager Sfx, Label? SuccessNote, Label? FailNote)
    {
        public UIController Ui => Hud.Ui;

        /// <summary>The line both result cards show under their title (the damage done, the characters hanging).</summary>
        public void Note(string text)
        {
            if (SuccessNote != null) SuccessNote.Text = text;
            if (FailNote != null) FailNote.Text = text;
        }
    }

    public const string StartHint = "HOLD \u2190 OR \u2192\nOR DRAG TO START";

    public static Frame Build(Scene scene, string title, Color sky)
    {
        var camObject = scene.CreateObject("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        var camera = camObject.AddBehaviour<Camera>();
        camera.FieldOfView = 60;
        camera.ClearColor = sky;
        camera.FarClip = 600;
        scene.CreateObject("Directional Light").At(Vector3.Zero, new Vector3(50, -30, 0)).AddBehaviour<Light>();

        var sfx = GameSceneSounds.Create(scene);

        var hud = HudBuilder.Build(scene, camera, sfx);
        sfx.uiController = hud.Ui;
        Adapt(hud, title);
        ModeMenu.Build(scene, hud);
        // The settings menu opens over everything else on the HUD.
        hud.Canvas.Transform.Find("TopRight")?.SetAsLastSibling();
        if (MyPluginManager.instance == null) ServicesBuilder.CreateHub(scene);
        return new Frame(scene, camObject, camera, hud, sfx, Note(hud.Ui.PanelLevelSuccess), Note(hud.Ui.PanelLevelFailed));
    }

    static void Adapt(HudBuilder.Hud hud, string title)
    {
        var ui = hud.Ui;
        var home = ui.PanelHome!.Transform;
        home.Find("levelProgress")?.SceneObject.SetActive(false);
        home.Find("TutorialHand")?.SceneObject.SetActive(false);
        ui.tutorialHandObj = null;
        if (home.Find("CallToAction")?.SceneObject.GetBehaviour<Label>() is { } cta) cta.Text = StartHint;
        hud.Canvas.Transform.Find("TopLeft")?.SceneObject.SetActive(false);
        hud.SkipInLevel.SceneObject.SetActive(false);
        hud.SkipAfterFailure.SceneObject.SetActive(false);
        hud.Canvas.Transform.Find("hint")?.SceneObject.SetActive(false);
        // Without its skip partner the restart button takes the middle of the card.
        var r = UiRect.Of(hud.Restart.SceneObject);
        r.Place(new Vector2(0.5f, 0), new Vector2(0, 34), r.SizeDelta, new Vector2(0.5f, 0));
        var game = ui.PanelGame!.Transform;
        if (game.Find("LevelLabel")?.SceneObject is { } levelLabel)
        {
            if (levelLabel.Transform.Parent?.SceneObject.GetBehaviour<LevelNumberLabel>() is { } numbering) numbering.Enabled = false;
            if (levelLabel.GetBehaviour<Label>() is { } l) l.Text = title;
        }
        foreach (var name in new[] { "earned", "coin", "txtLevelDiamonds" }) game.Find(name)?.SceneObject.SetActive(false);
        if (game.Find("why")?.SceneObject.GetBehaviour<Label>() is { } why) why.Text = "TRY AGAIN";
        if (game.Find("hint")?.SceneObject is { } failHint) failHint.SetActive(false);
    }

    /// <summary>
    /// The game scene of a runner whose course file cannot be played: the cover stays up and says so, with a way back to
    /// the election race, since the stored choice would bring the player here again at every start.
    /// </summary>
    public static Frame BuildDamaged(Scene scene, string title, Content.ContentException error)
    {
        scene.Runtime?.Log.Write("The course cannot be played: " + error.Message);
        var frame = Build(scene, title, Palette.SkyClear);
        var cover = frame.Ui.PanelLoading!.Transform;
        if (cover.Find("loading")?.SceneObject.GetBehaviour<Label>() is { } label)
        {
            label.Text = "THE COURSE FILE IS DAMAGED.\nPLEASE REINSTALL THE GAME.";
            label.Rect.SizeDelta = new Vector2(1000, 140);
        }
        for (int i = 0; i < 3; i++) cover.Find("dot" + i)?.SceneObject.SetActive(false);
        var column = cover.Find("Column")!;
        var back = Widgets.PillButton(column, "btnElection", "PLAY THE ELECTION", Sprites.Play, Palette.Orange, new Vector2(700, 130), 56);
        back.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(700, 130), new Vector2(0.5f, 0));
        var rt = scene.Runtime!;
        back.OnClick.AddListener(() => ModeChoice.Choose(rt, ModeChoice.DefaultMode));
        return frame;
    }

    /// <summary>A line under the title of a result card, where the election's coin line sits.</summary>
    static Label? Note(SceneObject? panel)
    {
        if (panel?.Transform.Find("card") is not { } card) return null;
        var l = Widgets.Text(card, "txtResultNote", "", 56, Palette.Slate);
        l.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(880, 80), new Vector2(0.5f, 0.5f));
        l.AutoSize = true;
        l.MinFontSize = 32;
        return l;
    }

    /// <summary>The course file of a mode, beside the executable.</summary>
    public static string CoursePath(string mode) => Path.Combine(GameApp.ContentRoot, "courses", mode + ".json");
    public static string CourseDisplayName(string mode) => "content/courses/" + mode + ".json";

    /// <summary>A material of one colour.</summary>
    public static Material Paint(uint hex, string name) => new(Color.FromHex(hex)) { Name = name };

    /// <summary>A box with a collider: drawn, solid or a trigger, tagged.</summary>
    public static SceneObject Block(Transform parent, string name, Vector3 centre, Vector3 size, Material? look, string tag = "Untagged", bool trigger = false)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = centre;
        o.Tag = tag;
        var c = o.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (look != null) o.AddPart("look", Primitives.UnitCube, look, Vector3.Zero, size);
        return o;
    }
}
