using System.Numerics;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// The window's two HUD bands, in pixels: the top one holds the coins, the gear, the store button, the level strip, the
/// level number and the skip button; the bottom one the ad banner and, above it, the call to action or the path warning.
/// Between them lies the board, which the game camera frames there, so no widget covers it at any window shape.
/// </summary>
public static class ScreenBands
{
    /// <summary>Design units of the HUD column (see <see cref="HudFit"/>) the top band takes.</summary>
    public const float TopDesign = 290f;
    /// <summary>The tallest thing that stands in the bottom band above the banner, in design units.</summary>
    public const float AboveBannerDesign = 200f;
    const float GapDesign = 16f;

    /// <summary>Pixels per design unit of the HUD column in a window of <paramref name="screen"/> pixels.</summary>
    public static float ColumnScale(Vector2 screen)
    {
        float canvas = Canvas.ScaleFor(screen, Canvas.DefaultReferenceResolution, 0.5f);
        return canvas * HudFit.ScaleFor(screen / canvas);
    }

    /// <summary>Pixels the banner takes at the bottom edge.</summary>
    public static float BannerPixels(Vector2 screen) => AdBannerView.Height * Canvas.ScaleFor(screen, Canvas.DefaultReferenceResolution, 0.5f);

    /// <summary>Where a widget of the bottom band stands, in design units from the column's bottom: just above the banner.</summary>
    public static float AboveBanner(Vector2 screen) => BannerPixels(screen) / ColumnScale(screen) + GapDesign;

    /// <summary>Design units a widget docked at the side of a wide window may take, from the window's edge.</summary>
    public const float DockDesign = 700f;
    /// <summary>The margin of a docked widget from the window's edge, in design units.</summary>
    public const float DockMargin = 30f;
    /// <summary>The top band of a wide window: only a margin, its widgets docked at the sides.</summary>
    const float WideTopDesign = 40f;

    /// <summary>Design units between the HUD column's edge and the window's edge, on each side.</summary>
    public static float SideGapDesign(Vector2 screen) => MathF.Max(0, (screen.X / ColumnScale(screen) - HudFit.DesignSize.X) / 2);

    /// <summary>
    /// A window wide enough that the top band's widgets and the call to action stand in the side gaps beside the board,
    /// so the board takes the window's height less only the banner.
    /// </summary>
    public static bool IsWide(Vector2 screen) => SideGapDesign(screen) >= DockDesign + DockMargin;

    public static float TopPixels(Vector2 screen) => (IsWide(screen) ? WideTopDesign : TopDesign) * ColumnScale(screen);

    public static float BottomPixels(Vector2 screen) =>
        (AboveBanner(screen) + (IsWide(screen) ? 0 : AboveBannerDesign + GapDesign)) * ColumnScale(screen);

    /// <summary>Pixels kept free at each side for the docked widgets, 0 in a narrow window.</summary>
    public static float DockPixels(Vector2 screen) => IsWide(screen) ? (DockDesign + DockMargin + GapDesign) * ColumnScale(screen) : 0;
}

/// <summary>
/// Moves a widget of the HUD column to the left side gap in a wide window (see <see cref="ScreenBands.IsWide"/>) and
/// back to its own place in a narrow one. Its height and, with <see cref="keepY"/>, its vertical place stay as set.
/// </summary>
public sealed class WideDock : Behaviour
{
    /// <summary>Where it docks: the anchor on the column's left edge side, and its y from that anchor.</summary>
    public Vector2 anchor = new(0, 1);
    public float y;
    /// <summary>Another behaviour sets the vertical place (<see cref="KeepAboveBanner"/>).</summary>
    public bool keepY;
    public float width = ScreenBands.DockDesign;

    (Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size)? _own;

    public bool Docked { get; private set; }

    protected override void LateUpdate()
    {
        var rect = UiRect.Of(SceneObject);
        _own ??= (rect.AnchorMin, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        var own = _own.Value;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        Docked = ScreenBands.IsWide(screen);
        Vector2 a, pivot, pos, size;
        if (Docked)
        {
            a = anchor;
            pivot = new Vector2(0, anchor.Y);
            pos = new Vector2(-ScreenBands.SideGapDesign(screen) + ScreenBands.DockMargin, keepY ? rect.AnchoredPosition.Y : y);
            size = new Vector2(width, own.Size.Y);
        }
        else
        {
            (a, pivot, pos, size) = own;
            if (keepY) pos.Y = rect.AnchoredPosition.Y;
        }
        if (rect.AnchorMin != a || rect.AnchorMax != a || rect.Pivot != pivot || rect.AnchoredPosition != pos || rect.SizeDelta != size)
            rect.Place(a, pos, size, pivot);
    }
}

/// <summary>Keeps a bottom-anchored widget of the HUD column just above the ad banner at any window shape.</summary>
public sealed class KeepAboveBanner : Behaviour
{
    public float extra;

    protected override void LateUpdate()
    {
        var rect = UiRect.Of(SceneObject);
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        var want = new Vector2(rect.AnchoredPosition.X, ScreenBands.AboveBanner(screen) + extra);
        if (rect.AnchoredPosition != want) rect.AnchoredPosition = want;
    }
}
