/*
 * Builds the banner's widgets once, on a canvas of their own under the given owner, and leaves
 * them hidden until Show. A caller then passes Animate a running time in seconds, and both the
 * copy line and the coin's width are worked out from that number alone, so the view keeps no
 * timer. A press on the panel goes straight to the callback given at construction.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Services;

/// <summary>The built-in network's banner: a small strip at the bottom edge of the window, its line of copy changing
/// every few seconds. It takes the pointer only over itself.</summary>
public sealed class AdBannerView
{
    /// <summary>Canvas units the banner takes at the bottom edge; the HUD keeps its buttons above this.</summary>
    public const float Height = 100f;
    public const float Width = 720f;
    /// <summary>
    /// With three lines at 4 seconds each, the copy repeats after 12 seconds.
    /// </summary>
    const float LineSeconds = 4f;
    static readonly string[] Lines = ["Road Rush Tycoon \u2013 play free!", "Vote Counter Pro \u2013 count faster", "Paint Your Road \u2013 50 new colours"];

    readonly Label _line;
    readonly UiRect _coin;

    public AdBannerView(SceneObject owner, int sortOrder, BannerPosition position, Action onClick)
    {
        var canvasObject = SceneObject.Create("Ad Banner", owner);
        Canvas = canvasObject.AddBehaviour<Canvas>();
        Canvas.SortOrder = sortOrder;
        // Used as both anchor and pivot, so the panel sits flush against its edge; a position
        // other than Top lands at the bottom.
        float edgeY = position == BannerPosition.Top ? 1 : 0;
        var panel = Image.Create(canvasObject.Transform, "Banner", Color.White).Rounded(16);
        panel.Rect.Place(new Vector2(0.5f, edgeY), Vector2.Zero, new Vector2(Width, Height), new Vector2(0.5f, edgeY));
        Panel = panel.Rect;
        var button = panel.SceneObject.AddBehaviour<Button>();
        button.TargetGraphic = panel;
        button.Navigable = false;
        button.HighlightedScale = 1f;
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(onClick);

        var coin = Image.Create(panel.Transform, "Coin", Color.White, Icons.Coin);
        // The pictures on the panel ignore the pointer, so a press on them still reaches the
        // panel's button.
        coin.RaycastTarget = false;
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 70), new Vector2(0.5f));
        _coin = coin.Rect;
        _line = Label.Create(panel.Transform, "Copy", Lines[0], 36, Palette.Charcoal, TextAnchor.MiddleLeft);
        _line.AutoSize = true;
        // The left margin of 100 clears the coin, which ends at 85; the right margin of 200 clears
        // the OPEN plate, which reaches 184 in from that side.
        _line.Rect.Fill(100, 8, 200, 8);
        var open = Image.Create(panel.Transform, "Open", Palette.Azure).Rounded(20);
        open.RaycastTarget = false;
        open.Rect.Place(new Vector2(1, 0.5f), new Vector2(-54, 0), new Vector2(130, 64), new Vector2(1, 0.5f));
        Label.Create(open.Transform, "Text", "OPEN", 34, Color.White).Rect.Fill();
        var tag = Image.Create(panel.Transform, "Ad Tag", Palette.Sun).Rounded(8);
        tag.RaycastTarget = false;
        tag.Rect.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 28), new Vector2(1, 1));
        Label.Create(tag.Transform, "Text", "Ad", 22, Palette.Charcoal).Rect.Fill();

        canvasObject.SetActive(false);
    }

    public Canvas Canvas { get; }
    public UiRect Panel { get; }
    public bool IsVisible => Canvas.SceneObject.ActiveSelf;
    public string Copy => _line.Text;

    public void Show() => Canvas.SceneObject.SetActive(true);

    public void Animate(float t)
    {
        // At t = 9 the index is 2, the third line; at t = 12 it is 3 % 3 = 0 again. Time must not
        // run negative: from -4 down the index could fall below zero and throw.
        _line.Text = Lines[(int)(t / LineSeconds) % Lines.Length];
        // Narrowing and widening the coin looks like a spin; the floor of 0.2 keeps it from
        // vanishing when seen edge on.
        _coin.Transform.LocalScale = new Vector3(MathF.Max(0.2f, MathF.Abs(MathF.Cos(t * 2.4f))), 1, 1);
    }
}
