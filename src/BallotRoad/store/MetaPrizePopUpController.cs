using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// The prize pop-up: one locked character, shown at once or inside a closed gift box. A watched "claim_prize" video
/// unlocks it for free and puts it in play; cancel (offered after 2.5 seconds) continues without it.
/// </summary>
public sealed class MetaPrizePopUpController : Behaviour
{
    public const string ClaimPlacement = "claim_prize";
    public const float CancelDelay = 2.5f;

    public Label? titleText;
    public SceneObject? prizeObj;
    public SceneObject?[] characterObjects = [];
    public int unlockCharacterIndex;
    public SceneObject? cancelBtn;
    public SceneObject? watchVideoBtn;
    public SceneObject? nextBtn;
    /// <summary>The line under the prize: what the video gives, then whose it is now.</summary>
    public Label? subtitleText;
    /// <summary>Confetti by the prize, fired by a claim (shown means fired).</summary>
    public SceneObject? celebrationObj;
    bool _claimed;

    public bool Claimed => _claimed;

    protected override void OnEnable()
    {
        cancelBtn?.SetActive(false);
        nextBtn?.SetActive(false);
        MyPluginManager.OnRewardedAdsCompleteEvent += RewardedVideoSuccess;
    }

    protected override void OnDisable() => MyPluginManager.OnRewardedAdsCompleteEvent -= RewardedVideoSuccess;

    static string NameOf(int c) => CharacterCatalog.Hero(c).Name.ToUpperInvariant();

    public void SetUp(bool showPrizeBox, string title, int charIndex)
    {
        if (titleText != null) titleText.Text = title;
        unlockCharacterIndex = charIndex;
        _claimed = false;
        if (showPrizeBox)
        {
            prizeObj?.SetActive(true);
            foreach (var o in characterObjects) o?.SetActive(false);
        }
        else
        {
            prizeObj?.SetActive(false);
            ShowOnly(charIndex);
        }
        if (subtitleText != null) subtitleText.Text = showPrizeBox ? "Watch a video to open your gift!" : $"Watch a video to get {NameOf(charIndex)}!";
        Invoke(nameof(ShowCancel), CancelDelay);
    }

    void ShowOnly(int charIndex)
    {
        for (int i = 0; i < characterObjects.Length; i++) characterObjects[i]?.SetActive(i == charIndex);
    }

    public void ShowCancel() => cancelBtn?.SetActive(true);

    public void WatchVideoClicked() => MyPluginManager.instance?.ShowIronsourceRewardedVideo(ClaimPlacement);

    public void RewardedVideoSuccess(string placementID)
    {
        if (placementID != ClaimPlacement || !IsActiveAndEnabled) return;
        // A repeated payout must not append the prize again.
        if (_claimed) return;
        _claimed = true;
        prizeObj?.SetActive(false);
        ShowOnly(unlockCharacterIndex);
        MetaControllerScript.Instance?.BuyNewItem(unlockCharacterIndex, 0);
        ElectionGameController.Instance?.SetCurrentCharacter(unlockCharacterIndex);
        Runtime.Prefs.SetInt(ElectionGameController.InterstitialKey, 0);
        watchVideoBtn?.SetActive(false);
        cancelBtn?.SetActive(false);
        // Offering "no thanks" next to a prize already taken would only confuse.
        CancelInvoke(nameof(ShowCancel));
        nextBtn?.SetActive(true);
        if (subtitleText != null) subtitleText.Text = $"{NameOf(unlockCharacterIndex)} is yours!";
        Celebrate();
    }

    void Celebrate()
    {
        if (unlockCharacterIndex >= 0 && unlockCharacterIndex < characterObjects.Length)
            characterObjects[unlockCharacterIndex]?.GetBehaviourInChildren<Animator>()?.Play("cheer");
        if (celebrationObj == null) return;
        celebrationObj.SetActive(false);
        celebrationObj.SetActive(true);
    }

    public void CancelClicked() => MetaControllerScript.Instance?.ClosePrizePopUp();

    /// <summary>Bound to the next button after a claim.</summary>
    public void NextClicked()
    {
        MetaControllerScript.Instance?.ClosePrizePopUp();
        // The prize came with a rewarded video; the next start must not show an interstitial on top of it, so the
        // flag the claim cleared stays cleared after the reload asked for above re-armed it.
        if (_claimed) Runtime.Prefs.SetInt(ElectionGameController.InterstitialKey, 0);
    }
}
