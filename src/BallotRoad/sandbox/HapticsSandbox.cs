/*
 * Sets up four lamps, one per haptic pattern, and a Pad behaviour that plays the patterns. The
 * pattern's enum value is the shared index for keys, colours, lamps and lit times, so their orders
 * must agree. Key presses and the idle demo both go through Fire, which plays the pattern and
 * notes how long its lamp stays lit; Update then repaints the lamps from those times.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The haptic patterns as the desktop renders them: keys 1 to 4 play failure, medium, heavy and rigid impact
/// (camera shake, and rumble on a connected gamepad). Left alone, it plays them in turn; the lamp of the pattern
/// playing lights up.
/// </summary>
public static class HapticsSandbox
{
    [Sandbox("haptics", "Keys 1-4 play the failure, medium, heavy and rigid haptic patterns as camera shake")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 7, -11));
        cam.Transform.LookAt(new Vector3(0, 0.5f, 1));
        cam.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground");
        var gr = ground.AddBehaviour<MeshRenderer>();
        gr.Mesh = Primitives.Plane(24, 24, 6, 6);
        gr.Material = new Material(new Color(0.86f, 0.82f, 0.74f)) { Name = "Floor" };

        var pad = scene.CreateObject("Pad").AddBehaviour<Pad>();
        Color[] colors = [Color.Red, Color.Yellow, new(1f, 0.5f, 0.15f), Color.Green];
        for (int i = 0; i < 4; i++)
        {
            var lamp = scene.CreateObject(((HapticPattern)i).ToString()).At(new Vector3(-3.3f + i * 2.2f, 0.6f, 0));
            // A material for each lamp, because Pad recolours it and a shared one would change the
            // others too.
            var mat = new Material(colors[i].Scaled(0.4f));
            lamp.AddPart("lamp", Primitives.UnitCube, mat, Vector3.Zero, new Vector3(1.2f));
            pad.Lamps[i] = (lamp.Transform, mat, colors[i]);
        }
        // Things at several depths, so the shake reads against near and far.
        var grey = new Material(Color.Gray);
        for (int i = 0; i < 6; i++)
            scene.CreateObject("Pillar").AddPart("pillar", Primitives.UnitCylinder, grey, new Vector3(-5 + i * 2, 1.5f, 6 + (i % 2) * 3), new Vector3(0.6f, 3, 0.6f));
    }

    sealed class Pad : Behaviour
    {
        public readonly (Transform Lamp, Material Material, Color Color)[] Lamps = new (Transform, Material, Color)[4];
        static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
        /// <summary>
        /// Negative infinity makes the time since the last key infinite, so the demo can begin at
        /// 0.5 s without waiting out the pause.
        /// </summary>
        float _lastKey = float.NegativeInfinity, _nextDemo = 0.5f;
        int _demo;
        readonly float[] _litUntil = new float[4];

        protected override void Update()
        {
            float t = Time.Time;
            for (int i = 0; i < 4; i++)
                if (Input.GetKeyDown(Keys[i])) { Fire(i); _lastKey = t; }
            // A key press holds the demo back: after one at t = 10 it resumes just past 16, with
            // the pattern it had reached.
            if (t - _lastKey > 6f && t >= _nextDemo)
            {
                Fire(_demo);
                _demo = (_demo + 1) % 4;
                _nextDemo = t + 1.4f;
            }
            for (int i = 0; i < 4; i++)
            {
                // Worked out afresh each frame, so a lamp goes dark by itself once its time has
                // passed.
                bool lit = t < _litUntil[i];
                Lamps[i].Material.Color = lit ? Lamps[i].Color : Lamps[i].Color.Scaled(0.4f);
                Lamps[i].Lamp.LocalScale = Vector3.One * (lit ? 1.15f : 1f);
            }
        }

        void Fire(int i)
        {
            var pattern = (HapticPattern)i;
            Runtime.Haptics.Play(pattern, this);
            // Lights the lamp for at least 0.25 s, so that a pattern of, say, 0.1 s can still be
            // seen.
            _litUntil[i] = Time.Time + MathF.Max(0.25f, Haptics.DurationOf(pattern));
        }
    }
}
