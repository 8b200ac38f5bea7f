/*
 * Switches the HUD's panels and carries a level from its start to the result screen.
 * ShowVotesCounting starts the counters and bars, then schedules ShowLevelSuccess or
 * ShowLevelFailed by timer; the tie flag, the voting flag and the new coin total wait in fields
 * until then. The result methods show the verdict and raise ResultScreenShown. NextLevel,
 * RestartGame and a finished skip video store flags in the preferences and load the game scene
 * again. Panels are filled in from outside and checked for null before use.
 */
using System.Collections;
using System.Globalization;
using BallotRoad.Election;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The game scene's HUD: which panel is up, the level strip, coin texts, the settings toggles, the animated vote count,
/// the result figures and crowns, and the buttons that restart, continue or skip a level.
/// </summary>
public sealed class UIController : Behaviour
{
    public const string AudioKey = "PREFS_AUDIO";
    public const string VibrateKey = "PREFS_VIBRATE";
    public const string InterstitialKey = "INTERSTITIAL_NOW";
    public const string RestartKey = "RESTART";
    /// <summary>
    /// Bar positions run from -BarTop (empty) to +BarTop (full), so BarTravel has to stay twice
    /// BarTop: 868 = 2 * 434. HudBuilder sizes the bars with the same constants.
    /// </summary>
    public const float BarTravel = 868f;
    public const float BarTop = 434f;

    public Label? lineNotCompleteText;
    public SceneObject? PanelHome;
    public SceneObject? PanelGame;
    public SceneObject? PanelLevelFailed;
    public SceneObject? PanelLevelSuccess;
    public SceneObject? PanelLoading;
    public SceneObject? PanelVotesCounting;
    public SceneObject? PanelPathNotFull;
    public SceneObject? panelFailedBGImage;
    public SceneObject? levelProgress;
    public SceneObject? lostRibbonObj;
    public SceneObject? resultItems;
    public SceneObject? resultConfetti;
    public SceneObject?[] heroCrown = [];
    public SceneObject?[] enemyCrown = [];
    public Animator?[] heroResultAnimator = [];
    public Animator?[] enemyResultAnimator = [];
    public SFXManager? sfx;
    public Label? txtOverallDiamonds;
    public Label? txtLevelDiamonds;
    public Image[] imgLevels = [];
    public Label[] txtLevelNumbers = [];
    public Texture2D? currentLevelSprite;
    public Texture2D? otherLevelSprite;
    public Toggle? toggleSettings;
    public Toggle? toggleVibrate;
    public Toggle? toggleAudio;
    public Toggle? toggleReminders;
    public Animator? animSettings;
    public Image? imgProgressbar;
    int iLevelNumber;
    int iDiamondsCollected;
    public SceneObject? tutorialHandObj;
    public Label? myVotesText;
    public Label? oppnVotesText;
    public float voteCountDuration = 2.5f;
    public SceneObject? myWinnerText;
    public SceneObject? oppnWinnerText;
    public SceneObject? tieText;
    public UiRect? myVoteBar;
    public UiRect? oppnVoteBar;
    public SceneObject? votingAnimHolder;
    bool isTied;
    /// <summary>
    /// Turned on by ShowVotesCounting and not turned off again by this object; it decides which of
    /// its two endings ShowLevelFailed plays.
    /// </summary>
    bool resultFromVoting;
    int tempTotalDiamonds;

    public int LevelNumber => iLevelNumber;
    public int DiamondsCollected => iDiamondsCollected;
    public bool IsTied => isTied;
    public bool ResultFromVoting => resultFromVoting;
    /// <summary>Raised when the success or failure screen comes up (true for success); the bot and tests listen.</summary>
    public event Action<bool>? ResultScreenShown;

