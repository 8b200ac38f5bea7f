using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Platform;

/// <summary>GPU copies of CPU textures for the UI and world text, uploaded on first draw and again when the pixels change,
/// premultiplied by their alpha as the UI blends. Smooth textures get mipmaps and trilinear filtering, so icons stay
/// clean when drawn small. Window only.</summary>
internal static class UiTextures
{
    sealed class Entry { public Raylib_cs.Texture2D Gpu; public int Version; }

    static readonly ConditionalWeakTable<Texture2D, Entry> Uploaded = new();

    public static unsafe Raylib_cs.Texture2D Get(Texture2D tex)
    {
        if (Uploaded.TryGetValue(tex, out var e))
        {
            if (e.Version == tex.Version) return e.Gpu;
            Raylib.UnloadTexture(e.Gpu);
            Uploaded.Remove(tex);
        }
        Raylib_cs.Texture2D gpu;
        var pixels = Premultiplied(tex.Pixels);
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Uploaded.Add(tex, new Entry { Gpu = gpu, Version = tex.Version });
        return gpu;
    }

    /// <summary>RGBA bytes with each colour scaled by its alpha (a copy; the texture's own pixels stay straight).</summary>
    internal static byte[] Premultiplied(byte[] rgba)
    {
        var outp = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            outp[i] = UiDraw.Premultiply(rgba[i], a);
            outp[i + 1] = UiDraw.Premultiply(rgba[i + 1], a);
            outp[i + 2] = UiDraw.Premultiply(rgba[i + 2], a);
            outp[i + 3] = (byte)a;
        }
        return outp;
    }
}
