/*
 * Checks which changes to a label alter the integer key that BakedLabels.KeyFor computes for its
 * picture. The test builds one key from a scaled and shifted matrix, then varies position, scale,
 * fill colour or glyphs through the Key helper and compares the arrays element by element.
 */
using System.Numerics;
using Platform;
using RlColor = Raylib_cs.Color;

namespace BallotRoad.Tests.Platform;

public class BakedLabelTests
{
    static readonly List<UiFont.GlyphQuad> Glyphs =
    [
        new(new Rect(0, 0, 10, 14), new Vector2(0, 0), new Vector2(0.1f, 0.2f)),
        new(new Rect(11, 0, 9, 14), new Vector2(0.1f, 0), new Vector2(0.2f, 0.2f)),
    ];

    static BakedLabels.Layer[] Layers(RlColor fill) => [new(new Vector2(1, 0), new RlColor(0, 0, 0, 200)), new(new Vector2(-1, 0), new RlColor(0, 0, 0, 200)), new(Vector2.Zero, fill)];

    static int[] Key(Matrix3x2 m, RlColor fill, List<UiFont.GlyphQuad>? glyphs = null) =>
        BakedLabels.KeyFor(7, m, glyphs ?? Glyphs, Layers(fill), out _)!;

    [Fact]
    public void A_label_moved_by_whole_pixels_keeps_its_picture_and_any_other_change_paints_a_new_one()
    {
        var white = new RlColor(255, 255, 255, 255);
        var at = Matrix3x2.CreateScale(1.5f) * Matrix3x2.CreateTranslation(100.25f, 40.5f);
        var key = Key(at, white);
        // The translation goes from (100.25, 40.5) to (137.25, 28.5). The fractions stay .25 and
        // .5, so the key must stay too.
        Assert.Equal(key, Key(at * Matrix3x2.CreateTranslation(37, -12), white));

        // Half a pixel turns the x fraction from .25 into .75.
        Assert.NotEqual(key, Key(at * Matrix3x2.CreateTranslation(0.5f, 0), white));
        Assert.NotEqual(key, Key(Matrix3x2.CreateScale(1.6f) * Matrix3x2.CreateTranslation(100.25f, 40.5f), white));
        Assert.NotEqual(key, Key(at, new RlColor(255, 255, 255, 128)));
        Assert.NotEqual(key, Key(at, white, [Glyphs[0], new(new Rect(11, 0, 9, 14), new Vector2(0.3f, 0), new Vector2(0.4f, 0.2f))]));
        Assert.NotEqual(key, Key(at, white, [Glyphs[0]]));
    }
}
