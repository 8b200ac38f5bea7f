using System.Numerics;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// Creates the services hub once per run with everything it reaches: the built-in ad network with its overlay and
/// banner, the two analytics behaviours over one database, the notification manager with its desktop service and
/// toast, the loading pop-up and the rating dialog. The hub's object survives every later scene load.
/// </summary>
public static class ServicesBuilder
{
    public const int DialogSortOrder = 30000;
    // A deeper gold and a whiter card than the HUD's, for a dialog over any screen.
    static readonly Color Gold = Color.FromHex(0xF5B700), Paper = new(1, 1, 1, 0.98f);

    /// <summary>The hub with the settings shipped in content/services/services.json.</summary>
    public static MyPluginManager CreateHub(Scene scene) =>
        CreateHub(scene, ServicesSettings.LoadOrDefaults(ServicesSettings.DefaultPath, scene.Runtime.Log));

    /// <param name="clock">The device's clock for notification times and analytics stamps (tests pass their own).</param>
    public static MyPluginManager CreateHub(Scene scene, ServicesSettings settings, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        var rt = scene.Runtime;
        var root = scene.CreateObject("Services");
        var hub = root.AddBehaviour<MyPluginManager>();
        hub.IRONSRC_ANDROID_ID = settings.IRONSRC_ANDROID_ID;
        hub.IRONSRC_IOS_ID = settings.IRONSRC_IOS_ID;
        hub.PLAY_STORE_URL = settings.PlayStoreUrl;
        hub.TELEGRAM_URL = settings.TelegramUrl;
        hub.FACEBOOK_PAGE_URL = settings.FacebookPageUrl;
        hub.LOCAL_NOTIFICATION_HEADERS = settings.LOCAL_NOTIFICATION_HEADERS.ToArray();
        hub.LOCAL_NOTIFICATIONS = settings.LOCAL_NOTIFICATIONS.ToArray();
        hub.LOCAL_NOTIFICATION_TIME = settings.LOCAL_NOTIFICATION_TIME.ToArray();

        var ads = SceneObject.Create("Ad Network", root).AddBehaviour<SimulatedAdClient>();
        ads.settings = settings.Ads.Clone();
        hub.adClient = ads;

        var database = AnalyticsDatabase.For(rt, clock, SavedLevel(rt));
        database.StartSession();
        var analytics = SceneObject.Create("Analytics", root);
        hub.appMetricaScript = analytics.AddBehaviour<AppMetrica>();
        hub.appMetricaScript.client = new EventAnalyticsClient(database, clock, rt.Log);
        hub.analyticsManager = analytics.AddBehaviour<GameAnalyticsManager>();
        hub.analyticsManager.isGameAnalyticsEnabled = settings.isGameAnalyticsEnabled;
        hub.analyticsManager.client = new GameAnalyticsClient(database, clock, rt.Log);
        hub.analyticsManager.adNetworkName = ads.NetworkName;

        var notifications = SceneObject.Create("Notifications", root);
        var service = new DesktopNotificationService(rt.Data.PathOf(DesktopNotificationService.FileName), rt.Log, clock);
        hub.notificationManager = notifications.AddBehaviour<LocalNotificationManager>();
        hub.notificationManager.service = service;
        hub.notificationManager.clock = clock;
        var router = notifications.AddBehaviour<ReminderRouter>();
        router.service = service;
        router.toaster = notifications.AddBehaviour<NotificationToaster>();
        router.desktop = new FreedesktopNotifier(rt.Log);
        hub.reminderRouter = router;

        var dialogs = SceneObject.Create("Dialogs", root).AddBehaviour<Canvas>();
        dialogs.SortOrder = DialogSortOrder;
        hub.obj_CommonLoadingPopUp = BuildLoadingPopUp(dialogs.Transform);
        hub.ratingDialog = BuildRatingDialog(dialogs.Transform);
        return hub;
    }

