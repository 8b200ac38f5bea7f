using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

/// <summary>
/// The settings menu's graphics quality row: LOW, MEDIUM and HIGH, the stored choice highlighted. A choice applies at
/// once; what only a new window can change (multisampling) is said to come at the next start.
/// </summary>
public sealed class QualityMenuRow : Behaviour
{
    static readonly string[] Captions = ["LOW", "MEDIUM", "HIGH"];
    static readonly Color Idle = Color.FromHex(0xA3AEBD);

    public QualitySettingsForGame? quality;
    public readonly Image?[] choices = new Image?[3];
    public Label? note;

    /// <summary>Quality value of the choice at <paramref name="index"/> (0 Low, 1 Medium, 2 High).</summary>
    public void Choose(int index)
    {
        quality?.SetQualityValue(index + QualitySettingsForGame.GRAPHICS_LOW);
        Refresh();
    }

    protected override void Start() => Refresh();

    void Refresh()
    {
        int stored = Runtime.Prefs.GetInt(QualitySettingsForGame.GameQualityKey, QualitySettingsForGame.GRAPHICS_MED);
        for (int i = 0; i < choices.Length; i++)
            if (choices[i] is { } c) c.Color = stored == i + QualitySettingsForGame.GRAPHICS_LOW ? PlayerBlue : Idle;
        if (note != null) note.Text = Runtime.Quality.NeedsNewWindow ? "SMOOTHER EDGES AT NEXT START" : "";
    }

    /// <summary>Builds the row (caption, three choices, the note) at <paramref name="y"/> below the panel's top.</summary>
    public static QualityMenuRow Build(Transform panel, float y)
    {
        var root = UiRect.Create(panel, "quality").Place(new Vector2(0, 1), new Vector2(26, y), new Vector2(390, 130), new Vector2(0, 1));
        // The menu outlives the boot scene's chooser; its own keeps the stored choice (applying it again changes nothing).
        var row = root.SceneObject.AddBehaviour<QualityMenuRow>();
        row.quality = root.SceneObject.AddBehaviour<QualitySettingsForGame>();
        var caption = InkText(root.Transform, "caption", "QUALITY", 40, Ink, TextAnchor.MiddleLeft);
        caption.Rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(390, 44), new Vector2(0, 1));
        for (int i = 0; i < Captions.Length; i++)
        {
            int index = i;
            var b = Button.Create(root.Transform, "quality" + Captions[i], Captions[i], Idle, 30, 22);
            b.Rect.Place(new Vector2(0, 1), new Vector2(i * 132, -48), new Vector2(124, 58), new Vector2(0, 1));
            b.OnClick.AddListener(() => row.Choose(index));
            row.choices[i] = (Image)b.TargetGraphic!;
        }
        row.note = InkText(root.Transform, "note", "", 24, Slate, TextAnchor.MiddleLeft);
        row.note.Rect.Place(new Vector2(0, 1), new Vector2(0, -108), new Vector2(390, 26), new Vector2(0, 1));
        return row;
    }
}
