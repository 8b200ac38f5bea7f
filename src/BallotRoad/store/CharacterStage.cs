using System.Numerics;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// A little 3D stage held in front of the game camera so that it fills a window of the UI: a backdrop behind, a
/// turntable with whatever stands on it, slowly turning (a drag turns it by hand). The UI draws over the scene, so
/// the panel above leaves that window clear.
/// </summary>
public sealed class CharacterStage : Behaviour
{
    /// <summary>The UI rectangle the stage shows through.</summary>
    public UiRect? frame;
    /// <summary>Distance in front of the camera, world units: near enough that the level stays behind it.</summary>
    public float depth = 9f;
    /// <summary>Height of the content at scale 1 (turntable and figure), world units.</summary>
    public float contentHeight = 2.9f;
    /// <summary>Share of the window's height the content takes.</summary>
    public float fill = 0.8f;
    /// <summary>Turns about its up axis.</summary>
    public Transform? spinner;
    public float spinSpeed = 35f;
    /// <summary>Stretched to cover the whole window, a little behind the content.</summary>
    public Transform? backdrop;
    public float backdropDistance = 2.5f;
    /// <summary>Where in the window the content's middle sits, as a fraction of the window height below its centre.</summary>
    public float drop = 0.02f;
    float _yaw;
    float _handHold;

    public float Yaw => _yaw;

    /// <summary>Turns the stage by hand; the slow spin waits a moment before it takes over again.</summary>
    public void Drag(float degrees)
    {
        _yaw += degrees;
        _handHold = 1.2f;
    }

    protected override void LateUpdate()
    {
        if (_handHold > 0) _handHold -= Time.DeltaTime;
        else _yaw += spinSpeed * Time.DeltaTime;
        _yaw = MathX.WrapAngle(_yaw);
        if (spinner != null) spinner.LocalRotation = Rotations.Euler(0, 180 + _yaw, 0);
        Place();
    }

    /// <summary>Puts the stage in the window for the camera and window as they are now.</summary>
    public void Place()
    {
        var cam = Runtime.MainCamera;
        if (cam == null || frame == null) return;
        var r = frame.ScreenRect;
        float screenH = Runtime.Screen.Height;
        if (r.Width <= 1 || r.Height <= 1 || screenH <= 0) return;
        float unitsPerPixel = 2f * depth * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f) / screenH;
        var centre = r.Center - new Vector2(0, r.Height * drop);
        Transform.Position = cam.ScreenToWorldPoint(centre, depth);
        Transform.Rotation = cam.Transform.Rotation;
        float scale = r.Height * unitsPerPixel * fill / contentHeight;
        Transform.LocalScale = new Vector3(scale);
        if (backdrop != null)
        {
            // Further away the same window is larger, and off the screen's middle it lies along its own ray, not straight back.
            float far = depth + backdropDistance * scale;
            var world = cam.ScreenToWorldPoint(r.Center, far);
            var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation)) / scale;
            backdrop.LocalPosition = local;
            float k = unitsPerPixel * far / depth / scale * 1.02f;
            backdrop.LocalScale = new Vector3(r.Width * k, 1, r.Height * k);
        }
    }
}
