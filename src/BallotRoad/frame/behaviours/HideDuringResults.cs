using Platform;

namespace BallotRoad.Frame;

/// <summary>Hides the in-level widgets (skip button, level number) while a result panel of the same HUD is up.</summary>
public sealed class HideDuringResults : Behaviour
{
    public SceneObject? content;
    public SceneObject?[] results = [];

    protected override void LateUpdate()
    {
        if (content == null) return;
        bool any = false;
        foreach (var r in results) any |= r is { ActiveSelf: true };
        if (content.ActiveSelf == any) content.SetActive(!any);
    }
}
