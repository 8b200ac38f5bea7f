/*
 * Builds a plain screen with a key list and a status label, and attaches a Tour behaviour that
 * drives the services hub. Tour.Update reads the keys first, then runs the frame-numbered script
 * as long as no listed key has been pressed, then rewrites the status text. Keys and script go
 * through the same hub calls. Payouts come back through the static rewarded-ads event, which Tour
 * listens to while it is enabled.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Services;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>The services hub over a stand-in game screen: the built-in ads, a toast, the rating dialog and the loading
/// pop-up. It plays a short tour by itself (for screenshots) until a key is pressed; then the keys drive it.</summary>
public static class ServicesSandbox
{
    [Sandbox("services", "ads (R rewarded, I interstitial), banner, N toast, S rating dialog, L loading pop-up; a tour plays until a key")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>().ClearColor = Palette.SkyClear;

        var canvas = Canvas.Create(scene, "Stand-in Game");
        var sky = Image.Create(canvas.Transform, "Sky", Palette.SkyTop);
        sky.BottomColor = Palette.SkyBottom;
        sky.Rect.Fill();
        var title = Label.Create(canvas.Transform, "Title", "SERVICES", 110, Color.White);
        title.Outlined(7).Shadowed(new Vector2(0, -8));
        title.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 40, -260, 40, 110);
        var help = Label.Create(canvas.Transform, "Keys", "R  rewarded video\nI  interstitial\nN  notification toast\nS  rating dialog\nL  loading pop-up\nclick the banner to open its page",
            50, Palette.Charcoal, TextAnchor.UpperLeft);
        help.Bold = false;
        help.LineSpacing = 1.25f;
        help.Rect.Stretch(new Vector2(0, 0.3f), new Vector2(1, 0.82f), 110, 0, 60, 0);
        var status = Label.Create(canvas.Transform, "Status", "", 42, Palette.Charcoal, TextAnchor.UpperLeft);
        status.Wrap = true;
        status.Rect.Stretch(new Vector2(0, 0.1f), new Vector2(1, 0.3f), 110, 0, 60, 0);

        // A hub that is already there is reused, so opening the scene again does not add a second
        // one.
        var hub = MyPluginManager.instance ?? ServicesBuilder.CreateHub(scene);
        var tour = canvas.SceneObject.AddBehaviour<Tour>();
        tour.hub = hub;
        tour.status = status;
    }

    sealed class Tour : Behaviour
    {
        public MyPluginManager? hub;
        public Label? status;
        /// <summary>
        /// Set by the first listed key and not cleared again, so the tour stays off from then on.
        /// </summary>
        bool _byHand;
        readonly List<string> _payouts = new();

        /// <summary>
        /// The event is static and would hold on to this object after its scene is gone, so
        /// OnDisable has to undo what OnEnable adds.
        /// </summary>
        protected override void OnEnable() => MyPluginManager.OnRewardedAdsCompleteEvent += Paid;
        protected override void OnDisable() => MyPluginManager.OnRewardedAdsCompleteEvent -= Paid;
        void Paid(string placement) => _payouts.Add(placement);

        protected override void Update()
        {
            if (hub == null) return;
            // Null when the hub uses another kind of ad client. The keys still work then, but the
            // tour cannot close an ad and the status reports no ready interstitial.
            var ads = hub.adClient as SimulatedAdClient;
            if (Input.GetKeyDown(Key.R)) { _byHand = true; hub.ShowIronsourceRewardedVideo("video_coins"); }
            if (Input.GetKeyDown(Key.I)) { _byHand = true; hub.ShowIronsourceInterstitialAd(); }
            if (Input.GetKeyDown(Key.N)) { _byHand = true; Toast(); }
            if (Input.GetKeyDown(Key.S)) { _byHand = true; GameRatingManager.Open(Runtime); }
            // L flips the pop-up from its current state. A null pop-up counts as hidden, so the
            // first press asks for it to be shown.
            if (Input.GetKeyDown(Key.L)) { _byHand = true; Loading(!(hub.obj_CommonLoadingPopUp?.ActiveSelf ?? false)); }
            if (!_byHand) Step(Time.FrameCount, ads);
            if (status != null)
            {
                status.Text = string.Create(CultureInfo.InvariantCulture,
                    $"ad on screen: {ads?.Showing}  \u00b7  interstitial ready: {(ads?.IsInterstitialReady() == true ? "yes" : "no")}\npayouts: {(_payouts.Count == 0 ? "none" : string.Join(", ", _payouts))}");
            }
        }

        /// <summary>The tour, by frame: a rewarded video, an interstitial, a toast, the rating dialog, the loading pop-up.</summary>
        void Step(long frame, SimulatedAdClient? ads)
        {
            // Steps match exact values of Time.FrameCount, so a slower frame rate stretches the
            // tour but keeps its order. Each ad is closed 20 frames before the next step: opened
            // at 80, closed at 420, next one at 440.
            switch (frame)
            {
                case 80: hub!.ShowIronsourceRewardedVideo("video_coins"); break;
                case 420: ads?.Close(); break;
                case 440: hub!.ShowIronsourceInterstitialAd(); break;
                case 640: ads?.Close(); break;
                case 660: Toast(); break;
                case 880: GameRatingManager.Open(Runtime); break;
                case 940: hub!.ratingDialog?.OnStarClick(4); break;
                case 1160: hub!.ratingDialog?.onCloseClick(); Loading(true); break;
                case 1300: Loading(false); break;
            }
        }

        /// <summary>
        /// Update returns early on a null hub before it can reach this method, Loading or Step,
        /// which is why they may use hub! without a check.
        /// </summary>
        void Toast() => hub!.ScheduleNotification("The votes are in!", "Your rival is collecting votes. Come back and beat them!", 1, MyPluginManager.DEFAULT_NOTIFICATION_ID);

        void Loading(bool on) => hub!.TransactionLoader(on, "Unlocking your character...");
    }
}
