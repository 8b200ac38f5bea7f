using System.Numerics;

namespace Platform;

/// <summary>
/// What a motion writes for one moment: offsets of rig parts from their rest pose, plus one move and turn of the whole
/// figure about its origin (its feet). Rotations are Euler degrees in the part's parent space: x pitches (a positive
/// value tips an upright part forward, a hanging one backward), y turns (positive toward +x), z rolls (positive toward -x).
/// Offsets on one part add up. Parts the rig lacks are skipped, so one motion serves figures with fewer parts.
/// </summary>
public sealed class Pose
{
    internal readonly Vector3[] Pos;
    internal readonly Quaternion[] Rot;
    internal readonly Vector3[] Scl;
    internal readonly byte[] Flags;
    internal Vector3 WholePos;
    internal Quaternion WholeRot = Quaternion.Identity;
    internal bool WholeUsed;
    /// <summary>Only which channels a motion moves is kept, not by how much: what a tick needs to know when nobody
    /// looks at the figure before the next one.</summary>
    internal bool FlagsOnly;

    internal Pose(Rig rig)
    {
        Rig = rig;
        int n = rig.Count;
        Pos = new Vector3[n]; Rot = new Quaternion[n]; Scl = new Vector3[n]; Flags = new byte[n];
        Clear();
    }

    public Rig Rig { get; }

    /// <summary>The index of a part, or -1 when the rig has none by that name.</summary>
    public int Part(string name) => Rig.IndexOf(name);
    /// <summary>The named part, or the animator's own object when there is none (props animated on themselves).</summary>
    public int PartOrSelf(string name) { int i = Rig.IndexOf(name); return i >= 0 ? i : Rig.Self; }
    public bool Has(string name) => Rig.IndexOf(name) >= 0;
    public Vector3 SizeOf(int part) => part >= 0 ? Rig.SizeOf(part) : Vector3.One;

    public void Move(string part, Vector3 delta) => Move(Part(part), delta);
    public void Move(int part, Vector3 delta)
    {
        if (part < 0) return;
        if (!FlagsOnly) Pos[part] += delta;
        Flags[part] |= Rig.PositionChannel;
    }

    public void Rotate(string part, float pitch, float yaw, float roll) => Rotate(Part(part), pitch, yaw, roll);
    public void Rotate(int part, float pitch, float yaw, float roll)
    {
        if (part < 0) return;
        if (!FlagsOnly) Rot[part] = Quaternion.Normalize(Rotations.Euler(pitch, yaw, roll) * Rot[part]);
        Flags[part] |= Rig.RotationChannel;
    }

    public void Scale(string part, Vector3 factor) => Scale(Part(part), factor);
    public void Scale(int part, Vector3 factor)
    {
        if (part < 0) return;
        if (!FlagsOnly) Scl[part] *= factor;
        Flags[part] |= Rig.ScaleChannel;
    }

    public void MoveWhole(Vector3 delta)
    {
        if (!FlagsOnly) WholePos += delta;
        WholeUsed = true;
    }

    public void RotateWhole(float pitch, float yaw, float roll)
    {
        if (!FlagsOnly) WholeRot = Quaternion.Normalize(Rotations.Euler(pitch, yaw, roll) * WholeRot);
        WholeUsed = true;
    }

    /// <summary>Adds <paramref name="other"/>'s channels to this pose's, as a blend of the two would have them.</summary>
    internal void AddFlags(Pose other)
    {
        if (other.Rig != Rig) return;
        for (int i = 0; i < Flags.Length; i++) Flags[i] |= other.Flags[i];
        WholeUsed |= other.WholeUsed;
    }

    internal void Clear()
    {
        Array.Clear(Pos);
        Array.Fill(Rot, Quaternion.Identity);
        Array.Fill(Scl, Vector3.One);
        Array.Clear(Flags);
        WholePos = Vector3.Zero; WholeRot = Quaternion.Identity; WholeUsed = false;
    }

    internal void CopyFrom(Pose other)
    {
        if (other.Rig != Rig) { Clear(); return; }
        Array.Copy(other.Pos, Pos, Pos.Length);
        Array.Copy(other.Rot, Rot, Rot.Length);
        Array.Copy(other.Scl, Scl, Scl.Length);
        Array.Copy(other.Flags, Flags, Flags.Length);
        WholePos = other.WholePos; WholeRot = other.WholeRot; WholeUsed = other.WholeUsed;
    }

    /// <summary><paramref name="into"/> = <paramref name="from"/> weighed 1 - t against <paramref name="to"/> weighed t.</summary>
    internal static void Blend(Pose from, Pose to, float t, Pose into)
    {
        t = MathX.Clamp01(t);
        for (int i = 0; i < into.Pos.Length; i++)
        {
            into.Pos[i] = Vector3.Lerp(from.Pos[i], to.Pos[i], t);
            into.Rot[i] = Quaternion.Slerp(from.Rot[i], to.Rot[i], t);
            into.Scl[i] = Vector3.Lerp(from.Scl[i], to.Scl[i], t);
            into.Flags[i] = (byte)(from.Flags[i] | to.Flags[i]);
        }
        into.WholePos = Vector3.Lerp(from.WholePos, to.WholePos, t);
        into.WholeRot = Quaternion.Slerp(from.WholeRot, to.WholeRot, t);
        into.WholeUsed = from.WholeUsed || to.WholeUsed;
    }
}
