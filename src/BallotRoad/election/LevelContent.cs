using System.Numerics;
using BallotRoad.Content;

namespace BallotRoad.Election;

/// <summary>
/// One election level scene as a designer writes it in content/levels/Election_N.json: the decoration around the
/// platforms and the five play sets. Positions are (x, z) on the level's ground, whose top face is at
/// <see cref="LevelFrame.GroundTop"/>; angles are degrees about the vertical axis, 0 facing +z (toward the goals).
/// </summary>
[ContentRecord("a level")]
public sealed class LevelContent
{
    public const int PlaySetCount = 5;

    public string Title { get; init; } = "";
    public DecorationData Decoration { get; init; } = new();
    /// <summary>How votes are sized by worth, and the worth range drawn on later levels.</summary>
    public VoteRange Votes { get; init; } = new();
    /// <summary>The player's car, units per second along the drawn road.</summary>
    public float PlayerSpeed { get; init; } = 10f;
    /// <summary>Where the camera rests at the finish (the scene object tagged "cam_finish").</summary>
    public float[]? CamFinish { get; init; }
    public List<PlaySetData>? PlaySets { get; init; }

    [ContentRecord("the decoration")]
    public sealed class DecorationData
    {
        /// <summary>"park", "city" or "beach": the colours and textures of the platforms and of the world below them.</summary>
        public string Theme { get; init; } = "park";
        public List<PropData> Props { get; init; } = new();
    }

    /// <summary>A piece of scenery: "tree", "bush", "palm", "building", "tower", "umbrella", "lamp", "billboard", "flags", "rock", "boat".</summary>
    [ContentRecord("a prop")]
    public sealed class PropData
    {
        public string Kind { get; init; } = "";
        public float X { get; init; }
        public float Z { get; init; }
        public float Yaw { get; init; }
        public float Scale { get; init; } = 1f;
        /// <summary>Words on a billboard.</summary>
        public string? Text { get; init; }
    }

    [ContentRecord("the vote range")]
    public sealed class VoteRange
    {
        /// <summary>Inclusive lowest worth drawn on later levels; the worth with <see cref="MinScale"/>.</summary>
        public int MinVotes { get; init; } = 1;
        /// <summary>Exclusive highest worth drawn on later levels; the worth with <see cref="MaxScale"/>.</summary>
        public int MaxVotes { get; init; } = 12;
        public float MinScale { get; init; } = 0.85f;
        public float MaxScale { get; init; } = 1.45f;
    }

    [ContentRecord("a play set")]
    public sealed class PlaySetData
    {
        /// <summary>A designer's note on what the set asks of the player.</summary>
        public string Name { get; init; } = "";
        public List<PlatformData>? Ground { get; init; }
        /// <summary>The start marker; the player's car waits on it, facing <see cref="Spot.Yaw"/>.</summary>
        public Spot? Start { get; init; }
        /// <summary>The goal zone the drawn road must reach.</summary>
        public Spot? Goal { get; init; }
        public EnemyData? Enemy { get; init; }
        public List<VoteSpot>? Votes { get; init; }
        public List<Spot>? Diamonds { get; init; }
        public List<SpectatorData>? Crowd { get; init; }
    }

    /// <summary>A ground block: centre, size along its own x (width) and z (depth), turned by yaw.</summary>
    [ContentRecord("a platform")]
    public sealed class PlatformData
    {
        public float X { get; init; }
        public float Z { get; init; }
        public float Width { get; init; }
        public float Depth { get; init; }
        public float Yaw { get; init; }
        /// <summary>"lawn", "plaza", "sand", "bridge" or "deck"; the theme picks the look when empty.</summary>
        public string Kind { get; init; } = "";

        /// <summary>True when (x, z) lies on this block, <paramref name="inset"/> in from its edges.</summary>
        public bool Contains(float x, float z, float inset = 0)
        {
            var local = ToLocal(x, z);
            return MathF.Abs(local.X) <= Width / 2 - inset && MathF.Abs(local.Y) <= Depth / 2 - inset;
        }

        Vector2 ToLocal(float x, float z)
        {
            float a = -Yaw * MathF.PI / 180f;
            float dx = x - X, dz = z - Z;
            // A yaw turns +z toward +x (clockwise seen from above); undo it.
            return new Vector2(dx * MathF.Cos(a) + dz * MathF.Sin(a), -dx * MathF.Sin(a) + dz * MathF.Cos(a));
        }

        public IEnumerable<Vector2> Corners()
        {
            float a = Yaw * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                float lx = u * Width / 2, lz = v * Depth / 2;
                yield return new Vector2(X + lx * c + lz * s, Z - lx * s + lz * c);
            }
        }
    }

    [ContentRecord("a place")]
    public sealed class Spot
    {
        public float X { get; init; }
        public float Z { get; init; }
        public float Yaw { get; init; }
    }

    [ContentRecord("a vote")]
    public sealed class VoteSpot
    {
        public float X { get; init; }
        public float Z { get; init; }
        /// <summary>How many votes the pickup is worth (up to level 15; later levels draw it).</summary>
        public int Worth { get; init; }
    }

    [ContentRecord("the enemy")]
    public sealed class EnemyData
    {
        /// <summary>Units per second along its road.</summary>
        public float Speed { get; init; }
        /// <summary>The rival's road, as [x, z] points from its start to its finish.</summary>
        public List<float[]>? Road { get; init; }
        /// <summary>The "enemy_finish" trigger; it must lie on the road.</summary>
        public Spot? Finish { get; init; }
    }

    [ContentRecord("a spectator")]
    public sealed class SpectatorData
    {
        public float X { get; init; }
        public float Z { get; init; }
        public float Yaw { get; init; }
        /// <summary>"blue" cheers for the player, "red" for the rival: the sign they hold and the cast they come from.</summary>
        public string Side { get; init; } = "blue";
        /// <summary>Which character of that side's cast.</summary>
        public int Look { get; init; }
    }
}
