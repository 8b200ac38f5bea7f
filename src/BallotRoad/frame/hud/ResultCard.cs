/*
 * Makes the common frame of a result card and returns its root, so the caller can add content
 * under the title strip.
 */
using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Frame;

public static partial class HudBuilder
{
    /// <summary>A white card at the bottom of the column with a coloured title strip.</summary>
    static UiRect ResultCard(Transform parent, string name, Color header, Color headerDark, string title)
    {
        var root = UiRect.Create(parent, name).Place(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(980, 370), new Vector2(0.5f, 0));
        Card(root.Transform, Paper, 54);
        var strip = Pic(root.Transform, "header", null, Vector2.Zero, header);
        strip.Rounded(44);
        strip.BottomColor = headerDark;
        strip.Rect.Stretch(new Vector2(0, 1), new Vector2(1, 1), 16, 0, 16, 0);
        // Measured from the top edge, the offset of -16 and height of 100 put the strip 16 to 116
        // units below the card's top, leaving 370 - 116 = 254 under it. The -32 makes it 948 wide,
        // 16 in from each side.
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SizeDelta = new Vector2(-32, 100);
        strip.Rect.AnchoredPosition = new Vector2(0, -16);
        var t = InkText(strip.Transform, "title", title, 72, Color.White, outline: 5);
        t.OutlineColor = headerDark;
        t.Rect.Fill(20, 0, 20, 0);
        t.AutoSize = true;
        return root;
    }
}
