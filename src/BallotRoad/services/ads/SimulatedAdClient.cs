/*
 * Simulates an ad network with countdown timers and two views: a full-screen overlay and a banner.
 * Calls from the game and presses by the player only change state and queue events through Raise;
 * Update advances the timers and the ad on screen, redraws it, then has Deliver run the queue. A
 * format must pass Init before it can load or show, and Showing lets one full-screen ad run at a
 * time. Rewarded videos load by themselves after Init and again after each close, while
 * interstitials and banners wait for a load call.
 */
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The game's own ad network, standing in for a real mediation client behind <see cref="IAdMediationClient"/>.
/// Rewarded videos and interstitials play full screen over everything (a top canvas that takes every pointer press,
/// so nothing reaches the game below); the banner sits at the bottom edge. A rewarded video can be closed at any
/// moment and pays out only when watched to the end; an interstitial must be loaded before it shows and can be
/// closed after a few seconds. Events go out on the main thread in the frame after what caused them, in the order
/// opened, started, ended, rewarded, closed. All timing is real (unscaled) time and stops while the game is paused.
/// </summary>
public sealed class SimulatedAdClient : Behaviour, IAdMediationClient
{
    public const string Network = "simulated";
    /// <summary>
    /// Higher than BannerSortOrder, so a full-screen ad covers the banner as well as the game.
    /// </summary>
    public const int OverlaySortOrder = 32000;
    public const int BannerSortOrder = 31000;
    public const string RewardName = "Virtual Item";

    /// <summary>
    /// Read at the moment of use: a new LoadSeconds applies from the next load, while a new video
    /// or skip length applies at once to the ad on screen.
    /// </summary>
    public SimulatedAdSettings settings = new();

    public enum AdKind { None, RewardedVideo, Interstitial, BannerLanding }

    readonly HashSet<AdFormat> _formats = new();
    /// <summary>
    /// Events waiting for Deliver, in the order they were raised; What is the label used in the
    /// log.
    /// </summary>
    readonly List<(string What, Action Raise)> _queue = new();
    string _appKey = "";
    bool _debug, _paused;
    /// <summary>
    /// Seconds left of each load; any negative value means that no load is running.
    /// </summary>
    float _rewardedLoadLeft = -1, _interstitialLoadLeft = -1, _bannerLoadLeft = -1;
    float _bannerTime;
    bool _interstitialLoaded;
    /// <summary>Real time since the banner was last clicked, while a pause may still be the player leaving through it.</summary>
    float _sinceBannerClick = -1;
    /// <summary>
    /// Counts the ads begun, so the overlay receives a different number for each one, starting at
    /// 1.
    /// </summary>
    int _shows;
    AdOverlayView? _overlay;
    AdBannerView? _banner;

    public string NetworkName => Network;
    public IReadOnlyCollection<AdFormat> InitializedFormats => _formats;
    public string AppKey => _appKey;
    public bool AdaptersDebug => _debug;
    public bool IsPaused => _paused;
    public bool IsRewardedVideoAvailable { get; private set; }
    public bool IsInterstitialLoading => _interstitialLoadLeft >= 0;
    public bool IsBannerLoaded { get; private set; }
    public bool IsBannerVisible => _banner?.IsVisible ?? false;
    public AdKind Showing { get; private set; }
    public string Placement { get; private set; } = "";
    /// <summary>Seconds the ad on screen has played.</summary>
    public float Elapsed { get; private set; }
    /// <summary>
    /// Keeps its value after the ad closes, until Begin resets it for the next one.
    /// </summary>
    public bool RewardEarned { get; private set; }
    /// <summary>The frame in which Escape closed an ad, so nothing under it takes the same key.</summary>
    public long ClosedByKeyFrame { get; private set; } = -1;
    /// <summary>
    /// Only an interstitial has to wait: with the default 3 seconds, this is false at 2.9 and true
    /// from 3.0.
    /// </summary>
    public bool CanClose => Showing is AdKind.RewardedVideo or AdKind.BannerLanding || Showing == AdKind.Interstitial && Elapsed >= settings.InterstitialSkipSeconds;
    public AdOverlayView Overlay => _overlay ??= new AdOverlayView(SceneObject, OverlaySortOrder, Close, ClickCreative);
    public AdBannerView? Banner => _banner;

    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    /// <summary>
    /// Reading the property builds the overlay now instead of during the first show.
    /// </summary>
    protected override void Awake() => _ = Overlay;

