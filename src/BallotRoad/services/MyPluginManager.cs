/*
 * Sits between the game and its ad, analytics, reminder, social and link services, and keeps the
 * first hub created in a static instance for other code to reach. Awake keeps the object across
 * scene loads and sets a timer; when it runs out, InitializeServices starts the social client,
 * picks or creates the ad client, subscribes to its events and loads the first ads. From then on
 * the ad client drives the hub through those events: a rewarded video leads to AddRewards, and a
 * closed interstitial loads the next. Events reported through SendEventData are checked there and
 * passed by SendFirebaseData to the analytics behaviours. Scheduling of reminders goes through the
 * stored reminder setting first.
 */
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The services hub: one long-lived behaviour that connects the game to its outside services. It runs the ad formats
/// (rewarded videos, interstitials, a bottom banner) and turns a paid-out rewarded video into
/// <see cref="OnRewardedAdsCompleteEvent"/>, forwards analytics, schedules the default reminders, initialises the
/// social client, opens the outside links, records rating answers and quits on request. It also keeps the counters the
/// election mode paces its interstitials by. Created once per run, before the game scene's controllers start; it
/// survives every scene load.
/// </summary>
public sealed class MyPluginManager : Behaviour
{
    public delegate void OnRewardedAdsCompleteDelegate(string placementName);

