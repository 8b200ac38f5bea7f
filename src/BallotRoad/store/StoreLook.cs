/*
 * Gives store panels their colours and small factory methods for labels, icons, blockers and
 * buttons. Each factory creates its widget under the given parent and returns it, so calls chain
 * into At, which sets the rectangle and hands the same widget back. IconButton is composed from
 * Icon, Text and At. The class holds no state beyond its colour constants.
 */
using System.Numerics;
using BallotRoad.Platform;

namespace BallotRoad.Store;

/// <summary>The store's colours and the few widget shapes its panels are made of.</summary>
public static class StoreLook
{
    public static readonly Color Blue = Color.FromHex(0x2F7BF0), DeepBlue = Color.FromHex(0x1C5BC8), Green = Color.FromHex(0x27AE60),
        Orange = Color.FromHex(0xFF8A1E), Purple = Color.FromHex(0x8E4FE0), Gold = Color.FromHex(0xFFC93C), Red = Color.FromHex(0xE53935),
        Ink = Color.FromHex(0x1F2937), Grey = Color.FromHex(0x6B7280), Paper = Color.FromHex(0xF7F9FD), Tile = Color.FromHex(0xE3ECFB),
        Clear = new(1, 1, 1, 0);
    /// <summary>
    /// DotOn copies Blue when the class initialises, and static fields initialise in textual order,
    /// so this line must stay below Blue.
    /// </summary>
    public static readonly Color DotOn = Blue, DotOff = Color.FromHex(0xC5D3EA);

    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var l = Label.Create(parent, name, text, size, color, align);
        // The shadow falls 1.1 outlines below the text: an outline of 4 puts it at -4.4.
        if (outline > 0) l.Outlined(outline).Shadowed(new Vector2(0, -outline * 1.1f));
        return l;
    }

    /// <summary>A fixed-size widget rectangle anchored at one point of its parent.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Behaviour
    {
        UiRect.Of(widget.SceneObject).Place(anchor, position, size, pivot);
        return widget;
    }

    public static Image Icon(Transform parent, string name, Texture2D sprite, Color color)
    {
        var i = Image.Create(parent, name, color, sprite);
        i.PreserveAspect = true;
        // Icons ignore the pointer so that a press on one reaches the button beneath.
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>A clear widget that only catches the pointer (a modal panel's floor).</summary>
    public static Image Blocker(Transform parent, string name)
    {
        var i = Image.Create(parent, name, Clear);
        i.Rect.Fill();
        return i;
    }

    /// <summary>A coloured button with an icon at its left and a label beside it; returns the button and its label.</summary>
    public static (Button Button, Label Label) IconButton(Transform parent, string name, Texture2D icon, string text, Color color, Vector2 size, float fontSize = 60)
    {
        var b = Button.Create(parent, name, null, color, fontSize, 40);
        b.Rect.SizeDelta = size;
        if (b.TargetGraphic is Image bg) bg.BottomColor = Color.Lerp(color, Color.Black, 0.22f);
        // Spacing follows the height. At size.Y = 140 the icon is 72.8 wide and starts at 42, so
        // the caption starts at 42 + 72.8 + 20 = 134.8.
        float iconSize = size.Y * 0.52f;
        Icon(b.Transform, "Icon", icon, Color.White).At(new Vector2(0, 0.5f), new Vector2(size.Y * 0.3f, 0), new Vector2(iconSize), new Vector2(0, 0.5f));
        var l = Text(b.Transform, "Caption", text, fontSize, Color.White, TextAnchor.MiddleLeft, fontSize * 0.06f);
        l.Rect.Fill(size.Y * 0.3f + iconSize + 20, 0, 24, 0);
        l.AutoSize = true;
        l.MinFontSize = fontSize * 0.5f;
        return (b, l);
    }

    public static Button Round(Transform parent, string name, Texture2D icon, Color color, float size, float iconTurn = 0)
    {
        var b = Button.CreateIcon(parent, name, icon, color, size);
        // Relies on CreateIcon naming its child "Icon"; the turn is in degrees about z.
        if (iconTurn != 0) b.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, iconTurn);
        return b;
    }
}
