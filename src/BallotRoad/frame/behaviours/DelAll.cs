using Platform;

namespace BallotRoad.Frame;

/// <summary>A scene that holds this resets all progress each time it loads: every preference and the save file.</summary>
public sealed class DelAll : Behaviour
{
    protected override void Start() => DeleteAll();

    public void DeleteAll()
    {
        Runtime.Prefs.DeleteAll();
        SaveGuard.For(Runtime).Write(s => s.DeleteFile());
    }
}