    /// <summary>The level the save would start on, as the level reports number it; null when there is none to read.</summary>
    static int? SavedLevel(GameRuntime rt)
    {
        string text;
        try { text = new BallotRoad.Frame.PrefsStateSaver(rt).GetPrefsCurLevelValue(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : null;
    }

    static Image Dim(Transform parent)
    {
        // Takes every press, so nothing under the dialog reacts while it is up.
        var dim = Image.Create(parent, "Dim", new Color(0.04f, 0.06f, 0.1f, 0.6f));
        dim.Rect.Fill();
        return dim;
    }

    static SceneObject BuildLoadingPopUp(Transform parent)
    {
        // The dim is the pop-up itself, so the message can be its first child and still draw over it.
        var popup = Dim(parent).Rect;
        popup.SceneObject.Name = "Loading PopUp";
        var label = Widgets.Text(popup.Transform, "Message", "", 56, Color.White, outline: 4, drop: 1.25f);
        label.Rect.Place(new Vector2(0.5f), new Vector2(0, -150), new Vector2(900, 120), new Vector2(0.5f));
        var ring = Image.Create(popup.Transform, "Spinner", Color.White, Sprites.Restart);
        ring.RaycastTarget = false;
        ring.Rect.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(180, 180), new Vector2(0.5f));
        ring.SceneObject.AddBehaviour<LoadingSpinner>();
        popup.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    static GameRatingManager BuildRatingDialog(Transform parent)
    {
        var root = UiRect.Create(parent, "Rating Dialog");
        root.Fill();
        var manager = root.SceneObject.AddBehaviour<GameRatingManager>();
        Dim(root.Transform);

        // The window shrinks to fit the canvas, its badge's overhang and shadow included, at any window shape.
        var window = UiRect.Create(root.Transform, "Window").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(920, 960), new Vector2(0.5f));
        window.SceneObject.AddBehaviour<FitToCanvas>().extent = new Vector2(1000, 960 + 2 * 90);
        Widgets.Shadow(window.Transform, "Shadow", 0.4f, 1.2f).Rect.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(1000, 1040), new Vector2(0.5f));
        var panel = Image.Create(window.Transform, "Panel", Paper).Rounded(56);
        panel.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(920, 960), new Vector2(0.5f));
        var p = panel.Transform;

        var badge = Image.Create(p, "Badge", Color.White, NotificationIcons.Get(NotificationIcons.Large));
        badge.RaycastTarget = false;
        badge.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 90), new Vector2(220, 220), new Vector2(0.5f, 1));
        var title = Label.Create(p, "Title", "Enjoying BallotRoad?", 76, Palette.Charcoal);
        title.AutoSize = true;
        title.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 60, -260, 60, 150);
        var sub = Label.Create(p, "Subtitle", "Tap a star to rate the game", 46, Palette.Grey);
        sub.Bold = false;
        sub.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 60, -340, 60, 270);

        var stars = new SceneObject?[5];
        for (int i = 0; i < 5; i++)
        {
            var outline = Image.Create(p, $"Star {i + 1}", Palette.Pebble, Sprites.StarOutline);
            outline.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 160, 10), new Vector2(150, 150), new Vector2(0.5f));
            var button = outline.SceneObject.AddBehaviour<Button>();
            button.TargetGraphic = outline;
            button.OnClick.AddListener(manager.OnStarClick, i + 1);
            var filled = Image.Create(outline.Transform, "Filled", Gold, Sprites.StarFilled);
            filled.RaycastTarget = false;
            filled.Rect.Fill();
            // A deeper rim that makes the chosen star stand out from the ones before it.
            var marker = Image.Create(filled.Transform, "Chosen", Color.FromHex(0xE07A00), Sprites.StarOutline);
            marker.RaycastTarget = false;
            marker.Rect.Fill(-10, -10, -10, -10);
            marker.SceneObject.SetActive(false);
            filled.SceneObject.SetActive(false);
            stars[i] = outline.SceneObject;
        }

        var rate = Button.Create(p, "Rate", "RATE US", Palette.Green, 64);
        rate.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(620, 150), new Vector2(0.5f, 0));
        rate.OnClick.AddListener(manager.OnRateClick);
        rate.SceneObject.SetActive(false);
        var feedback = Button.Create(p, "Feedback", "SEND FEEDBACK", Palette.Azure, 64);
        feedback.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(620, 150), new Vector2(0.5f, 0));
        feedback.OnClick.AddListener(manager.OnFeedbackClick);
        feedback.SceneObject.SetActive(false);
        var close = Button.Create(p, "Close", "\u2715", Color.FromHex(0xE5E7EB), 60, 60);
        // Inside the panel's corner: a button hanging past the panel would be cut where the panel meets the window's edge.
        close.Rect.Place(new Vector2(1, 1), new Vector2(-76, -76), new Vector2(110, 110), new Vector2(0.5f));
        if (close.GetBehaviourInChildren<Label>() is { } x) x.Color = Palette.Charcoal;
        close.OnClick.AddListener(manager.onCloseClick);

        manager.obj_Rate = rate.SceneObject;
        manager.obj_feedback = feedback.SceneObject;
        manager.obj_closeButton = close.SceneObject;
        manager.obj_StarButton = stars;
        root.SceneObject.SetActive(false);
        return manager;
    }
}
