using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The game scene's keys. Enter and Space press the main button of the screen in view (NEXT after a win, RESTART after
/// a loss, RESUME in the pause menu) unless Tab navigation has a widget of its own selected. Escape closes the topmost
/// of: a rewarded video (the ad overlay closes it itself), the pause menu, the rating dialog, the store, the settings
/// menu; with none open it pauses.
/// </summary>
public sealed class GameKeys : Behaviour
{
    public UIController? ui;
    public PauseMenu? pause;
    public Button? nextButton;
    public Button? restartButton;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Escape();
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && !Runtime.Ui.KeyboardNavigating) Submit();
    }

    static SimulatedAdClient? Ads => MyPluginManager.instance?.adClient as SimulatedAdClient;

    /// <summary>An ad on screen owns every key, and the key that closed it this frame as well.</summary>
    bool AdTookKeys => Ads is { } ads && (ads.Showing != SimulatedAdClient.AdKind.None || ads.ClosedByKeyFrame == Time.FrameCount);

    static GameRatingManager? OpenRating => MyPluginManager.instance?.ratingDialog is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } d ? d : null;

    public void Escape()
    {
        if (AdTookKeys) return;
        if (pause is { IsOpen: true }) { pause.Resume(); return; }
        if (OpenRating is { } rating) { rating.onCloseClick(); return; }
        var store = MetaControllerScript.Instance;
        if (store != null && store.isStoreOpen()) { store.CloseStore(); return; }
        if (ui?.toggleSettings is { IsOn: true } settings) { settings.IsOn = false; return; }
        // The loading cover hides everything below it, a pause menu too.
        if (ui?.PanelLoading is { ActiveSelf: true }) return;
        pause?.Open();
    }

    public void Submit()
    {
        if (AdTookKeys) return;
        if (pause is { IsOpen: true }) { pause.resumeButton?.OnSubmit(); return; }
        // Nothing under a dialog is pressed.
        var store = MetaControllerScript.Instance;
        if (OpenRating != null || store?.isStoreOpen() == true || store?.prizePopUpPanel is { ActiveSelf: true } || ui?.toggleSettings is { IsOn: true }) return;
        foreach (var b in new[] { nextButton, restartButton })
        {
            if (b is { IsActiveAndEnabled: true } && b.IsInteractable())
            {
                b.OnSubmit();
                return;
            }
        }
    }
}
