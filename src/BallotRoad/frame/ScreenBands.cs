using System.Numerics;
using BallotRoad.Platform;
using BallotRoad.Services;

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

    public static float TopPixels(Vector2 screen) => TopDesign * ColumnScale(screen);

    public static float BottomPixels(Vector2 screen) => (AboveBanner(screen) + AboveBannerDesign + GapDesign) * ColumnScale(screen);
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
