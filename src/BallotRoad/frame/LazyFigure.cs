using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// A character figure that builds its parts the first time its object is shown. Scenes hold one figure per character
/// (both cars, the result stage, the store) but show one at a time, so most are never built at all.
/// Add it before any Animator on the same object, so the animator finds the parts when it wakes.
/// </summary>
public sealed class LazyFigure : Behaviour
{
    public CharacterLook? look;
    /// <summary>Legs folded into a car seat, arms reaching for the wheel.</summary>
    public bool seated;
    /// <summary>Moved under the figure's head once it exists (a crown).</summary>
    public SceneObject? headAttachment;
    public Vector3 headAttachmentPosition;
    bool _built;

    public bool IsBuilt => _built;

    protected override void Awake() => EnsureBuilt();

    public void EnsureBuilt()
    {
        if (_built || look == null) return;
        _built = true;
        CharacterCatalog.BuildFigure(SceneObject, look);
        if (seated)
        {
            Transform.Find("legL")!.LocalEulerAngles = new Vector3(-80, 0, 0);
            Transform.Find("legR")!.LocalEulerAngles = new Vector3(-80, 0, 0);
            Transform.Find("armL")!.LocalEulerAngles = new Vector3(-60, 0, 10);
            Transform.Find("armR")!.LocalEulerAngles = new Vector3(-60, 0, -10);
        }
        if (headAttachment != null && Transform.Find("head") is { } head)
        {
            headAttachment.Transform.SetParent(head, keepWorld: false);
            headAttachment.Transform.LocalPosition = headAttachmentPosition;
        }
        // An animator that woke first (a copy made from a template) binds to the parts now.
        GetBehaviour<Animator>()?.Rebind();
    }
}
