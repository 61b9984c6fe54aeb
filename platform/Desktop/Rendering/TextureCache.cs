using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>GPU textures of image-library images, uploaded once per name (again when the image's version changes).</summary>
public static class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public ImageData? Source;
        public int Version;
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static Texture2D s_softDot;
    private static Texture2D s_white;
    private static Texture2D s_flatNormal;

    /// <summary>A round soft-edged dot: the stand-in for a missing particle or billboard texture.</summary>
    public static Texture2D SoftDot => s_softDot;

    /// <summary>A 1×1 white texture.</summary>
    public static Texture2D White => s_white;

    /// <summary>A 1×1 "straight up" normal map.</summary>
    public static Texture2D FlatNormal => s_flatNormal;

    /// <summary>Makes the built-in textures; needs the window's GL context.</summary>
    public static void Init()
    {
        var dot = new ImageData("soft_dot", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - r);
                a = a * a * (3f - 2f * a);
                int i = (y * 64 + x) * 4;
                dot.Rgba[i] = dot.Rgba[i + 1] = dot.Rgba[i + 2] = 255;
                dot.Rgba[i + 3] = (byte)(a * 255f);
            }
        s_softDot = Upload(dot, mipmaps: true);
        var white = new ImageData("white1", 1, 1);
        Array.Fill(white.Rgba, (byte)255);
        s_white = Upload(white, mipmaps: false);
        var flat = new ImageData("flat_normal", 1, 1);
        flat.Rgba[0] = 128; flat.Rgba[1] = 128; flat.Rgba[2] = 255; flat.Rgba[3] = 255;
        s_flatNormal = Upload(flat, mipmaps: false);
    }

    /// <summary>Uploads every plain (non-sheet) image of the library now, before the first frame. A texture made
    /// and mipmapped in the middle of a frame leaves Mesa's software rasteriser finishing all queued drawing
    /// whenever it is sampled later, on every frame after: about 30 ms of stall per frame once smoke is drawn.</summary>
    public static void UploadLibrary()
    {
        ImageLibrary.PreloadAll();
        var names = ImageLibrary.Names;
        for (int i = 0; i < names.Count; i++)
            if (ImageLibrary.Get(names[i]).Sprites.Count == 0) Get(names[i], s_white);
    }

    /// <summary>The texture of a named image, or the fallback when the library has no such image (one warning).</summary>
    public static Texture2D Get(string name, Texture2D fallback)
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        if (Entries.TryGetValue(name, out var e))
        {
            if (e.Source is null) return fallback;
            if (e.Source.Version != e.Version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(e.Source, mipmaps: true);
                e.Version = e.Source.Version;
            }
            return e.Texture;
        }
        e = new Entry();
        try
        {
            e.Source = ImageLibrary.Get(name);
            e.Texture = Upload(e.Source, mipmaps: e.Source.Sprites.Count == 0);
            e.Version = e.Source.Version;
        }
        catch (KeyNotFoundException)
        {
            DesktopLog.Log?.Error($"No image named '{name}': drawing a plain stand-in");
        }
        Entries[name] = e;
        return e.Source is null ? fallback : e.Texture;
    }

    /// <summary>Uploads an RGBA image as a texture (trilinear and repeating when mipmapped).</summary>
    public static unsafe Texture2D Upload(ImageData image, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = image.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps && image.Width > 1 && image.Height > 1)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    /// <summary>Frees every texture (before the window closes).</summary>
    public static void Unload()
    {
        foreach (var e in Entries.Values)
            if (e.Source is not null) Raylib.UnloadTexture(e.Texture);
        Entries.Clear();
        Raylib.UnloadTexture(s_softDot);
        Raylib.UnloadTexture(s_white);
        Raylib.UnloadTexture(s_flatNormal);
    }
}
