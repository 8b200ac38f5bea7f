using System.Numerics;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The rating dialog: five stars, then a rate button for five (marks the game rated and opens the store page) or a
/// feedback button for fewer, or for five when the build has no store page (only records the answer). Every answer is reported as RatingStars_n. The close button
/// grows in 3 seconds after the dialog opens. Closing hides the dialog's own object; the chosen count and the two
/// buttons stay as the last use left them.
/// </summary>
public sealed class GameRatingManager : Behaviour
{
    public const float CloseButtonDelay = 3f;
    public const float CloseButtonGrowSeconds = 0.25f;

    public SceneObject? obj_Rate;
    public SceneObject? obj_feedback;
    public SceneObject? obj_closeButton;
    public SceneObject?[] obj_StarButton = [];
    public int starCountInGame;

    /// <summary>Opens the hub's rating dialog (the settings menu calls this); false when this runtime has no dialog.</summary>
    public static bool Open(GameRuntime runtime)
    {
        var hub = runtime.FindObjectOfType<MyPluginManager>();
        if (hub?.ratingDialog is not { IsDestroyed: false } dialog)
        {
            runtime.Log.Write("There is no rating dialog to open.");
            return false;
        }
        dialog.SceneObject.SetActive(true);
        return true;
    }

    protected override void OnEnable()
    {
        if (obj_closeButton != null)
        {
            var t = obj_closeButton.Transform;
            Runtime.Tweens.Kill(t);
            t.LocalScale = Vector3.Zero;
            // Real time: a menu opened over a stopped game clock still gets its close button.
            Runtime.Tweens.Scale(t, Vector3.One, CloseButtonGrowSeconds).SetDelay(CloseButtonDelay).SetEase(Ease.OutBack).SetUnscaledTime();
        }
        foreach (var star in obj_StarButton) Filled(star)?.SetActive(false);
    }

    public void OnStarClick(int starCount)
    {
        if (starCount < 1 || starCount > obj_StarButton.Length) return;
        foreach (var star in obj_StarButton)
        {
            Filled(star)?.SetActive(false);
            Marker(star)?.SetActive(false);
        }
        for (int i = 0; i < starCount; i++) Filled(obj_StarButton[i])?.SetActive(true);
        Marker(obj_StarButton[starCount - 1])?.SetActive(true);
        starCountInGame = starCount;
        // Without a store page there is nowhere to rate: five stars are thanked like any other answer.
        bool rate = starCount >= 5 && MyPluginManager.instance is { HasPlayStoreLink: true };
        obj_Rate?.SetActive(rate);
        obj_feedback?.SetActive(!rate);
    }

    public void OnRateClick()
    {
        ReportStars();
        var hub = MyPluginManager.instance;
        if (hub != null) hub.RatingResult("2");
        else Runtime.Log.Write("No services hub: the rating is not recorded and the store page is not opened.");
        onCloseClick();
    }

    public void OnFeedbackClick()
    {
        ReportStars();
        onCloseClick();
    }

    public void onCloseClick() => SceneObject.SetActive(false);

    void ReportStars()
    {
        if (starCountInGame < 1 || starCountInGame > 5) return;
        MyPluginManager.instance?.SendEventData((MyPluginManager.E_EVENT_NAME)(119 + starCountInGame), default);
    }

    static SceneObject? Filled(SceneObject? star) => star is { Transform.Children.Count: > 0 } ? star.Transform.Children[0].SceneObject : null;

    static SceneObject? Marker(SceneObject? star) => Filled(star) is { Transform.Children.Count: > 0 } f ? f.Transform.Children[0].SceneObject : null;
}
