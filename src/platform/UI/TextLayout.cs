namespace Platform;

/// <summary>Text broken into lines at one size: the same arithmetic measures headless and draws in the window.</summary>
public sealed class TextLayout
{
    TextLayout(string[] lines, float[] widths, float size, float lineHeight)
    {
        Lines = lines; Widths = widths; Size = size; LineHeight = lineHeight;
        Width = widths.Length == 0 ? 0 : widths.Max();
        Height = lines.Length == 0 ? 0 : size + (lines.Length - 1) * lineHeight;
    }

    public IReadOnlyList<string> Lines { get; }
    public IReadOnlyList<float> Widths { get; }
    /// <summary>The size the text is set at (after any shrinking to fit).</summary>
    public float Size { get; }
    /// <summary>Distance from one line's top to the next.</summary>
    public float LineHeight { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Breaks at explicit line feeds and, when <paramref name="wrapWidth"/> is finite, between words;
    /// a word longer than a whole line breaks between characters.</summary>
    public static TextLayout Build(UiFont font, string text, float size, float wrapWidth = float.PositiveInfinity, float characterSpacing = 0, float lineSpacing = 1)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(wrapWidth) || font.MeasureWidth(paragraph, size, characterSpacing) <= wrapWidth)
            {
                lines.Add(paragraph);
                widths.Add(font.MeasureWidth(paragraph, size, characterSpacing));
                continue;
            }
            Wrap(font, paragraph, size, wrapWidth, characterSpacing, lines, widths);
        }
        return new TextLayout(lines.ToArray(), widths.ToArray(), size, size * lineSpacing);
    }

    static void Wrap(UiFont font, string paragraph, float size, float wrapWidth, float spacing, List<string> lines, List<float> widths)
    {
        string current = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (font.MeasureWidth(candidate, size, spacing) <= wrapWidth) { current = candidate; continue; }
            if (current.Length > 0) { Emit(current); current = ""; }
            if (font.MeasureWidth(word, size, spacing) <= wrapWidth) { current = word; continue; }
            // A word wider than a line: as many characters as fit, then the rest on the next line.
            int start = 0;
            for (int i = 1; i <= word.Length; i++)
            {
                if (font.MeasureWidth(word.AsSpan(start, i - start), size, spacing) > wrapWidth && i - 1 > start)
                {
                    Emit(word[start..(i - 1)]);
                    start = i - 1;
                }
            }
            current = word[start..];
        }
        Emit(current);

        void Emit(string line)
        {
            lines.Add(line);
            widths.Add(font.MeasureWidth(line, size, spacing));
        }
    }

    /// <summary>The largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> whose layout fits the box.</summary>
    public static TextLayout Fit(UiFont font, string text, float minSize, float maxSize, float boxWidth, float boxHeight, bool wrap, float characterSpacing = 0, float lineSpacing = 1)
    {
        TextLayout At(float s) => Build(font, text, s, wrap ? boxWidth : float.PositiveInfinity, characterSpacing * s / MathF.Max(1e-4f, maxSize), lineSpacing);
        bool Fits(TextLayout l) => l.Width <= boxWidth + 0.01f && l.Height <= boxHeight + 0.01f;
        var best = At(maxSize);
        if (Fits(best) || minSize >= maxSize) return best;
        var lo = At(minSize);
        if (!Fits(lo)) return lo;
        float a = minSize, b = maxSize;
        best = lo;
        for (int i = 0; i < 12 && b - a > 0.25f; i++)
        {
            float m = (a + b) * 0.5f;
            var l = At(m);
            if (Fits(l)) { best = l; a = m; } else b = m;
        }
        return best;
    }
}
