using System.Globalization;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Writes the level being played into a label ("LEVEL 3"), as the HUD controller last numbered it.</summary>
public sealed class LevelNumberLabel : Behaviour
{
    public UIController? ui;
    public Label? label;
    public string prefix = "LEVEL ";
    int _shown = -1;

    protected override void LateUpdate()
    {
        if (ui == null || label == null || ui.LevelNumber == _shown) return;
        _shown = ui.LevelNumber;
        label.Text = prefix + _shown.ToString(CultureInfo.InvariantCulture);
    }
}
