using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Content;
using BallotRoad.Frame;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Store;

/// <summary>
/// Builds the store controller and everything it shows into the game scene: the home panel with the store button on
/// the HUD's canvas, and on a canvas of its own above the HUD the store panel with its pages, the fill-up meter and
/// the prize pop-up, plus the two 3D stages. The configuration comes from the content file unless one is given.
/// </summary>
public static class StoreBuilder
{
    /// <summary>How messages name the shipped configuration file.</summary>
    public const string StoreDataName = "content/store/MetaStoreData.json";
    /// <summary>The store's canvas draws this many sort orders above the canvas it is given.</summary>
    public const int OverlayOrderAbove = 10;
    const float TopBarHeight = 200, SheetHeight = 920, SheetRadius = 64;

    public static string StoreDataPath => Path.Combine(GameApp.ContentRoot, "store", "MetaStoreData.json");

    public static MetaControllerScript Build(Scene scene, Canvas canvas, UIController ui) => Build(scene, canvas, ui, StoreDataPath, StoreDataName);

    /// <summary>Builds with the configuration file at <paramref name="storeDataPath"/>; a file that cannot be read leaves the store closed.</summary>
    public static MetaControllerScript Build(Scene scene, Canvas canvas, UIController ui, string storeDataPath, string? displayName = null)
    {
        MetaStoreData? data = null;
        string? error = null;
        try { data = MetaStoreData.Load(storeDataPath, displayName); }
        catch (ContentException e) { error = e.Message; }
        return Assemble(scene, canvas, ui, data, error);
    }

    public static MetaControllerScript Build(Scene scene, Canvas canvas, UIController ui, MetaStoreData data) => Assemble(scene, canvas, ui, data, null);

    static MetaControllerScript Assemble(Scene scene, Canvas canvas, UIController ui, MetaStoreData? data, string? error)
    {
        var meta = scene.CreateObject("Meta").AddBehaviour<MetaControllerScript>();
        meta.myStoreData = data;
        meta.storeDataError = error;
        meta.gameplayHomeCanvas = ui.PanelHome;

        HomePanel(canvas.Transform, meta);
        var overlay = Canvas.Create(scene, "MetaCanvas", canvas.SortOrder + OverlayOrderAbove);
        var window = StorePanel(overlay.Transform, meta);
        meta.storePagePrefab = StorePageTemplate.For(scene.Runtime);

        var (storeStage, displays) = StoreStages.StoreStage(scene, window);
        meta.storePanelCharacters = displays;
        meta.storePanel!.AddBehaviour<ShowWithPanel>().target = storeStage;
        window.SceneObject.AddBehaviour<StageDragArea>().stage = storeStage.GetBehaviour<CharacterStage>();

        meta.fillUpPanel = FillUpPanelBuilder.Build(overlay.Transform).SceneObject;

        var (popUp, prizeWindow) = PrizePopUpBuilder.Build(overlay.Transform);
        meta.prizePopUpPanel = popUp.SceneObject;
        popUp.SceneObject.AddBehaviour<HideUnderPanel>().targets = [ui.PanelGame, ui.resultItems];
        var (prizeStage, box, prizeDisplays, confetti) = StoreStages.PrizeStage(scene, prizeWindow);
        popUp.prizeObj = box;
        popUp.characterObjects = prizeDisplays;
        popUp.celebrationObj = confetti;
        prizeWindow.SceneObject.AddBehaviour<StageDragArea>().stage = prizeStage.GetBehaviour<CharacterStage>();
        meta.popUp3dCamObject = prizeStage;
        return meta;
    }

