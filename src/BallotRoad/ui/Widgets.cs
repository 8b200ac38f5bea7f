using System.Numerics;
using Platform;

namespace BallotRoad.Ui;

/// <summary>
/// The small widget shapes every screen is made of. Pictures and labels made here let the pointer through unless a
/// helper says otherwise; sizes are canvas units.
/// </summary>
public static class Widgets
{
    /// <summary>A panel filling its parent that draws nothing and catches no pointer.</summary>
    public static UiRect Group(Transform parent, string name) => UiRect.Create(parent, name).Fill();

    /// <summary>A fixed-size widget anchored at one point of its parent.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Behaviour
    {
        UiRect.Of(widget.SceneObject).Place(anchor, position, size, pivot);
        return widget;
    }

    /// <summary>A picture of <paramref name="size"/>; a painted sprite keeps its aspect, a plain or rounded fill stretches.</summary>
    public static Image Pic(Transform parent, string name, Texture2D? sprite, Vector2 size, Color? color = null)
    {
        var i = Image.Create(parent, name, color ?? Color.White, sprite);
        i.RaycastTarget = false;
        i.Rect.SizeDelta = size;
        i.PreserveAspect = sprite != null && sprite != Sprites.RoundedRect;
        return i;
    }

    /// <summary>A tinted sprite that keeps its aspect, left at its default size for <see cref="At"/> to place.</summary>
    public static Image Icon(Transform parent, string name, Texture2D sprite, Color color)
    {
        var i = Image.Create(parent, name, color, sprite);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>A label; with an outline it also gets a drop shadow <paramref name="drop"/> outlines deep. Colours left
    /// null keep the label's own.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        float outline = 0, Color? outlineColor = null, Color? shadowColor = null, float drop = 1.1f)
    {
        var l = Label.Create(parent, name, text, size, color, align);
        if (outline > 0) l.Outlined(outline, outlineColor).Shadowed(new Vector2(0, -outline * drop), shadowColor);
        return l;
    }

    /// <summary>The HUD's label: outlined in <see cref="Palette.Ink"/> over a soft shadow.</summary>
    public static Label InkText(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0) =>
        Text(parent, name, text, size, color, align, outline, Palette.Ink, Palette.TextShadow);

    /// <summary>The soft shadow under a card, spilling past its parent's edges (left, bottom, right, top).</summary>
    public static Image Shadow(Transform parent, string name = "shadow", float alpha = 0.4f, float sliceScale = 1.1f, Vector4? spill = null)
    {
        var m = spill ?? new Vector4(36, 50, 36, 22);
        var s = Pic(parent, name, Sprites.SoftShadow, Vector2.Zero, new Color(0, 0, 0, alpha));
        s.Type = ImageType.Sliced; s.SliceBorder = Sprites.SoftShadowBorder; s.SliceScale = sliceScale;
        s.PreserveAspect = false;
        s.Rect.Fill(-m.X, -m.Y, -m.Z, -m.W);
        return s;
    }

    /// <summary>A card on <paramref name="root"/>: the shadow, then a rounded fill over the whole rectangle.</summary>
    public static Image Card(Transform root, Color color, float radius, bool catchPointer = false, string name = "background")
    {
        Shadow(root);
        var bg = Image.Create(root, name, color).Rounded(radius);
        bg.RaycastTarget = catchPointer;
        bg.Rect.Fill();
        return bg;
    }

    /// <summary>A rounded outline filling its parent, its corners of <paramref name="radius"/>.</summary>
    public static Image Rim(Transform parent, string name, Color color, float radius)
    {
        var rim = Pic(parent, name, Sprites.RoundedFrame, Vector2.Zero, color);
        rim.Type = ImageType.Sliced; rim.SliceBorder = Sprites.RoundedRectBorder; rim.SliceScale = radius / Sprites.RoundedRectRadius;
        rim.Rect.Fill();
        return rim;
    }

    /// <summary>A clear widget that only catches the pointer (a modal panel's floor).</summary>
    public static Image Blocker(Transform parent, string name)
    {
        var i = Image.Create(parent, name, Palette.Clear);
        i.Rect.Fill();
        return i;
    }

    /// <summary>A rounded button with an icon at one end and a centred caption; it tints and shrinks while pressed.</summary>
    public static Button PillButton(Transform parent, string name, string caption, Texture2D icon, Color color, Vector2 size, float fontSize, bool iconRight = false)
    {
        var b = Shaded(parent, name, color, size, fontSize, size.Y * 0.42f, 0.25f);
        float iconSize = size.Y * 0.56f, inset = size.Y * 0.32f;
        var i = Pic(b.Transform, "icon", icon, new Vector2(iconSize));
        i.Rect.Place(new Vector2(iconRight ? 1 : 0, 0.5f), new Vector2(iconRight ? -inset : inset, 0), new Vector2(iconSize), new Vector2(iconRight ? 1 : 0, 0.5f));
        var l = InkText(b.Transform, "Caption", caption, fontSize, Color.White, TextAnchor.MiddleCenter, fontSize * 0.07f);
        float pad = inset + iconSize;
        l.Rect.Fill(iconRight ? 24 : pad, 4, iconRight ? pad : 24, 0);
        l.AutoSize = true;
        l.MinFontSize = fontSize * 0.5f;
        return b;
    }

    /// <summary>A coloured button with an icon at its left and a left-aligned label beside it; returns both.</summary>
    public static (Button Button, Label Label) IconButton(Transform parent, string name, Texture2D icon, string text, Color color, Vector2 size, float fontSize = 60)
    {
        var b = Shaded(parent, name, color, size, fontSize, 40, 0.22f);
        float iconSize = size.Y * 0.52f, inset = size.Y * 0.3f;
        Icon(b.Transform, "Icon", icon, Color.White).At(new Vector2(0, 0.5f), new Vector2(inset, 0), new Vector2(iconSize), new Vector2(0, 0.5f));
        var l = Text(b.Transform, "Caption", text, fontSize, Color.White, TextAnchor.MiddleLeft, fontSize * 0.06f);
        l.Rect.Fill(inset + iconSize + 20, 0, 24, 0);
        l.AutoSize = true;
        l.MinFontSize = fontSize * 0.5f;
        return (b, l);
    }

    /// <summary>A round button showing only an icon, turned by <paramref name="iconTurn"/> degrees.</summary>
    public static Button Round(Transform parent, string name, Texture2D icon, Color color, float size, float iconTurn = 0)
    {
        var b = Button.CreateIcon(parent, name, icon, color, size);
        if (iconTurn != 0) b.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, iconTurn);
        return b;
    }

