using Raylib_cs;

namespace Platform;

/// <summary>
/// A font for labels and world text. The TTF's glyph metrics are read on the CPU (headless runs measure with them too);
/// the glyph atlas goes to the GPU, with mipmaps, the first time text is drawn. Without a TTF on the machine, raylib's
/// built-in font draws, and headless runs measure with approximate widths.
/// <para>Sizes are the height of a line box (ascent plus descent), in whatever units the caller draws in.</para>
/// </summary>
public sealed unsafe class UiFont
{
    /// <summary>Atlas size in pixels per line: large enough that big HUD numbers stay sharp, mipmapped for small text.</summary>
    public const int AtlasSize = 96;
    const int Padding = 6;

    static readonly Lazy<UiFont> BoldFont = new(() => Load(BoldCandidates()));
    static readonly Lazy<UiFont> RegularFont = new(() => Load(RegularCandidates()));

    public static UiFont Bold => BoldFont.Value;
    /// <summary>The bold TTF that <see cref="Bold"/> loads, found without loading it; null when only the built-in font exists.</summary>
    public static string? BoldFile => BoldCandidates().FirstOrDefault(File.Exists);
    public static UiFont Regular => RegularFont.Value;

    internal readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, Rectangle Atlas);

    readonly Dictionary<int, int> _index = new();
    Glyph[] _glyphs = [];
    GlyphInfo* _pending; // CPU glyph bitmaps kept until the atlas is built
    int _pendingCount;
    Raylib_cs.Texture2D _texture;
    bool _hasTexture, _approximate;

    UiFont(string? path) { FilePath = path; }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? FilePath { get; }
    public bool IsBuiltIn => FilePath == null;
    /// <summary>The size glyph metrics are stored at.</summary>
    public int BaseSize { get; private set; } = AtlasSize;
    /// <summary>Glyph padding in the atlas, in base-size pixels.</summary>
    internal int GlyphPadding { get; private set; } = Padding;

    /// <summary>Code points every font is loaded with: ASCII, Latin-1 and the few symbols the game writes.</summary>
    public static int[] CodePoints { get; } = BuildCodePoints();

    static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6]);
        return list.ToArray();
    }

    static IEnumerable<string> BoldCandidates() => Candidates(
        ["DejaVuSans-Bold.ttf"],
        ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts",
         "/usr/share/fonts/truetype", "/usr/local/share/fonts", "/Library/Fonts", "/opt/homebrew/share/fonts"],
        ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf", @"C:\Windows\Fonts\arialbd.ttf", @"C:\Windows\Fonts\segoeuib.ttf",
         "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"]);

    static IEnumerable<string> RegularCandidates() => Candidates(
        ["DejaVuSans.ttf"],
        ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts",
         "/usr/share/fonts/truetype", "/usr/local/share/fonts", "/Library/Fonts", "/opt/homebrew/share/fonts"],
        ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", @"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\segoeui.ttf",
         "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf"]);

    static IEnumerable<string> Candidates(string[] names, string[] folders, string[] fallbacks)
    {
        var roots = new List<string> { Path.Combine(AppContext.BaseDirectory, "content", "fonts") };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) { roots.Add(Path.Combine(home, ".local", "share", "fonts")); roots.Add(Path.Combine(home, "Library", "Fonts")); }
        roots.AddRange(folders);
        var windir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windir)) roots.Add(windir);
        foreach (var root in roots)
            foreach (var n in names) yield return Path.Combine(root, n);
        foreach (var f in fallbacks) yield return f;
    }

    static UiFont Load(IEnumerable<string> candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                var f = new UiFont(path);
                if (f.ReadTtf(path)) return f;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        }
        var builtIn = new UiFont(null);
        builtIn.UseApproximateMetrics();
        return builtIn;
    }

    bool ReadTtf(string path)
    {
        var data = File.ReadAllBytes(path);
        var cps = CodePoints;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return false;
        var list = new Glyph[cps.Length];
        for (int i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            list[i] = new Glyph(g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height, default);
            _index.TryAdd(g.Value, i);
        }
        _glyphs = list;
        _pending = glyphs;
        _pendingCount = cps.Length;
        return true;
    }

    /// <summary>Widths close to a bold sans face, for measuring without a font file or a window.</summary>
    void UseApproximateMetrics()
    {
        _approximate = true;
        BaseSize = AtlasSize;
        var cps = CodePoints;
        _glyphs = new Glyph[cps.Length];
        for (int i = 0; i < cps.Length; i++)
        {
            char ch = (char)cps[i];
            float em = ch switch
            {
                ' ' => 0.3f,
                'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.29f,
                'I' or 'f' or 't' or 'r' or '(' or ')' or '[' or ']' => 0.4f,
                'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.86f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.6f,
                _ => 0.55f,
            };
            _glyphs[i] = new Glyph(em * AtlasSize, 0, AtlasSize * 0.2f, em * AtlasSize, AtlasSize * 0.62f, default);
            _index.TryAdd(cps[i], i);
        }
    }

    internal bool TryGlyph(int codepoint, out Glyph glyph)
    {
        if (_index.TryGetValue(codepoint, out int i) || _index.TryGetValue('?', out i)) { glyph = _glyphs[i]; return true; }
        glyph = default;
        return false;
    }

    /// <summary>How far the pen moves past one character at a given size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!TryGlyph(codepoint, out var g)) return 0;
        float adv = g.Advance > 0 ? g.Advance : g.Width;
        return adv * size / BaseSize;
    }

    /// <summary>The width of one line of text: advances plus <paramref name="spacing"/> between characters.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        float w = 0;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            w += Advance(cp, size);
            n++;
        }
        return n > 1 ? w + spacing * (n - 1) : w;
    }

    internal static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; return char.ConvertToUtf32(c, s[i]); }
        return c;
    }

    /// <summary>The glyph atlas on the GPU, built on first use. Drawing only.</summary>
    internal Raylib_cs.Texture2D Texture
    {
        get
        {
            if (_hasTexture) return _texture;
            _hasTexture = true;
            if (_pending != null) BuildAtlas();
            else UseBuiltIn();
            return _texture;
        }
    }

    void BuildAtlas()
    {
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(_pending, &recs, _pendingCount, AtlasSize, Padding, 0);
        for (int i = 0; i < _pendingCount; i++)
        {
            var g = _glyphs[i];
            _glyphs[i] = g with { Atlas = recs[i], Width = recs[i].Width, Height = recs[i].Height };
        }
        // The UI blends premultiplied colour; the atlas comes white over its whole glyph boxes.
        Raylib.ImageAlphaPremultiply(ref atlas);
        _texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(_pending, _pendingCount);
        _pending = null;
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    void UseBuiltIn()
    {
        var f = Raylib.GetFontDefault();
        _index.Clear();
        _glyphs = new Glyph[f.GlyphCount];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            _glyphs[i] = new Glyph(g.AdvanceX, g.OffsetX, g.OffsetY, r.Width, r.Height, r);
            _index.TryAdd(g.Value, i);
        }
        BaseSize = f.BaseSize;
        GlyphPadding = f.GlyphPadding;
        _approximate = false;
        MetricsVersion++;
        // Raylib's own atlas is straight alpha and white over its whole glyph boxes; the UI blends premultiplied.
        var image = Raylib.LoadImageFromTexture(f.Texture);
        Raylib.ImageAlphaPremultiply(ref image);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    internal readonly record struct GlyphQuad(Rect Local, System.Numerics.Vector2 UvTopLeft, System.Numerics.Vector2 UvBottomRight);

    /// <summary>Quads for one line whose box has its top-left corner at (<paramref name="left"/>, <paramref name="top"/>), y up.
    /// Drawing only: the atlas must exist.</summary>
    internal void LineQuads(ReadOnlySpan<char> line, float size, float spacing, float left, float top, List<GlyphQuad> into)
    {
        var tex = Texture;
        float k = size / BaseSize, pad = GlyphPadding;
        float pen = left;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = CodepointAt(line, ref i);
            if (!TryGlyph(cp, out var g)) continue;
            if (cp != ' ' && g.Width > 0 && g.Height > 0)
            {
                float x0 = pen + (g.OffsetX - pad) * k, y1 = top - (g.OffsetY - pad) * k;
                float w = (g.Width + 2 * pad) * k, h = (g.Height + 2 * pad) * k;
                var uv0 = new System.Numerics.Vector2((g.Atlas.X - pad) / tex.Width, (g.Atlas.Y - pad) / tex.Height);
                var uv1 = new System.Numerics.Vector2((g.Atlas.X + g.Atlas.Width + pad) / tex.Width, (g.Atlas.Y + g.Atlas.Height + pad) / tex.Height);
                into.Add(new GlyphQuad(new Rect(x0, y1 - h, w, h), uv0, uv1));
            }
            pen += (g.Advance > 0 ? g.Advance : g.Width) * k + spacing;
        }
    }

    /// <summary>Grows when the glyph metrics change (the built-in font's real widths arrive with the window); layouts compare it.</summary>
    public int MetricsVersion { get; private set; }

    /// <summary>True while widths are estimates (no font file and no window yet).</summary>
    public bool IsApproximate => _approximate;

    public override string ToString() => FilePath == null ? "UiFont(built-in)" : $"UiFont({Path.GetFileName(FilePath)})";
}
