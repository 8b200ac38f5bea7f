using Platform;

namespace BallotRoad.Store;

/// <summary>Keeps a scene object outside the UI (a 3D stage) shown exactly while this panel is shown.</summary>
public sealed class ShowWithPanel : Behaviour
{
    public SceneObject? target;

    protected override void OnEnable() => target?.SetActive(true);
    protected override void OnDisable() => target?.SetActive(false);
}

/// <summary>Hides what lies under a pop-up while it is up (the vote count's bars and numbers would show through its
/// clear window) and brings back what it hid when it closes.</summary>
public sealed class HideUnderPanel : Behaviour
{
    public SceneObject?[] targets = [];
    readonly List<SceneObject> _hidden = new();

    protected override void OnEnable()
    {
        foreach (var t in targets)
            if (t is { ActiveSelf: true } && !t.IsDestroyed) { t.SetActive(false); _hidden.Add(t); }
    }

    protected override void OnDisable()
    {
        foreach (var t in _hidden) if (!t.IsDestroyed) t.SetActive(true);
        _hidden.Clear();
    }
}