    /// <summary>Text cut to at most <paramref name="maxLines"/> lines of <paramref name="width"/>; the last line ends
    /// in an ellipsis when words are left over.</summary>
    public static string Clip(UiFont font, string text, float size, float width, int maxLines)
    {
        var lines = new List<string>();
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        int i = 0;
        for (; i < words.Length; i++)
        {
            var longer = line.Length == 0 ? words[i] : line + " " + words[i];
            if (font.MeasureWidth(longer, size) <= width || line.Length == 0) { line = longer; continue; }
            lines.Add(line);
            line = words[i];
            if (lines.Count == maxLines) break;
        }
        if (lines.Count < maxLines && line.Length > 0) { lines.Add(line); line = ""; i = words.Length; }
        if (i < words.Length || line.Length > 0)
        {
            var last = lines[^1];
            while (last.Length > 1 && font.MeasureWidth(last + "...", size) > width) last = last[..^1];
            lines[^1] = last.TrimEnd() + "...";
        }
        return string.Join("\n", lines);
    }

    /// <summary>A caption-less button whose fill darkens by <paramref name="darken"/> towards its bottom edge.</summary>
    static Button Shaded(Transform parent, string name, Color color, Vector2 size, float fontSize, float radius, float darken)
    {
        var b = Button.Create(parent, name, null, color, fontSize, radius);
        ((Image)b.TargetGraphic!).BottomColor = Color.Lerp(color, Color.Black, darken);
        b.Rect.SizeDelta = size;
        return b;
    }
}