    /// <summary>Analytics event names, reported exactly as spelt here (member 1 has a lower-case v).</summary>
    public enum E_EVENT_NAME
    {
        /// <summary>
        /// The spelling matters to the code as well: SendEventData matches the prefix "Loading_"
        /// against the member's name. The numbers are implicit, so a member inserted in the middle
        /// shifts the value of those after it.
        /// </summary>
        Login, Rewarded_video_Ads_Shown, Rewarded_Video_Ads_Failed, Rewarded_Video_Ads_Closed, Rewarded_Video_Ads_RewardsAdded, Interstitial_Ads_Shown, Interstitial_Ads_Failed, Interstitial_Ads_Closed, IAP_Clicked, IAP_Success,
        IAP_Failed, Kitbag_Added, Kitbag_TimerStarted, Kitbag_Opened, PlayerCard_Unlock, BatCard_Unlock, JerseyCard_Unlock, HelmetCard_Unlock, PlayerCard_Upgrade, Matches_Data,
        Match_Disconnected, Match_Connection_Data, ObjectiveOne_SingleClaim, ObjectiveTwo_SingleClaim, ObjectiveThree_SingleClaim, ObjectiveFour_SingleClaim, ObjectiveOne_DoubleClaim, ObjectiveTwo_DoubleClaim, ObjectiveThree_DoubleClaim, ObjectiveFour_DoubleClaim,
        Device_Data, Match_1, Match_2, Match_3, Match_4, Match_5, Match_6, Match_7, Match_8, Match_9,
        Match_10, Daily_Reward_Open, Daily_Reward_Claimed, PWF_FriendsData, PWF_Claimed, Rematch_Offer_Click, Rematch_Offer_Success, FTUE1_Start, FTUE2_Start, Match_20,
        Match_30, Match_40, Match_50, Match_75, Match_100, Match_200, Match_300, Match_400, Match_500, Match_1000,
        Match_5000, PurchaseCount_1, PurchaseCount_2, PurchaseCount_GreaterThan2, PurchaseCount_GreaterThan5, PurchaseCount_GreaterThan10, PurchaseCount_GreaterThan25, PurchaseCount_GreaterThan50, PurchaseCount_GreaterThan100, KitBag_VIP_Success,
        KitBag_Supreme_Success, KitBag_Ultimate_Success, MenuCardDealsPurchase_Success, WatchVideoCount_GreaterThan20, WatchVideoCount_GreaterThan30, WatchVideoCount_GreaterThan40, WatchVideoCount_GreaterThan50, WatchVideoCount_GreaterThan100, WatchVideoCount_GreaterThan200, StadiumUnlock_Lords,
        StadiumUnlock_CapeTown, StadiumUnlock_Dubai, FriendsCount_GreaterOrEqual3, FriendsCount_GreaterOrEqual10, FriendsCount_GreaterOrEqual25, FriendsMatchesCount_GreaterThan10, FriendsMatchesCount_GreaterThan25, FriendsMatchesCount_GreaterThan50, FriendsMatchesCount_GreaterThan100, FriendsMatchesCount_GreaterThan200,
        FriendsMatchesCount_GreaterThan500, TeamStrength_GreaterThan30, TeamStrength_GreaterThan40, TeamStrength_GreaterThan50, TeamStrength_GreaterThan60, TeamStrength_GreaterThan70, TeamStrength_GreaterThan80, TeamStrength_GreaterThan100, TeamStrength_GreaterThan150, Trophies_GreaterThan50,
        Trophies_GreaterThan70, Trophies_GreaterThan90, Trophies_GreaterThan100, Trophies_GreaterThan150, Trophies_GreaterThan200, Trophies_GreaterThan250, Trophies_GreaterThan300, Trophies_GreaterThan350, Trophies_GreaterThan400, Trophies_GreaterThan500,
        Trophies_GreaterThan600, Trophies_GreaterThan700, Trophies_GreaterThan1000, DailyReward_Collected_Day1, DailyReward_Collected_Day2, DailyReward_Collected_Day3, DailyReward_Collected_Day7, DailyReward_Collected_Day14, DailyReward_Collected_Day21, DailyReward_Collected_Day28,
        RatingStars_1, RatingStars_2, RatingStars_3, RatingStars_4, RatingStars_5, PurchaseCountry_US, PurchaseCountry_UK, PurchaseCountry_AUS, PurchaseCountry_RSA, PurchaseCountry_UAE,
        PurchaseCountry_IND, PurchaseCountry_PAK, PurchaseCountry_BAN, Modes, WelcomeBack_Shown, WelcomeBack_Reward_Added, WelcomeBack_Closed, StarterPack_Button_Click, StarterPack_Purchase_Click, StarterPack_Purchase_Success,
        FTUE_GameEntry, FTUE_1stKitBag_Reward1, FTUE_1stKitBag_Reward2, FTUE_1stKitBag_Reward3, FTUE_1stKitBag_Reward4, FTUE_1stKitBag_Reward5, FTUE_1stKitBag_Reward6, FTUE_1stKitBag_Reward7, FTUE_EnterDetailsCompleted, FTUE_ConnectionStart,
        FTUE_ConnectionCompleted, FTUE_ResultPage, FTUE_ResultToHome, FTUE_TapOnKitBag, FTUE_StartKitBagTimer, FTUE_OpenKitbag, FTUE_KitBagRewardCollected, FTUE_UpgradeCompleted, Loading_StartGame, Loading_ShowMenuPage,
        Loading_FirebaseDependencyError, Loading_TimeOutError, Loading_ReadDateTimeError, Loading_SignoutInOtherDeviceForFBError, Loading_SignInWithCustomTokenError, Loading_GuestLoginCreateTokenError, Loading_CreateTokenFail, Loading_LinkFBCurrentUserToDB, Loading_FBSignInAndRelink, Loading_CheckFBIDForLogin,
        Loading_StoreDataDownloadError, Loading_AllCardDataNotAvailable, Loading_AllCardsDownloadError, Loading_CheckIfDataForAuth, Loading_FBOnlineFriendsDataError, Loading_FBFriendsDataError, Loading_1, Loading_2, Loading_3, Loading_4,
        Loading_5, Loading_6, Loading_7, Loading_8, Loading_9, Loading_10, Loading_11, Loading_12, Loading_13, Loading_14,
        Loading_15, Loading_16, Loading_17, Loading_18, Loading_19, Loading_20, Loading_21, Loading_22, Loading_23, Loading_24,
        Loading_25, Loading_26, Loading_27, Loading_28, Loading_29, Loading_30, Loading_31, Loading_32, Loading_33, Loading_34,
        Loading_35, Loading_36, Loading_37, Loading_38, Loading_39, Loading_40, Match_2_Overs_1, Match_2_Overs_2, Match_2_Overs_3,
    }

