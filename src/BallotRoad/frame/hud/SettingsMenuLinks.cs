using BallotRoad.Services;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Buttons of the settings menu that lead out of it: the rating dialog.</summary>
public sealed class SettingsMenuLinks : Behaviour
{
    public Toggle? settings;

    public void OpenRating()
    {
        // The menu folds away so the dialog is not crowded by it.
        if (settings != null) settings.IsOn = false;
        GameRatingManager.Open(Runtime);
    }
}
