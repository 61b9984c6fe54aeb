using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>The UI's images by name, drawn from the one texture cache the scene uses too.</summary>
internal static class UiTextures
{
    private static readonly Dictionary<string, ImageData?> s_byName = new(StringComparer.Ordinal);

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

    /// <summary>The image's texture, uploaded if it is new or has changed; with mipmaps once it is drawn smaller
    /// than its size (sprite sheets, icons, thumbnails), where they keep it smooth.</summary>
    public static bool TryGet(ImageData img, bool drawnSmaller, out Texture2D texture) =>
        TextureCache.TryGet(img, drawnSmaller, out texture);

    /// <summary>Forgets the names (the textures belong to the texture cache).</summary>
    public static void Unload() => s_byName.Clear();
}
