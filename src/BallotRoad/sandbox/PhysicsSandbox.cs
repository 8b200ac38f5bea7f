/*
 * Sets up a ground, four rim walls and 24 boxes, then lets the physics run. Ground and rims get a
 * collider without a Rigidbody, so they stay put while the boxes fall on them. Starting boxes and
 * clicked ones both come from AddBox. BoxDropper finds its target by raycast and depends on the
 * "Ground" tag that Build sets.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>Boxes tumble onto a ground; a click drops another box where the pointer ray meets the ground.</summary>
public static class PhysicsSandbox
{
    static readonly Color[] Palette =
    [
        new(0.25f, 0.55f, 0.95f), new(0.92f, 0.3f, 0.3f), new(0.98f, 0.8f, 0.25f), new(0.35f, 0.8f, 0.45f), new(0.7f, 0.45f, 0.9f),
    ];

    [Sandbox("physics", "boxes tumbling onto a ground; click to drop another where the pointer meets the ground")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera").At(new Vector3(0, 14, -18), new Vector3(35, 0, 0));
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground").At(new Vector3(0, -0.25f, 0), scale: new Vector3(24, 0.5f, 24));
        ground.Tag = "Ground";
        ground.AddBehaviour<BoxCollider>();
        var gr = ground.AddBehaviour<MeshRenderer>();
        gr.Mesh = Primitives.UnitCube;
        gr.Material = new Material(new Color(0.85f, 0.88f, 0.9f));

        // A low rim keeps the pile on the ground.
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along X at z = 12 and -12; sides 2 and 3 run along Z at x = 12 and
            // -12.
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1 : -1;
            var wall = scene.CreateObject("Rim" + side).At(
                alongX ? new Vector3(0, 0.5f, sign * 12) : new Vector3(sign * 12, 0.5f, 0),
                scale: alongX ? new Vector3(24, 1, 0.4f) : new Vector3(0.4f, 1, 24));
            wall.AddBehaviour<BoxCollider>();
            var wr = wall.AddBehaviour<MeshRenderer>();
            wr.Mesh = Primitives.UnitCube;
            wr.Material = new Material(new Color(0.6f, 0.65f, 0.7f));
        }

        for (int i = 0; i < 24; i++)
        {
            // Integer division makes six layers of four, each 1.5 higher, with z cycling through
            // three rows. For i = 13 this gives x = -0.7, y = 6.5, z = -1.2.
            var at = new Vector3((i % 4 - 1.5f) * 1.4f, 2 + i / 4 * 1.5f, (i / 4 % 3 - 1) * 1.2f);
            // Remainders give varied tilts without random numbers, so each run starts from the
            // same pile; i = 13 gives (41, 17, 23).
            AddBox(scene, at, new Vector3(i * 17 % 45, i * 29 % 90, i * 11 % 30), i);
        }

        scene.CreateObject("Dropper").AddBehaviour<BoxDropper>();
    }

    internal static SceneObject AddBox(Scene scene, Vector3 at, Vector3 euler, int index)
    {
        var box = scene.CreateObject("Box" + index).At(at, euler);
        box.AddBehaviour<BoxCollider>();
        box.AddBehaviour<Rigidbody>();
        var r = box.AddBehaviour<MeshRenderer>();
        r.Mesh = Primitives.UnitCube;
        // The colour wraps round the palette of five, so index 102 takes entry 2. The index must
        // not be negative.
        r.Material = new Material(Palette[index % Palette.Length]);
        return box;
    }

    /// <summary>Drops a box above the ground point under the pointer when the pointer goes down.</summary>
    sealed class BoxDropper : Behaviour
    {
        int _dropped;

        protected override void Update()
        {
            if (!Input.GetPointerDown()) return;
            var cam = Runtime.MainCamera;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            // The ray's hit must be the ground itself, so a click on a box or a rim drops nothing.
            if (!Runtime.Physics.Raycast(ray, out var hit, 500) || !hit.SceneObject.CompareTag("Ground")) return;
            int n = _dropped++;
            // The offset of 100 keeps names apart from the starting boxes, 0 to 23. The third
            // click has n = 2: Box102, tilted (46, 74, 0), 6 above the hit.
            AddBox(SceneObject.Scene!, hit.Point + new Vector3(0, 6, 0), new Vector3(n * 23 % 60, n * 37 % 90, 0), 100 + n);
            Runtime.Log.Write($"physics sandbox: box dropped at {hit.Point}");
        }
    }
}