    protected override void Start()
    {
        MyPluginManager.OnRewardedAdsCompleteEvent += RewardedVideoSuccess;
        resultItems?.SetActive(false);
        ShowLoading(true);
        // A missing key counts as on. The toggles are set without a notice so that loading does
        // not write back, which is also why the volume has to be set directly below.
        toggleVibrate?.SetIsOnWithoutNotify(Runtime.Prefs.GetInt(VibrateKey, 1) != 0);
        bool audioOn = Runtime.Prefs.GetInt(AudioKey, 1) != 0;
        sfx?.SetVolume(audioOn ? 1 : 0);
        toggleAudio?.SetIsOnWithoutNotify(audioOn);
        toggleReminders?.SetIsOnWithoutNotify(RemindersSetting.IsOn(Runtime.Prefs));
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep this object reachable and run for a
    /// HUD that is gone.
    /// </summary>
    protected override void OnDisable() => MyPluginManager.OnRewardedAdsCompleteEvent -= RewardedVideoSuccess;

    static MetaControllerScript? Meta => MetaControllerScript.Instance;

    public void Reset()
    {
        PanelHome?.SetActive(true);
        Meta?.ShowHomePanel();
        PanelGame?.SetActive(false);
        PanelLevelFailed?.SetActive(false);
        PanelLevelSuccess?.SetActive(false);
        PanelPathNotFull?.SetActive(false);
    }

    public void OnLevelStarted()
    {
        PanelHome?.SetActive(false);
        PanelGame?.SetActive(true);
        PanelLevelFailed?.SetActive(false);
        PanelLevelSuccess?.SetActive(false);
    }

    public void ShowLoading(bool enable) => PanelLoading?.SetActive(enable);

    public void UpdateLevelProgressUI(int currentLevel)
    {
        int n = currentLevel + 1;
        iLevelNumber = n;
        // currentLevel counts from zero, n from one, and start is the number just before the
        // strip's first cell. For n = 7 it is 5 and the strip reads 6 to 10. A multiple of five
        // needs its own case: n = 10 also gives 5, where the plain formula would give 10 and show
        // 11 to 15.
        int start = n % 5 == 0 ? 5 * (int)Math.Floor(n / 5.0 - 1) : 5 * (int)Math.Floor(n / 5.0);
        for (int k = 0; k < 5; k++)
        {
            int m = start + k + 1;
            if (k < txtLevelNumbers.Length) txtLevelNumbers[k].Text = m.ToString(CultureInfo.InvariantCulture);
            if (k >= imgLevels.Length) continue;
            // Cells past the current level keep the sprite they already have.
            if (m >= 1 && m < n) imgLevels[k].Sprite = otherLevelSprite;
            else if (m == n) imgLevels[k].Sprite = currentLevelSprite;
        }
    }

    public void UpdateTotalDiamonds(int val)
    {
        if (txtOverallDiamonds != null) txtOverallDiamonds.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateLevelDiamonds(int val)
    {
        iDiamondsCollected = val;
        if (txtLevelDiamonds != null) txtLevelDiamonds.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Kept for modes that report course progress; the strip does not show it.</summary>
    public void UpdateLevelProgress(float val) { }

    public void ShowPathNotFull(string lineText)
    {
        PanelHome?.SetActive(false);
        Meta?.HideHomePanel();
        PanelGame?.SetActive(false);
        PanelLevelSuccess?.SetActive(false);
        PanelLevelFailed?.SetActive(false);
        PanelPathNotFull?.SetActive(true);
        if (lineNotCompleteText != null) lineNotCompleteText.Text = lineText;
    }

    /// <summary>Takes the warning down; when it was up it had taken the game panel with it, which comes back.</summary>
    public void HidePathNotFull()
    {
        // Without this test, a call made while no warning is up would switch the game panel on
        // over the home panel.
        if (PanelPathNotFull is not { ActiveSelf: true } panel) return;
        panel.SetActive(false);
        PanelGame?.SetActive(true);
    }

    public void ShowVotesCounting(int myVotes, int oppnVotes, int totalDiamonds)
    {
        tempTotalDiamonds = totalDiamonds;
        PanelGame?.SetActive(true);
        PanelLevelSuccess?.SetActive(false);
        levelProgress?.SetActive(false);
        PanelHome?.SetActive(false);
        Meta?.HideHomePanel();
        PanelLevelFailed?.SetActive(false);
        PanelVotesCounting?.SetActive(true);
        if (myVotesText != null) myVotesText.Text = "0";
        if (oppnVotesText != null) oppnVotesText.Text = "0";
        myWinnerText?.SetActive(false);
        oppnWinnerText?.SetActive(false);
        tieText?.SetActive(false);
        if (myVotesText != null) StartRoutine(CountTo(myVotes, myVotesText));
        if (oppnVotesText != null) StartRoutine(CountTo(oppnVotes, oppnVotesText));
        resultFromVoting = true;
        resultItems?.SetActive(true);
        int k = CharacterIndex();
        At(enemyCrown, k)?.SetActive(false);
        At(heroCrown, k)?.SetActive(false);
        resultConfetti?.SetActive(false);
        isTied = false;
        if (myVotes > oppnVotes)
        {
            MoveBar(myVoteBar, BarTop);
            // With 30 votes to 20, the rival's bar stops at 20 / 30 * 868 - 434, about 145, which
            // is two thirds full. The cast prevents integer division, which would give 0 here.
            MoveBar(oppnVoteBar, (float)oppnVotes / myVotes * BarTravel - BarTop);
            // The verdict comes half a second after the counters and bars are due to stop: 2.5 +
            // 0.5 = 3 seconds with the default duration.
            Invoke(nameof(ShowLevelSuccess), voteCountDuration + 0.5f);
        }
        else
        {
            MoveBar(oppnVoteBar, oppnVotes == 0 ? -BarTop : BarTop);
            // With no votes on either side both bars stay empty; 0 / 0 has no position.
            MoveBar(myVoteBar, oppnVotes == 0 ? -BarTop : (float)myVotes / oppnVotes * BarTravel - BarTop);
            // A tie is handled as a lost level; the flag only makes ShowLevelFailed show the tie
            // text in place of the rival's win.
            if (myVotes == oppnVotes) isTied = true;
            Invoke(nameof(ShowLevelFailed), voteCountDuration + 0.5f);
        }
    }

    void MoveBar(UiRect? bar, float y)
    {
        if (bar == null) return;
        Runtime.Tweens.To(bar, () => bar.AnchoredPosition.Y, v => bar.AnchoredPosition = bar.AnchoredPosition with { Y = v }, y, voteCountDuration);
    }

    /// <summary>
    /// Counts up in step with elapsed time: for 40 votes the label reads 20 after half the
    /// duration. The last line writes the exact target, which the truncated steps need not reach,
    /// and a duration of zero skips the loop and so its division.
    /// </summary>
    public IEnumerator CountTo(int target, Label label)
    {
        const int start = 0;
        float timer = 0;
        while (timer < voteCountDuration)
        {
            float t = MathX.Clamp01(timer / voteCountDuration);
            label.Text = ((int)(start + (target - start) * t)).ToString(CultureInfo.InvariantCulture);
            yield return null;
            timer += Time.DeltaTime;
        }
        label.Text = target.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowLevelSuccess()
    {
        int k = CharacterIndex();
        At(heroCrown, k)?.SetActive(true);
        resultConfetti?.SetActive(true);
        myWinnerText?.SetActive(true);
        int d = Runtime.Random.Range(1, 8);
        At(heroResultAnimator, k)?.Play("dance_" + d.ToString(CultureInfo.InvariantCulture));
        At(enemyResultAnimator, k)?.Play("frustrated_1");
        votingAnimHolder?.SetActive(false);
        PanelGame?.SetActive(true);
        levelProgress?.SetActive(false);
        PanelHome?.SetActive(false);
        Meta?.HideHomePanel();
        PanelLevelFailed?.SetActive(false);
        sfx?.PlayLevelSuccessAudioClip();
        // The total passed in when the count began reaches the coin label here; after a lost vote
        // the label is left alone.
        UpdateTotalDiamonds(tempTotalDiamonds);
        Invoke(nameof(ShowFillUp), 1f);
        // Listeners hear of the win at once, a second before ShowFillUp brings up the success
        // card.
        ResultScreenShown?.Invoke(true);
    }

    public void ShowFillUp()
    {
        PanelLevelSuccess?.SetActive(true);
        Meta?.ShowFillUp();
    }

    public void ShowLevelFailed()
    {
        PanelHome?.SetActive(false);
        Meta?.HideHomePanel();
        PanelGame?.SetActive(true);
        PanelLevelFailed?.SetActive(true);
        PanelLevelSuccess?.SetActive(false);
        levelProgress?.SetActive(false);
        // A level lost without a vote count has no verdict to show, so it ends here with the
        // ribbon hidden; the notice has to be raised on this path too.
        if (!resultFromVoting)
        {
            lostRibbonObj?.SetActive(false);
            ResultScreenShown?.Invoke(false);
            return;
        }
        lostRibbonObj?.SetActive(true);
        if (isTied) tieText?.SetActive(true); else oppnWinnerText?.SetActive(true);
        votingAnimHolder?.SetActive(false);
        panelFailedBGImage?.SetActive(false);
        int k = CharacterIndex();
        At(enemyCrown, k)?.SetActive(true);
        int d = Runtime.Random.Range(1, 8);
        At(enemyResultAnimator, k)?.Play("dance_" + d.ToString(CultureInfo.InvariantCulture));
        At(heroResultAnimator, k)?.Play("frustrated_1");
        sfx?.PlayLevelFailedAudioClip();
        ResultScreenShown?.Invoke(false);
    }

    int CharacterIndex() => FindObjectOfType<ElectionGameController>()?.TempGetCurrentCharacterIndex() ?? 0;

    /// <summary>
    /// An index outside the array gives null, so callers can chain ?. and a figure without a crown
    /// or animator is skipped.
    /// </summary>
    static T? At<T>(T?[] items, int k) where T : class => k >= 0 && k < items.Length ? items[k] : null;

    public bool IsVibrateOn() => toggleVibrate?.IsOn ?? false;
    public bool IsAudioOn() => toggleAudio?.IsOn ?? false;

    public void NextLevel()
    {
        Runtime.Prefs.SetInt(RestartKey, 0);
        Runtime.Prefs.SetInt(InterstitialKey, 1);
        Runtime.Scenes.Load(GameApp.GameScene);
    }

    public void RestartGame()
    {
        Runtime.Prefs.SetInt(InterstitialKey, 1);
        // The stored value that differs from NextLevel: 1 here, 0 there. It is written before the
        // load so that the new scene can find it.
        Runtime.Prefs.SetInt(RestartKey, 1);
        Runtime.Scenes.Load(GameApp.GameScene);
    }

    /// <summary>
    /// Only asks for the video. The level is skipped in RewardedVideoSuccess, once the event comes
    /// back with the same placement name.
    /// </summary>
    public void SkipLevel() => MyPluginManager.instance?.ShowIronsourceRewardedVideo("skip_level");

    public void SettingsToggle()
    {
        if (animSettings == null || toggleSettings == null) return;
        animSettings.Play(toggleSettings.IsOn ? "settings_open" : "settings_close");
    }

    public void VibrateToggle() => Runtime.Prefs.SetInt(VibrateKey, toggleVibrate?.IsOn == true ? 1 : 0);

    public void RemindersToggle() => RemindersSetting.Set(Runtime, toggleReminders?.IsOn == true);

    public void AudioToggle()
    {
        bool on = toggleAudio?.IsOn == true;
        sfx?.SetVolume(on ? 1 : 0);
        Runtime.Prefs.SetInt(AudioKey, on ? 1 : 0);
    }

    public void RewardedVideoSuccess(string placementID)
    {
        if (placementID != "skip_level") return;
        Runtime.Prefs.SetInt(InterstitialKey, 0);
        Runtime.Prefs.SetInt(RestartKey, 0);
        ElectionGameController.Instance?.SkipLevel();
        // Either controller may be missing from the scene, so both are tried, and the skip is done
        // before the reload. Unlike NextLevel, this path stores 0 for InterstitialKey.
        FindObjectOfType<Blindfold.BlindFoldGameController>()?.SkipLevel();
        Runtime.Scenes.Load(GameApp.GameScene);
    }
}
