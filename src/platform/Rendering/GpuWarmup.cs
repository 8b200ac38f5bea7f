namespace Platform;

/// <summary>
/// GPU copies made before their first draw, so the frame that first shows them does not pay for the upload (about
/// 2 ms a picture with its mipmaps on a software GL). Window only: call on the main thread while the window is open.
/// </summary>
public static class GpuWarmup
{
    /// <summary>Uploads a UI picture as its first draw would; a picture already uploaded costs a lookup.</summary>
    public static void UploadPicture(Texture2D picture) => UiTextures.Get(picture);

    /// <summary>Builds a font's glyph atlas on the GPU as its first drawn text would.</summary>
    public static void BuildAtlas(UiFont font) => _ = font.Texture;
}
