using System.Numerics;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// Sits on a clear cover over a button and catches the presses the button ignores while it cannot be used: the button
/// shakes and <see cref="onRefused"/> says why. While the button can be used the cover lets every press through.
/// </summary>
public sealed class RefusedPress : Behaviour, IPointerClickHandler
{
    public const float ShakeSeconds = 0.4f, ToastSeconds = 1.4f;

    public Button? button;
    public Image? cover;
    /// <summary>Returns what the player reads, or null to stay silent.</summary>
    public Func<string?>? onRefused;
    public Label? toast;
    /// <summary>The plate behind <see cref="toast"/>, shown and faded with it.</summary>
    public Image? toastPlate;

    float _shake = -1, _toast = -1;
    Vector2 _home;

    public bool Refused => button != null && !button.IsInteractable();

    protected override void LateUpdate()
    {
        if (cover != null) cover.RaycastTarget = Refused;
        float dt = Time.UnscaledDeltaTime;
        if (_shake >= 0 && button != null)
        {
            _shake += dt;
            float k = 1 - _shake / ShakeSeconds;
            button.Rect.AnchoredPosition = k > 0 ? _home + new Vector2(MathF.Sin(_shake * 60) * 18 * k, 0) : _home;
            if (k <= 0) _shake = -1;
        }
        if (_toast >= 0 && toast != null)
        {
            _toast += dt;
            float fade = Math.Clamp((ToastSeconds - _toast) / 0.3f, 0, 1);
            toast.Color = toast.Color.WithAlpha(fade);
            if (toastPlate != null) toastPlate.Color = toastPlate.Color.WithAlpha(fade);
            Shown.Transform.LocalScale = new Vector3(1 + 0.15f * MathF.Max(0, 1 - _toast / 0.15f));
            if (_toast >= ToastSeconds) { Shown.SetActive(false); _toast = -1; }
        }
    }

    public void OnPointerClick(PointerEvent e) => Refuse();

    /// <summary>What a press on the unusable button does.</summary>
    public void Refuse()
    {
        if (!Refused) return;
        var why = onRefused?.Invoke();
        if (why == null) return;
        if (button != null)
        {
            if (_shake < 0) _home = button.Rect.AnchoredPosition;
            _shake = 0;
        }
        if (toast != null)
        {
            toast.Text = why;
            toast.Color = toast.Color.WithAlpha(1);
            if (toastPlate != null) toastPlate.Color = toastPlate.Color.WithAlpha(1);
            Shown.SetActive(true);
            _toast = 0;
        }
    }

    protected override void OnDisable()
    {
        if (_shake >= 0 && button != null) button.Rect.AnchoredPosition = _home;
        _shake = _toast = -1;
        if (toast != null) Shown.SetActive(false);
    }

    SceneObject Shown => toastPlate?.SceneObject ?? toast!.SceneObject;
}