    /// <summary>
    /// Set back to 0 in each InitializeServices, so a value stored by an earlier run does not carry
    /// over.
    /// </summary>
    public const string InterstitialKey = "INTERSTITIAL_NOW";
    /// <summary>
    /// Written as 1 by RatingResult for the answers "0" and "2".
    /// </summary>
    public const string RatedKey = "PREFS_RATED";
    /// <summary>
    /// Sent as attribute_1 with the rewarded video events, next to the placement name or error text
    /// in attribute_2.
    /// </summary>
    public const string RewardsVideoAds = "Rewards Video Ads";
    /// <summary>Seconds between the hub's creation and its initialisation.</summary>
    public const float InitDelay = 0.15f;

    /// <summary>
    /// The identifiers run from 9998 down to 9981 without a repeat. Keep a new one distinct,
    /// because ScheduleNotification and CancelNotificationBasedOnID tell reminders apart by this
    /// number.
    /// </summary>
    public const int FREE_KIT_NOTIFICATION_ID = 9998;
    public const int KITBAG_OPEN_NOTIFICATION_ID = 9997;
    public const int ROOM_NOTIFICATION_ID = 9996;
    public const int PLAYINGXI_NOTIFICATION_ID = 9995;
    public const int FBLoggedIn_NOTIFICATION_ID = 9994;
    public const int PLAYERUPGRADE_NOTIFICATION_ID = 9993;
    public const int ACHIEVEMENT_KIT_NOTIFICATION_ID = 9992;
    public const int NEXTREWARD_NOTIFICATION_ID = 9991;
    public const int CURRENTREWARD_NOTIFICATION_ID = 9990;
    public const int DEFAULT_NOTIFICATION_ID = 9989;
    public const int CARD_DEALS_NOTIFICATION_ID = 9988;
    public const int MILESTONEREWARDS_NOTIFICATION_ID = 9987;
    public const int DAILYOBJECTIVEREMINDER_NOTIFICATION_ID_1 = 9986;
    public const int DAILYOBJECTIVEREMINDER_NOTIFICATION_ID_2 = 9985;
    public const int DAILYOBJECTIVEREMINDER_NOTIFICATION_ID_3 = 9984;
    public const int DAILYOBJECTIVEREMINDER_NOTIFICATION_ID_4 = 9983;
    public const int DAILYOBJECTIVEREMINDER_NOTIFICATION_ID_5 = 9982;
    public const int TOURNAMENT_ROUNDSTART_NOTIFICATION = 9981;

    /// <summary>
    /// Null before the first hub's Awake and again after its OnDestroy, so callers must allow for
    /// null.
    /// </summary>
    public static MyPluginManager? instance;
    public int contWinCount;
    public int contLoseCount;
    public string IRONSRC_ANDROID_ID = "b29ac0f3";
    public string IRONSRC_IOS_ID = "c58e27a4";
    /// <summary>
    /// Overwritten in InitializeServices with one of the two identifiers above, so a value set
    /// beforehand has no effect.
    /// </summary>
    public string IRONSRC_ID = "";
    /// <summary>
    /// Holds the answer of the last CheckInternet call and is not refreshed by itself; false until
    /// the first call.
    /// </summary>
    public static bool isInternetAvail;
    /// <summary>
    /// Titles and texts are paired by index: title 2 belongs to text 2. Keep both arrays the same
    /// length, as a title without a text is skipped.
    /// </summary>
    public string[] LOCAL_NOTIFICATION_HEADERS = [];
    public string[] LOCAL_NOTIFICATIONS = [];
    /// <summary>
    /// Minutes from the moment of scheduling, one reminder per entry; the length need not match the
    /// titles and texts.
    /// </summary>
    public int[] LOCAL_NOTIFICATION_TIME = [];
    /// <summary>
    /// A static field that outlives the hub, and OnDestroy does not clear it, so a listener must
    /// remove itself when it goes away. Add with +=, since a plain assignment would drop the
    /// listeners already there.
    /// </summary>
    public static OnRewardedAdsCompleteDelegate? OnRewardedAdsCompleteEvent;
    public LocalNotificationManager? notificationManager;
    /// <summary>Shows due reminders in the window or on the desktop.</summary>
    public ReminderRouter? reminderRouter;
    public GameAnalyticsManager? analyticsManager;
    public AppMetrica? appMetricaScript;
    /// <summary>
    /// TransactionLoader writes its text to the Label on this object's first child, so the order of
    /// the children matters.
    /// </summary>
    public SceneObject? obj_CommonLoadingPopUp;

