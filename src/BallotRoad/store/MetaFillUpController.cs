using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// The fill-up meter shown after a won level: the percentage counts from the old value to the new one over two seconds
/// while the fill rises inside its mask; three seconds after it opened it closes, and at exactly 100 % it opens the prize.
/// </summary>
public sealed class MetaFillUpController : Behaviour
{
    public const float CountSeconds = 2f;
    public const float CloseDelay = 3f;

    public Label? percentageText;
    public UiRect? fillUpImageRect;
    public UiRect? maskImageRect;
    public float fillUpRectYVal;
    public int currentPercent;

    protected override void Awake()
    {
        fillUpRectYVal = maskImageRect?.Height ?? 0;
        PlaceFill(0);
    }

    /// <summary>The fill's top edge for <paramref name="percent"/>: −H when empty, 0 when full, above the mask past 100.</summary>
    public float FillOffsetFor(float percent) => -(fillUpRectYVal + percent / -100f * fillUpRectYVal);

    void PlaceFill(float percent)
    {
        if (fillUpImageRect == null) return;
        fillUpImageRect.OffsetMax = new Vector2(fillUpImageRect.OffsetMax.X, FillOffsetFor(percent));
    }

    static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    public void FillItUp(int prevPercentage, int currentPercentage)
    {
        // A second call before the first closed would otherwise leave two counts racing on one label.
        StopAllRoutines();
        CancelInvoke(nameof(ClosePopUp));
        currentPercent = currentPercentage;
        if (percentageText != null) percentageText.Text = Percent(prevPercentage);
        PlaceFill(prevPercentage);
        if (percentageText != null) StartRoutine(CountTo(prevPercentage, currentPercentage, percentageText));
        Invoke(nameof(ClosePopUp), CloseDelay);
    }

    public IEnumerator CountTo(int start, int target, Label label)
    {
        float timer = 0;
        while (true)
        {
            float t = MathX.Clamp01(timer * (1f / CountSeconds));
            int v = (int)(start + (target - start) * t);
            label.Text = Percent(v);
            PlaceFill(v);
            yield return null;
            timer += Time.DeltaTime;
            if (timer >= CountSeconds) break;
        }
        label.Text = Percent(target);
    }

    public void ClosePopUp()
    {
        if (currentPercent == 100) MetaControllerScript.Instance?.ShowPrizePopUp(true);
        SceneObject.SetActive(false);
    }
}
