using Platform;

namespace BallotRoad.Frame;

/// <summary>Shows a switch's on or off face (each a small group of pictures) and turns an icon, following the toggle's
/// state however it was set, so a state restored at start without a notice still shows right.</summary>
public sealed class ToggleLook : Behaviour
{
    public Toggle? toggle;
    public SceneObject? onLook;
    public SceneObject? offLook;
    /// <summary>An icon that turns to <see cref="turnWhenOn"/> degrees while the toggle is on.</summary>
    public Transform? turn;
    public float turnWhenOn = 67.5f;
    /// <summary>A group that takes the pointer and the keyboard only while the toggle is on (a menu it opens).</summary>
    public CanvasGroup? opens;
    float _angle;

    protected override void OnEnable() => Apply(snap: true);
    protected override void LateUpdate() => Apply(snap: false);

    static bool SameBits(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    void Apply(bool snap)
    {
        if (toggle == null) return;
        bool on = toggle.IsOn;
        if (onLook != null && onLook.ActiveSelf != on) onLook.SetActive(on);
        if (offLook != null && offLook.ActiveSelf == on) offLook.SetActive(!on);
        if (opens != null) opens.Interactable = opens.BlocksRaycasts = on;
        if (turn == null) return;
        float target = on ? turnWhenOn : 0;
        _angle = snap ? target : MathX.LerpUnclamped(_angle, target, MathX.Clamp01(Time.UnscaledDeltaTime * 12f));
        // Set only when it turns: a widget's move costs the UI a layout and a hit test.
        var rotation = Rotations.Euler(new System.Numerics.Vector3(0, 0, -_angle));
        if (!SameBits(turn.LocalRotation, System.Numerics.Quaternion.Normalize(rotation))) turn.LocalRotation = rotation;
    }
}