    /// <summary>The outside links of this build; an empty one is not configured and never offered.</summary>
    public string PLAY_STORE_URL = "";
    public string TELEGRAM_URL = "";
    public string FACEBOOK_PAGE_URL = "";
    /// <summary>The ad-mediation client; the built-in network unless the scene sets another.</summary>
    public IAdMediationClient? adClient;
    /// <summary>
    /// InitializeServices calls Init on whichever client is set when the delay runs out, so a
    /// replacement has to be in place before then.
    /// </summary>
    public ISocialClient socialClient = new LocalSocialClient();
    /// <summary>The rating dialog the settings menu opens (<see cref="GameRatingManager.Open"/>).</summary>
    public GameRatingManager? ratingDialog;

    /// <summary>
    /// Turns true at the very end of InitializeServices; if a step there throws, it stays false.
    /// </summary>
    bool _initialised;
    /// <summary>
    /// The client that currently holds this hub's handlers. It is kept apart from adClient, which
    /// is public and may be replaced, so that Unsubscribe detaches from the right one.
    /// </summary>
    IAdMediationClient? _subscribed;

    public bool IsInitialised => _initialised;

    protected override void Awake()
    {
        // The first hub stays the shared one; a later hub does not replace it.
        instance ??= this;
        if (instance != this) Runtime.Log.Write("A second services hub was created; the first one stays the hub of this run.");
        Runtime.Scenes.KeepAcrossLoads(SceneObject);
        // The delay leaves time to set adClient and socialClient after the hub is created. The
        // method is called by name, and nameof keeps that name right when the method is renamed.
        Invoke(nameof(InitializeServices), InitDelay);
    }

    /// <summary>
    /// notificationManager has to be set by now, or the default reminders are not scheduled here.
    /// </summary>
    protected override void Start() => ScheduleDefaultNotification();

