/*
 * Turns joystick axes and the jump button into character movement. SetInput stores the axes while
 * the gate is open, Update catches jump presses each frame, and FixedUpdate combines them with the
 * camera's direction and calls Move once per physics step.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The input gate: joystick axes are taken only between <see cref="Ready"/> and <see cref="Stop"/>, turned
/// into a camera-relative move and handed to the character every physics step.</summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;
    public float h, v;
    public bool isReady;

    protected override void Start()
    {
        var cam = Runtime.MainCamera;
        if (cam != null) m_Cam = cam.Transform;
        else Runtime.Log.Write("No main camera: the character moves along the world axes.");
        m_Character = GetBehaviour<ThirdPersonCharacter>();
    }

    public void Ready() => isReady = true;
    public void Stop() => isReady = false;

    public void SetInput(float h, float v)
    {
        if (!isReady) return;
        this.h = h;
        this.v = v;
    }

    protected override void Update()
    {
        // Keeps a press until a physics step uses it. A frame may pass without a step, and
        // overwriting the flag each frame would lose that press.
        if (!m_Jump) m_Jump = Input.GetButtonDown("Jump");
    }

    protected override void FixedUpdate()
    {
        bool crouch = Input.GetKey(Key.C);
        if (m_Cam != null)
        {
            var f = m_Cam.Forward;
            f.Y = 0;
            // A camera looking straight down has no horizontal forward, and normalising it would
            // give NaN, so +z is used instead.
            m_CamForward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        m_Character?.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }
}
