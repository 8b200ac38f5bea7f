using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>A floating stick: a press anywhere sets its centre and the drag away from it gives two axes in -1 to 1; the arrow keys and WASD feed it too.</summary>
public sealed class Joystick : Behaviour
{
    public float radiusPixels = 90f;
    Vector2? _origin;
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    protected internal override void Update()
    {
        Vector2 axes = Vector2.Zero;
        if (Input.GetPointerDown()) _origin = Input.PointerPosition;
        if (!Input.GetPointer()) _origin = null;
        if (_origin is { } o)
        {
            var d = (Input.PointerPosition - o) / radiusPixels;
            if (d.Length() > 1) d = Vector2.Normalize(d);
            axes = d;
        }
        float kh = Input.GetAxisRaw("Horizontal"), kv = Input.GetAxisRaw("Vertical");
        if (kh != 0 || kv != 0)
        {
            axes = new Vector2(kh, kv);
            if (axes.Length() > 1) axes = Vector2.Normalize(axes);
        }
        Horizontal = axes.X;
        Vertical = axes.Y;
    }
}