    protected override void OnDestroy()
    {
        // The ad client would otherwise keep a reference to this hub and go on calling it after it
        // is destroyed.
        Unsubscribe();
        // A second hub being destroyed must not clear the reference to the first.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Before initialisation there may be no client yet; the pause is then simply not passed on.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => adClient?.OnApplicationPaused(paused);

    // ---- initialisation ----

    void InitializeServices()
    {
        // LocalSocialClient calls OnInitComplete inside this very call, before the lines below
        // have run, so that callback must not count on the ad client being ready.
        socialClient.Init(OnInitComplete, OnHideUnity);
        Runtime.Prefs.SetInt(InterstitialKey, 0);
        Runtime.Screen.SleepAllowed = false;
        // Everything that is not an iPhone, desktops included, takes the Android identifier.
        IRONSRC_ID = Runtime.Device.Kind == PlatformKind.IPhone ? IRONSRC_IOS_ID : IRONSRC_ANDROID_ID;
        // A client set beforehand is kept. Otherwise the simulated one is added to this object and
        // stored in adClient, where the show and load methods find it.
        var client = adClient ??= SceneObject.AddBehaviour<SimulatedAdClient>();
        client.Init(IRONSRC_ID, AdFormat.RewardedVideo);
        client.Init(IRONSRC_ID, AdFormat.Interstitial);
        client.Init(IRONSRC_ID, AdFormat.Banner);
        client.ValidateIntegration();
        // Must come before the loads below: a client that answers at once would otherwise raise
        // its events with nobody listening, and the banner would not be displayed.
        Subscribe(client);
        LoadIronsourceInterstitialAd();
        // This loads the banner; BannerAdLoadedEvent puts it on the screen once the client reports
        // it loaded.
        client.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        client.SetAdaptersDebug(false);
        _initialised = true;
    }

    void OnInitComplete() =>
        Runtime.Log.Write("OnInitCompleteCalled  IsInitialized=" + (socialClient.IsInitialized ? "True" : "False"));

    /// <summary>
    /// The argument is true when the game is visible again and false when it is covered, the
    /// opposite of what the method's name suggests.
    /// </summary>
    void OnHideUnity(bool isGameShown) => Runtime.Log.Write("Is game shown: " + (isGameShown ? "True" : "False"));

    /// <summary>
    /// Moves the hub's handlers to the given client, leaving at most one client attached at a time.
    /// </summary>
    void Subscribe(IAdMediationClient c)
    {
        // Attaching twice to the same client would run each handler twice, and so pay out one
        // rewarded video two times.
        if (_subscribed == c) return;
        Unsubscribe();
        _subscribed = c;
        c.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        c.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        c.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        c.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        c.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        c.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        c.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        c.InterstitialAdReady += InterstitialAdReadyEvent;
        c.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        c.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        c.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        c.InterstitialAdClicked += InterstitialAdClickedEvent;
        c.InterstitialAdOpened += InterstitialAdOpenedEvent;
        c.InterstitialAdClosed += InterstitialAdClosedEvent;
        c.BannerAdLoaded += BannerAdLoadedEvent;
        c.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        c.BannerAdClicked += BannerAdClickedEvent;
        c.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        c.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        c.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
    }

    /// <summary>
    /// Mirrors the list in Subscribe. An event added there needs its line here too, or the old
    /// client keeps calling the hub. Calling this with nothing subscribed does nothing.
    /// </summary>
    void Unsubscribe()
    {
        if (_subscribed is not { } c) return;
        _subscribed = null;
        c.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        c.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        c.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        c.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        c.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        c.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        c.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        c.InterstitialAdReady -= InterstitialAdReadyEvent;
        c.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        c.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        c.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        c.InterstitialAdClicked -= InterstitialAdClickedEvent;
        c.InterstitialAdOpened -= InterstitialAdOpenedEvent;
        c.InterstitialAdClosed -= InterstitialAdClosedEvent;
        c.BannerAdLoaded -= BannerAdLoadedEvent;
        c.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
        c.BannerAdClicked -= BannerAdClickedEvent;
        c.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
        c.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
        c.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
    }

    // ---- ads ----

    public void ShowIronsourceRewardedVideo(string placementName)
    {
        // This only asks for the video. The payout comes through the client's rewarded event and
        // AddRewards, so a caller must not grant anything when this method returns.
        if (adClient == null) Runtime.Log.Write($"No ad client is set up yet; the rewarded video for '{placementName}' cannot be asked for.");
        else adClient.ShowRewardedVideo(placementName);
        SendEventData(E_EVENT_NAME.Rewarded_video_Ads_Shown, new EventData { attribute_1 = RewardsVideoAds, attribute_2 = placementName });
    }

    /// <summary>
    /// Called at initialisation, after an interstitial closes and after one fails to show, so that
    /// the next is requested ahead of its use. Without a client it does nothing.
    /// </summary>
    public void LoadIronsourceInterstitialAd() => adClient?.LoadInterstitial();

    public void ShowIronsourceInterstitialAd()
    {
        SendEventData(E_EVENT_NAME.Interstitial_Ads_Shown, default);
        // An interstitial that is not ready is skipped rather than waited for, so the caller
        // cannot count on a closed event following.
        if (adClient != null && adClient.IsInterstitialReady()) adClient.ShowInterstitial();
        else Runtime.Log.Write("No interstitial was ready to show.");
    }

    /// <summary>Pays out a rewarded video: every listener hears the placement, in the order it subscribed. A listener
    /// that fails is logged and the others still get their payout.</summary>
    public void AddRewards(string placementName)
    {
        // Reported before the listeners run, and also when there are none. SendFirebaseData reads
        // the placement from attribute_2.
        SendEventData(E_EVENT_NAME.Rewarded_Video_Ads_RewardsAdded, new EventData { attribute_1 = RewardsVideoAds, attribute_2 = placementName });
        // Delegates are immutable, so a listener that subscribes or unsubscribes during the payout
        // changes the next payout, not this one.
        var listeners = OnRewardedAdsCompleteEvent;
        if (listeners == null) return;
        // The listeners are called one by one because invoking the combined delegate would stop at
        // the first exception and leave the rest unpaid.
        foreach (var d in listeners.GetInvocationList())
        {
            var listener = (OnRewardedAdsCompleteDelegate)d;
            // The text names the placement and the listener's class and method, so a log line
            // shows whose payout failed.
            Runtime.Guard($"rewarded payout '{placementName}' to {listener.Method.DeclaringType?.Name}.{listener.Method.Name}", () => listener(placementName));
        }
    }

    /// <summary>
    /// Handlers with an empty body are places to react to an event; they are attached and detached
    /// like the others.
    /// </summary>
    void RewardedVideoAdOpenedEvent() { }
    /// <summary>
    /// Closing pays nothing by itself: the reward depends on RewardedVideoAdRewardedEvent alone, so
    /// the handlers do not rely on which of the two events comes first.
    /// </summary>
    void RewardedVideoAdClosedEvent() => SendEventData(E_EVENT_NAME.Rewarded_Video_Ads_Closed, new EventData { attribute_1 = RewardsVideoAds });
    void RewardedVideoAvailabilityChangedEvent(bool available) { }
    void RewardedVideoAdStartedEvent() { }
    void RewardedVideoAdEndedEvent() { }
    /// <summary>
    /// Links the client's payout to the game. The placement name is all that is passed on, so
    /// listeners must recognise their own reward by it.
    /// </summary>
    void RewardedVideoAdRewardedEvent(AdPlacement placement) => AddRewards(placement.PlacementName);
    void RewardedVideoAdShowFailedEvent(AdError error) =>
        SendEventData(E_EVENT_NAME.Rewarded_Video_Ads_Failed, new EventData { attribute_1 = RewardsVideoAds, attribute_2 = error.Description });
    void InterstitialAdReadyEvent() { }
    void InterstitialAdLoadFailedEvent(AdError error) { }
    void InterstitialAdShowSucceededEvent() { }

    void InterstitialAdShowFailedEvent(AdError error)
    {
        SendEventData(E_EVENT_NAME.Interstitial_Ads_Failed, default);
        // Requests another interstitial, as no closed event can be counted on after a failed show.
        LoadIronsourceInterstitialAd();
    }

    void InterstitialAdClickedEvent() { }
    void InterstitialAdOpenedEvent() { }

    void InterstitialAdClosedEvent()
    {
        SendEventData(E_EVENT_NAME.Interstitial_Ads_Closed, default);
        // The interstitial just closed has been used, so the next one is requested now to be ready
        // by the next break.
        LoadIronsourceInterstitialAd();
    }

    void BannerAdLoadedEvent() => adClient?.DisplayBanner();
    void BannerAdLoadFailedEvent(AdError error) { }
    void BannerAdClickedEvent() { }
    void BannerAdScreenPresentedEvent() { }
    void BannerAdScreenDismissedEvent() { }
    void BannerAdLeftApplicationEvent() { }

    // ---- analytics ----

    public void SendEventData(E_EVENT_NAME eventName, EventData eventData)
    {
        // An enum variable can hold a number without a member, for example after a cast from an
        // int; such a value is logged and dropped.
        if (!Enum.IsDefined(eventName))
        {
            Runtime.Log.Write($"Analytics event {(int)eventName} is not a known event name; it is not reported.");
            return;
        }
        // Replaces whatever the caller put in attribute_1 for the loading events. The comparison
        // is case-sensitive and does not depend on the culture.
        if (eventName.ToString().StartsWith("Loading_", StringComparison.Ordinal)) eventData.attribute_1 = "player";
        SendFirebaseData(eventName, eventData);
    }

    /// <summary>
    /// Feeds two receivers: analyticsManager hears of three kinds of event, appMetricaScript of
    /// each one passed in. Calling this directly skips the name check and the "player" attribute of
    /// SendEventData.
    /// </summary>
    internal void SendFirebaseData(E_EVENT_NAME eventName, EventData eventData)
    {
        if (analyticsManager != null)
        {
            switch (eventName)
            {
                // The match data travels in attributes 2 to 4; attribute_1 is not passed to this
                // receiver.
                case E_EVENT_NAME.Matches_Data: analyticsManager.MatchStart(eventData.attribute_2, eventData.attribute_3, eventData.attribute_4); break;
                case E_EVENT_NAME.IAP_Success: analyticsManager.PurchaseEvent(eventData.attribute_1); break;
                case E_EVENT_NAME.Rewarded_Video_Ads_RewardsAdded: analyticsManager.WatchVideoCompleted(eventData.attribute_2 ?? ""); break;
            }
        }
        // Checked after the switch, so a missing behaviour here does not keep the three events
        // above from analyticsManager.
        if (appMetricaScript == null)
        {
            Runtime.Log.Write($"The event-analytics behaviour is missing; {eventName} is not reported to it.");
            return;
        }
        appMetricaScript.SendEvent(eventName, eventData);
    }

    /// <summary>
    /// Level reports go straight to the behaviour, past SendEventData, and are dropped without a
    /// log line when it is missing.
    /// </summary>
    public void SendAppMetricaLevelStart(int levelNumber) => appMetricaScript?.SendLevelStart(levelNumber);

    public void SendAppMetricaLevelFinish(int levelNumber, string result, int levelTime, int progress) =>
        appMetricaScript?.SendLevelFinish(levelNumber, result, levelTime, progress);

    // ---- notifications ----

    internal void ScheduleDefaultNotification()
    {
        // A player who turned reminders off gets none scheduled.
        if (notificationManager == null || !RemindersSetting.IsOn(Runtime.Prefs)) return;
        // One write for the whole set, not one per reminder.
        using var batch = notificationManager.BeginBatch();
        // Each entry picks its text on its own, so two reminders of one set can carry the same
        // words.
        foreach (int minutes in LOCAL_NOTIFICATION_TIME)
        {
            if (LOCAL_NOTIFICATION_HEADERS.Length == 0)
            {
                // Checked inside the loop, so this is logged once and only when there are times to
                // schedule; with no times, missing titles go unmentioned.
                Runtime.Log.Write("No reminder titles are set; the default reminders are not scheduled.");
                return;
            }
            int a = Runtime.Random.Range(0, LOCAL_NOTIFICATION_HEADERS.Length);
            // With 5 titles and 3 texts, an index of 3 or 4 has no text. That reminder is skipped
            // and the loop goes on with the next time.
            if (a >= LOCAL_NOTIFICATIONS.Length)
            {
                Runtime.Log.Write($"Reminder title {a} has no text; that reminder is not scheduled.");
                continue;
            }
            // Minutes become seconds: 90 gives 5400. The factor is a double, so a large number of
            // minutes cannot overflow an int.
            notificationManager.SendNotification(LOCAL_NOTIFICATION_HEADERS[a], LOCAL_NOTIFICATIONS[a], minutes * 60.0);
        }
    }

    /// <summary>The player turned reminders on or off: off cancels every one, on schedules the default set from now.</summary>
    internal void RemindersChanged(bool on)
    {
        // Done before the check below, so the router learns of the change even without a
        // notification manager.
        if (reminderRouter != null) reminderRouter.RemindersOn = on;
        if (notificationManager == null) return;
        // Cancelled when turning on as well, so the default set is not scheduled on top of an
        // earlier one.
        notificationManager.CancelNotification();
        // ScheduleDefaultNotification reads the stored setting again, so it must already be saved
        // as on before this method is called, or nothing is scheduled.
        if (on) ScheduleDefaultNotification();
    }

    public void ScheduleNotification(string title, string message, double timeinSec, int IDForNotification)
    {
        // A reminder asked for while reminders are off is dropped, not kept for later: turning
        // them on brings back the default set alone. The time is in seconds here, unlike the
        // minutes in LOCAL_NOTIFICATION_TIME.
        if (RemindersSetting.IsOn(Runtime.Prefs)) notificationManager?.ScheduleKitBagNotification(title, message, timeinSec, IDForNotification);
    }

    /// <summary>
    /// Takes the identifier given to ScheduleNotification, and works with reminders turned off too.
    /// </summary>
    public void CancelNotificationBasedOnID(int notificationID) => notificationManager?.CancelLocalNotificationWithID(notificationID);

    // ---- the machine ----

    /// <summary>True unless the platform reports the network as not reachable; the answer is kept in <see cref="isInternetAvail"/>.</summary>
    public static bool CheckInternet()
    {
        // With no hub, or one not attached to a running game, there is no platform to ask and the
        // answer is true. The platform is asked only when all three parts of the pattern match.
        isInternetAvail = instance is not { IsAttached: true, SceneObject.Runtime: { } rt } || rt.Platform.IsNetworkReachable();
        return isInternetAvail;
    }

    public void OpenPlayStore() => OpenLink(PLAY_STORE_URL, "store page");
    public void OpenTelegram() => OpenLink(TELEGRAM_URL, "messenger channel");
    public void OpenFaceBookPage() => OpenLink(FACEBOOK_PAGE_URL, "social page");

    /// <summary>Whether the build has a store-page address; without one nothing offers it.</summary>
    public bool HasPlayStoreLink => IsConfigured(PLAY_STORE_URL);
    public bool HasTelegramLink => IsConfigured(TELEGRAM_URL);
    public bool HasFaceBookPageLink => IsConfigured(FACEBOOK_PAGE_URL);

    /// <summary>
    /// Null, empty and blank addresses all count as not configured; the Has properties and OpenLink
    /// share this rule, so what is offered matches what can be tried.
    /// </summary>
    static bool IsConfigured(string? url) => !string.IsNullOrWhiteSpace(url);

    void OpenLink(string url, string what)
    {
        // Returns without a log line, since a link left out of the build is a normal case.
        if (!IsConfigured(url)) return;
        // The normalised address, not the configured text, is what the platform receives. Checking
        // here lets the log say which link is wrong.
        if (!WebAddress.TryNormalise(url, out var address))
        {
            Runtime.Log.Write($"The {what} address '{url}' is not an http or https address; nothing is opened.");
            return;
        }
        if (!Runtime.Platform.OpenUrl(address)) Runtime.Log.Write($"The {what} {address} could not be opened.");
    }

    public void RatingResult(string result)
    {
        // Answers other than "2" and "0" change nothing, so the rated flag keeps its earlier
        // value.
        switch (result)
        {
            case "2":
                // Stored before the store page is tried, so the answer counts even when the link
                // is missing or fails to open.
                Runtime.Prefs.SetInt(RatedKey, 1);
                OpenPlayStore();
                break;
            case "0":
                Runtime.Prefs.SetInt(RatedKey, 1);
                break;
        }
    }

    public void QuitApplication() => Runtime.Quit();

    /// <summary>
    /// Shows or hides the shared loading pop-up and sets its text when showing; without a pop-up it
    /// does nothing.
    /// </summary>
    public void TransactionLoader(bool isEnable, string textToUpdate)
    {
        if (obj_CommonLoadingPopUp == null) return;
        obj_CommonLoadingPopUp.SetActive(isEnable);
        // Hiding leaves the old text in place; it is replaced the next time the pop-up is shown.
        if (!isEnable) return;
        var children = obj_CommonLoadingPopUp.Transform.Children;
        // Looks at the first child alone. If there is none, or it has no Label, the pop-up still
        // shows with its text unchanged; a null text becomes an empty one.
        if (children.Count > 0 && children[0].SceneObject.GetBehaviour<Label>() is { } label) label.Text = textToUpdate ?? "";
    }
}