    // ---- the interface ----

    public void Init(string appKey, AdFormat format)
    {
        // A blank key leaves the format out of _formats, so later loads or shows of it fail
        // through their events.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Runtime.Log.Write($"Ad network: no application key given; {format} is not initialised.");
            return;
        }
        // Stored before the duplicate check, so a repeated Init replaces the key but does not
        // restart the format's load.
        _appKey = appKey;
        if (!_formats.Add(format)) return;
        Debug($"initialised {format} with key {appKey}");
        if (format == AdFormat.RewardedVideo) _rewardedLoadLeft = settings.LoadSeconds;
    }

    public void ValidateIntegration()
    {
        // The integration counts as valid only when every AdFormat value has been initialised, not
        // just the ones the game uses.
        var missing = Enum.GetValues<AdFormat>().Where(f => !_formats.Contains(f)).ToList();
        Runtime.Log.Write(missing.Count == 0 && _appKey.Length > 0
            ? $"Ad network ({Network}): integration valid, key {_appKey}, formats {string.Join(", ", _formats)}."
            : $"Ad network ({Network}): integration incomplete, key '{_appKey}', not initialised: {string.Join(", ", missing)}.");
    }

    public void ShowRewardedVideo(string placementName)
    {
        // The first matching reason wins, so an uninitialised format reports 508 even while
        // another ad is on screen.
        var error = !_formats.Contains(AdFormat.RewardedVideo) ? new AdError(508, "The rewarded video format is not initialised.")
            : Showing != AdKind.None ? new AdError(526, "Another ad is on screen.")
            : settings.FailRewardedShows ? new AdError(509, "No rewarded video to show (failure simulated by the settings).")
            : !IsRewardedVideoAvailable ? new AdError(509, "No rewarded video is loaded yet.")
            : null;
        if (error != null)
        {
            // Queued instead of invoked, so the caller's failure handler does not run inside its
            // own call.
            Raise("rewarded show failed", () => RewardedVideoAdShowFailed?.Invoke(error));
            return;
        }
        Begin(AdKind.RewardedVideo, placementName ?? "");
        // Showing uses up the loaded video; the next load starts only when this one is closed.
        IsRewardedVideoAvailable = false;
        Raise("rewarded opened", () => RewardedVideoAdOpened?.Invoke());
        Raise("rewarded availability false", () => RewardedVideoAvailabilityChanged?.Invoke(false));
        Raise("rewarded started", () => RewardedVideoAdStarted?.Invoke());
    }

    public void LoadInterstitial()
    {
        if (!_formats.Contains(AdFormat.Interstitial))
        {
            var e = new AdError(508, "The interstitial format is not initialised.");
            Raise("interstitial load failed", () => InterstitialAdLoadFailed?.Invoke(e));
            return;
        }
        // A repeated call neither restarts a running countdown nor causes a second ready event.
        if (IsInterstitialReady() || IsInterstitialLoading) return;
        _interstitialLoadLeft = settings.LoadSeconds;
    }

    public bool IsInterstitialReady() => _interstitialLoaded;

    public void ShowInterstitial()
    {
        // Needs no format check, because _interstitialLoaded becomes true only after
        // LoadInterstitial has accepted the format.
        var error = !_interstitialLoaded ? new AdError(509, "No interstitial is loaded.")
            : Showing != AdKind.None ? new AdError(526, "Another ad is on screen.")
            : null;
        if (error != null)
        {
            Raise("interstitial show failed", () => InterstitialAdShowFailed?.Invoke(error));
            return;
        }
        // Used up here and not reloaded on close; the caller must call LoadInterstitial before the
        // next show.
        _interstitialLoaded = false;
        Begin(AdKind.Interstitial, "");
        Raise("interstitial opened", () => InterstitialAdOpened?.Invoke());
        Raise("interstitial show succeeded", () => InterstitialAdShowSucceeded?.Invoke());
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (!_formats.Contains(AdFormat.Banner))
        {
            var e = new AdError(508, "The banner format is not initialised.");
            Raise("banner load failed", () => BannerAdLoadFailed?.Invoke(e));
            return;
        }
        // The view is made on the first accepted load and reused afterwards; loading does not show
        // it, DisplayBanner does.
        if (_banner == null) _banner = new AdBannerView(SceneObject, BannerSortOrder, position, ClickBanner);
        Debug($"loading a {size.Description} banner ({size.Width}x{size.Height}) at the {position}");
        _bannerLoadLeft = settings.LoadSeconds;
    }

    public void DisplayBanner()
    {
        // Calling before the load has finished raises no event and leaves only a debug line, so
        // callers should wait for BannerAdLoaded.
        if (!IsBannerLoaded || _banner == null) { Debug("no banner is loaded to display"); return; }
        _banner.Show();
    }

    public void SetAdaptersDebug(bool enabled) => _debug = enabled;

    public void OnApplicationPaused(bool paused)
    {
        _paused = paused;
        // A pause soon after a banner click is taken as leaving through the banner: 0.4 seconds
        // after it counts, 1.5 does not. Clearing the mark first lets one click report this at
        // most once.
        if (paused && _sinceBannerClick >= 0)
        {
            _sinceBannerClick = -1;
            Raise("banner left application", () => BannerAdLeftApplication?.Invoke());
        }
        Debug(paused ? "paused" : "resumed");
    }

    // ---- what the player does ----

    /// <summary>The close button (or Escape): closes the ad on screen when it may be closed.</summary>
    public void Close()
    {
        if (Showing == AdKind.None || !CanClose) return;
        // Remembered because Showing is cleared before the branches below; Placement and Elapsed
        // stay valid for the log line.
        var kind = Showing;
        Showing = AdKind.None;
        Overlay.Hide();
        if (kind == AdKind.RewardedVideo)
        {
            if (!RewardEarned) Debug($"rewarded video '{Placement}' closed after {Elapsed:0.0} s, before its end: no reward");
            Raise("rewarded closed", () => RewardedVideoAdClosed?.Invoke());
            // The next video loads whether or not this one paid out.
            _rewardedLoadLeft = settings.LoadSeconds;
        }
        else if (kind == AdKind.Interstitial) Raise("interstitial closed", () => InterstitialAdClosed?.Invoke());
        else Raise("banner screen dismissed", () => BannerAdScreenDismissed?.Invoke());
    }

    /// <summary>A press on the ad's picture.</summary>
    public void ClickCreative()
    {
        // Presses on a rewarded video or on the landing page are ignored.
        if (Showing == AdKind.Interstitial) Raise("interstitial clicked", () => InterstitialAdClicked?.Invoke());
    }

    /// <summary>A press on the banner opens the advertiser's page over the game, as a banner's landing screen does.</summary>
    public void ClickBanner()
    {
        if (!IsBannerVisible || Showing != AdKind.None) return;
        // Starts the one-second window that OnApplicationPaused checks and Update closes.
        _sinceBannerClick = 0;
        Raise("banner clicked", () => BannerAdClicked?.Invoke());
        Begin(AdKind.BannerLanding, "");
        Raise("banner screen presented", () => BannerAdScreenPresented?.Invoke());
    }

    // ---- the frame ----

    void Begin(AdKind kind, string placement)
    {
        Showing = kind;
        Placement = placement;
        Elapsed = 0;
        RewardEarned = false;
        _shows++;
        Overlay.Show(_shows, kind switch
        {
            AdKind.RewardedVideo => Overlay.RewardCaption(placement),
            AdKind.BannerLanding => "Advertiser page",
            _ => "Sponsored",
        });
        // Draws the status for zero elapsed time at once, without waiting for the next Update.
        Animate();
    }

    protected override void Update()
    {
        // A pause freezes loads, playing time and the Escape key, but the queue below is still
        // delivered.
        if (!_paused)
        {
            float dt = Time.UnscaledDeltaTime;
            // The load timers are checked without a closure: Update runs every frame.
            if (Due(ref _rewardedLoadLeft, dt))
            {
                IsRewardedVideoAvailable = true;
                Raise("rewarded availability true", () => RewardedVideoAvailabilityChanged?.Invoke(true));
            }
            if (Due(ref _interstitialLoadLeft, dt))
            {
                // A failed load is not retried; its timer has already stopped, so the caller may
                // call LoadInterstitial again.
                if (settings.FailInterstitialLoads)
                {
                    var e = new AdError(509, "No interstitial to load (failure simulated by the settings).");
                    Raise("interstitial load failed", () => InterstitialAdLoadFailed?.Invoke(e));
                }
                else
                {
                    _interstitialLoaded = true;
                    Raise("interstitial ready", () => InterstitialAdReady?.Invoke());
                }
            }
            if (Due(ref _bannerLoadLeft, dt))
            {
                if (settings.FailBannerLoads)
                {
                    var e = new AdError(606, "No banner to load (failure simulated by the settings).");
                    Raise("banner load failed", () => BannerAdLoadFailed?.Invoke(e));
                }
                else
                {
                    IsBannerLoaded = true;
                    Raise("banner loaded", () => BannerAdLoaded?.Invoke());
                }
            }
            if (Showing != AdKind.None)
            {
                Elapsed += dt;
                // RewardEarned also acts as a latch: the video stays on screen past its end, and
                // without the check it would pay out again each frame.
                if (Showing == AdKind.RewardedVideo && !RewardEarned && Elapsed >= settings.RewardedVideoSeconds)
                {
                    RewardEarned = true;
                    // Built now, so the queued event keeps this placement even if Placement
                    // changes before delivery.
                    var placement = new AdPlacement(Placement, RewardName, 1);
                    Raise("rewarded ended", () => RewardedVideoAdEnded?.Invoke());
                    Raise("rewarded", () => RewardedVideoAdRewarded?.Invoke(placement));
                }
                // Comes after the reward check, so closing in the very frame the video ends still
                // pays, and ended and rewarded are queued before closed.
                if (Input.GetKeyDown(Key.Escape) && CanClose)
                {
                    Close();
                    ClosedByKeyFrame = Time.FrameCount;
                }
            }
            if (IsBannerVisible) { _bannerTime += dt; _banner!.Animate(_bannerTime); }
            // Forgets the click after one second, so a later pause is not reported as leaving
            // through the banner.
            if (_sinceBannerClick >= 0 && (_sinceBannerClick += dt) > 1f) _sinceBannerClick = -1;
        }
        if (Showing != AdKind.None) Animate();
        // Runs last, so events queued earlier in this Update go out in the same frame.
        Deliver();
    }

    void Animate()
    {
        if (Showing == AdKind.RewardedVideo)
        {
            // The lower limit avoids dividing by zero when the length is set to 0. The fraction is
            // not capped here: 6 seconds into a 5-second video gives 1.2.
            float total = MathF.Max(0.001f, settings.RewardedVideoSeconds);
            string status = RewardEarned ? "Reward earned \u2013 you can close the ad"
                : $"Reward in {AdOverlayView.Seconds(total - Elapsed)} s\nclosing now gives no reward";
            Overlay.Animate(Elapsed, Elapsed / total, status, closable: true, rewarded: RewardEarned);
        }
        else if (Showing == AdKind.Interstitial)
        {
            float total = MathF.Max(0.001f, settings.InterstitialSkipSeconds);
            string status = CanClose ? "You can close this ad" : $"You can close this ad in {AdOverlayView.Seconds(total - Elapsed)} s";
            Overlay.Animate(Elapsed, Elapsed / total, status, closable: CanClose, rewarded: false);
        }
        else if (Showing == AdKind.BannerLanding) Overlay.Animate(Elapsed, 1, "Nothing to install: this advertiser is made up", closable: true, rewarded: false);
    }

    /// <summary>Counts a load timer down; true once, in the frame it runs out.</summary>
    static bool Due(ref float left, float dt)
    {
        // A stopped timer stays stopped. A load of 1 second with frames of 0.4 goes 0.6, 0.2, -0.2
        // and comes due on the third; a load of 0 comes due on the next call.
        if (left < 0) return false;
        left -= dt;
        if (left > 0) return false;
        // Back to the stopped value, so the same load cannot come due twice.
        left = -1;
        return true;
    }

    /// <summary>
    /// The listeners are looked up when the action runs, so one that unsubscribes before delivery
    /// is not called.
    /// </summary>
    void Raise(string what, Action raise) => _queue.Add((what, raise));

    void Deliver()
    {
        if (_queue.Count == 0) return;
        // Works on a copy because a listener may call back into this client and queue more; those
        // events wait for the next Update instead of disturbing this loop.
        var batch = _queue.ToArray();
        _queue.Clear();
        foreach (var (what, raise) in batch)
        {
            Debug(what);
            // One failing listener must not hold back the events after it.
            Runtime.Guard($"ad event '{what}'", raise);
        }
    }

    void Debug(string line)
    {
        if (_debug) Runtime.Log.Write($"Ad network ({Network}): {line}");
    }
}
