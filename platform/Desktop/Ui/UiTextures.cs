using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>GPU copies of library images for the UI, uploaded on first use and again when an image's version changes.</summary>
internal static class UiTextures
{
    private readonly record struct Entry(Texture2D Texture, int Version);

    private static readonly Dictionary<string, ImageData?> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<ImageData, Entry> s_textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>The named image, or null when the library has none by that name (reported once).</summary>
    public static ImageData? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_byName.TryGetValue(name, out var known)) return known;
        ImageData? img = null;
        try
        {
            img = ImageLibrary.Get(name);
        }
        catch (KeyNotFoundException)
        {
            // Reported below; looked up once per name, so this costs nothing per frame.
        }
        catch (Exception e)
        {
            DesktopLog.Log?.Error($"UI image '{name}' couldn't be drawn: {e.Message}");
        }
        if (img is null) DesktopLog.Log?.Info($"UI image '{name}' is not in the image library; a plain shape stands in");
        s_byName[name] = img;
        return img;
    }

    /// <summary>The image's texture, uploaded if it is new or has changed.</summary>
    public static unsafe bool TryGet(ImageData img, out Texture2D texture)
    {
        if (s_textures.TryGetValue(img, out var e) && e.Version == img.Version)
        {
            texture = e.Texture;
            return texture.Id != 0;
        }
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        texture = default;
        if (img.Width <= 0 || img.Height <= 0 || img.Rgba.Length < img.Width * img.Height * 4)
        {
            s_textures[img] = new Entry(default, img.Version);
            return false;
        }
        fixed (byte* p = img.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = img.Width,
                Height = img.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id != 0)
        {
            // Sheets are drawn much smaller than they are made: mipmaps keep them smooth.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        s_textures[img] = new Entry(texture, img.Version);
        return texture.Id != 0;
    }

    /// <summary>Frees every uploaded texture.</summary>
    public static void Unload()
    {
        foreach (var e in s_textures.Values)
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        s_textures.Clear();
        s_byName.Clear();
    }
}
