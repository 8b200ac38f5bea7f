using System.Numerics;
using BallotRoad.Blindfold;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The maze character on a tiled floor: the player's figure moved by the on-screen stick (or arrow keys and WASD,
/// Space jumps), an enemy running laps, and the eight victory dances in a row behind. Untouched for two seconds, the
/// player runs a figure of eight on its own, so a screenshot shows the run cycle.
/// </summary>
public static class MazeCharacterSandbox
{
    [Sandbox("maze-character", "the maze character running under the joystick, an enemy on laps and the victory dances")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 6.5f, -9));
        cam.Transform.LookAt(new Vector3(0, 0.8f, 1));
        cam.AddBehaviour<Camera>().FieldOfView = 50;
        scene.CreateObject("Sun").At(Vector3.Zero, new Vector3(50, 30, 0)).AddBehaviour<Light>();

        var floor = scene.CreateObject("Floor");
        var light = new Material(new Color(0.86f, 0.88f, 0.92f)) { Name = "tile light" };
        var dark = new Material(new Color(0.7f, 0.74f, 0.82f)) { Name = "tile dark" };
        var tile = Primitives.Plane(2, 2);
        for (int x = -12; x < 12; x++)
            for (int z = -8; z < 16; z++)
                floor.AddPart("tile", tile, ((x + z) & 1) == 0 ? light : dark, new Vector3(x * 2 + 1, 0, z * 2 + 1));
        var ground = SceneObject.Create("Ground", floor).At(new Vector3(0, -0.5f, 0));
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(48, 1, 48);

        var canvas = Canvas.Create(scene, "UI");
        var stick = Joystick.Create(canvas);

        var player = scene.CreateObject("Player").At(new Vector3(0, 0, 0));
        player.Tag = "Player";
        ThirdPersonCharacter.AddTo(player);
        MazeFigure.BuildPlayer(player, 0);
        var pilot = player.AddBehaviour<StickPilot>();
        pilot.Stick = stick;
        cam.AddBehaviour<Follow>().Target = player.Transform;

        var enemy = scene.CreateObject("Enemy").At(new Vector3(4, 0, 4));
        enemy.Tag = "Enemy";
        ThirdPersonCharacter.AddTo(enemy);
        MazeFigure.BuildEnemy(enemy, 0);
        enemy.AddBehaviour<Laps>().Centre = new Vector3(0, 0, 4);

        for (int i = 0; i < MazeFigure.DanceNames.Count; i++)
        {
            var dancer = scene.CreateObject(MazeFigure.DanceNames[i]).At(new Vector3((i - 3.5f) * 1.6f, 0, 10), new Vector3(0, 180, 0));
            MazeFigure.BuildPlayer(dancer, i).Dance(MazeFigure.DanceNames[i]);
        }
    }

    /// <summary>Stick or keys to a move in world axes; a figure of eight when left alone.</summary>
    sealed class StickPilot : Behaviour
    {
        public Joystick Stick = null!;
        ThirdPersonCharacter _tpc = null!;
        float _idle = 2f;

        protected override void Awake() => _tpc = GetBehaviour<ThirdPersonCharacter>()!;

        protected override void FixedUpdate()
        {
            var v = Stick.Value;
            _idle = v == Vector2.Zero ? _idle + Time.FixedDeltaTime : 0;
            var move = new Vector3(v.X, 0, v.Y);
            if (_idle >= 2f)
            {
                float t = Time.FixedTime * 0.5f;
                move = Vector3.Normalize(new Vector3(MathF.Cos(t), 0, MathF.Cos(2 * t) * 0.8f + 0.3f));
            }
            _tpc.Move(move, Input.GetKey(Key.C), Input.GetButton("Jump"));
        }
    }

    /// <summary>Runs circles round a centre, as a chasing enemy would run its path.</summary>
    sealed class Laps : Behaviour
    {
        public Vector3 Centre;
        ThirdPersonCharacter _tpc = null!;
        protected override void Awake() => _tpc = GetBehaviour<ThirdPersonCharacter>()!;

        protected override void FixedUpdate()
        {
            var off = Transform.Position - Centre;
            off.Y = 0;
            var tangent = Vector3.Normalize(new Vector3(-off.Z, 0, off.X) + Vector3.UnitX * 1e-4f);
            var inward = off.Length() > 4 ? -Vector3.Normalize(off) * 0.5f : Vector3.Zero;
            _tpc.Move(tangent * 0.6f + inward, false, false);
        }
    }

    /// <summary>Keeps the camera behind and above the player.</summary>
    sealed class Follow : Behaviour
    {
        public Transform Target = null!;
        Vector3 _offset;
        protected override void Start() => _offset = Transform.Position - Target.Position;
        protected override void LateUpdate() => Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + _offset, 1 - MathF.Exp(-5 * Time.DeltaTime));
    }
}