    /// <summary>The meta home panel: the store button under the settings gear, beside the far end of the play area.</summary>
    static void HomePanel(Transform canvas, MetaControllerScript meta)
    {
        var home = UiRect.Create(canvas, "MetaHome").Fill();
        meta.homePanel = home.SceneObject;
        // In the top band, under the settings gear and beside the level strip, scaled with the rest of the HUD so it never reaches the board.
        var corner = UiRect.Create(home.Transform, "TopRight").Place(new Vector2(1, 1), Vector2.Zero, new Vector2(520, 200), new Vector2(1, 1));
        corner.SceneObject.AddBehaviour<HudFit>();
        var button = Button.Create(corner.Transform, "MetaStoreButton", null, Palette.PlayerBlue, 60, 48);
        button.At(new Vector2(1, 1), new Vector2(-26, -150), new Vector2(170, 124), new Vector2(1, 1));
        if (button.TargetGraphic is Image bg) bg.BottomColor = Palette.DeepBlue;
        var ring = Image.Create(button.Transform, "Ring", Color.White, Sprites.Circle).At(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(76), new Vector2(0.5f, 1));
        ring.RaycastTarget = false;
        meta.storeButtonPortrait = Icon(ring.Transform, "Portrait", CharacterCatalog.Portrait(CharacterCatalog.Hero(0)), Color.White);
        meta.storeButtonPortrait.Rect.Fill(5, 5, 5, 5);
        Text(button.Transform, "Caption", "STORE", 34, Color.White, outline: 3).At(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(160, 42), new Vector2(0.5f, 0));
        button.OnClick.AddListener(meta.ShowStore);
        meta.storeButton = button;

        var badge = Image.Create(button.Transform, "Badge", Palette.Red, Sprites.Circle).At(new Vector2(0, 1), new Vector2(-16, 16), new Vector2(56), new Vector2(0, 1));
        badge.RaycastTarget = false;
        Text(badge.Transform, "Mark", "!", 46, Color.White, outline: 3).Rect.Fill();
        badge.SceneObject.SetActive(false);
        meta.storeButtonBadge = badge.SceneObject;

        var status = Text(corner.Transform, "StoreStatus", "", 32, Color.White, TextAnchor.UpperRight, 3.5f)
            .At(new Vector2(1, 1), new Vector2(-26, -280), new Vector2(420, 44), new Vector2(1, 1));
        status.SceneObject.SetActive(false);
        meta.storeStatusText = status;
    }

    /// <summary>The store panel: top bar with the way back and the coins, a clear window for the stage, the pages' sheet. Returns the window.</summary>
    static UiRect StorePanel(Transform canvas, MetaControllerScript meta)
    {
        var panel = UiRect.Create(canvas, "StorePanel").Fill();
        meta.storePanel = panel.SceneObject;
        // The whole panel takes the pointer, so no press in the store reaches the level beneath.
        Blocker(panel.Transform, "Blocker");

        var window = Image.Create(panel.Transform, "StoreWindow", Palette.Clear);
        // The window runs under the sheet's rounded top, so its corners show the backdrop, not the level.
        window.Rect.Fill(0, SheetHeight - SheetRadius, 0, TopBarHeight);
        var nameText = Text(window.Transform, "CharacterName", "", 64, Color.White, TextAnchor.MiddleLeft, 6)
            .At(new Vector2(0, 1), new Vector2(40, -30), new Vector2(420, 80), new Vector2(0, 1));
        meta.storeCharacterNameText = nameText;
        var locked = Image.Create(window.Transform, "LockedBadge", Palette.Charcoal).Rounded(30).At(new Vector2(0, 1), new Vector2(40, -120), new Vector2(230, 62), new Vector2(0, 1));
        locked.RaycastTarget = false;
        Icon(locked.Transform, "Lock", Sprites.Lock, Palette.Honey).At(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44), new Vector2(0, 0.5f));
        Text(locked.Transform, "Text", "LOCKED", 36, Palette.Honey).Rect.Fill(62, 0, 12, 0);
        locked.SceneObject.SetActive(false);
        meta.storeCharacterLockedBadge = locked.SceneObject;

        var bar = Image.Create(panel.Transform, "TopBar", Palette.PlayerBlue);
        bar.BottomColor = Palette.DeepBlue;
        bar.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 0, -TopBarHeight, 0, 0);
        var close = Round(bar.Transform, "StoreCloseButton", Sprites.Arrow, Color.FromHex(0x174EA6), 130, 180).At(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(130), new Vector2(0, 0.5f));
        close.OnClick.AddListener(meta.CloseStore);
        var title = Text(bar.Transform, "Title", "CHARACTERS", 62, Color.White, outline: 5).At(new Vector2(0.5f), new Vector2(-30, 0), new Vector2(470, 110));
        title.AutoSize = true;
        title.MinFontSize = 36;
        var pill = Image.Create(bar.Transform, "Coins", new Color(0, 0, 0, 0.28f)).Rounded(44).At(new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(270, 100), new Vector2(1, 0.5f));
        pill.RaycastTarget = false;
        Icon(pill.Transform, "Coin", Icons.Coin, Color.White).At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(84), new Vector2(0, 0.5f));
        meta.storeCoinsText = Text(pill.Transform, "Amount", "0", 60, Color.White, TextAnchor.MiddleCenter, 4);
        meta.storeCoinsText.Rect.Fill(96, 0, 16, 0);
        meta.storeCoinsText.AutoSize = true;
        meta.storeCoinsText.MinFontSize = 30;

        var sheet = Image.Create(panel.Transform, "Sheet", Palette.Snow).Rounded(SheetRadius);
        sheet.Rect.Stretch(new Vector2(0, 0), new Vector2(1, 0), 0, -70, 0, -SheetHeight);
        var pages = UiRect.Create(sheet.Transform, "Pages").Fill(0, 70, 0, 0);
        meta.storePageParentTransform = pages.SceneObject;
        return window.Rect;
    }
}
