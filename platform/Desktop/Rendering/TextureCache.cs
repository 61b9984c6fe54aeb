using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The one set of GPU textures of the game's images, for the scene and the UI alike: each image is uploaded once
/// (again when its version changes), on its first draw at the latest. The library's images are drawn, with their
/// mipmap levels, off the main thread while the window opens (<see cref="Prepare"/>); what the first frame draws
/// is uploaded as it is drawn, and the rest a few at a time between later frames (<see cref="UploadPending"/>),
/// so a scene switch finds them ready.
/// </summary>
public static class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Mipmapped;
    }

    private sealed record Levels(int Version, byte[] Pixels, int Count);

    private static readonly Dictionary<ImageData, Entry> Entries = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, ImageData?> ByName = new(StringComparer.Ordinal);
    // Mipmap chains made ahead, by image; taken (and dropped) by the upload.
    private static readonly ConcurrentDictionary<ImageData, Lazy<Levels>> Chains = new(ReferenceEqualityComparer.Instance);
    private static Task? s_preparing;
    private static string[] s_pending = [];
    private static int s_nextPending;
    private static Texture2D s_softDot;
    private static Texture2D s_white;
    private static Texture2D s_flatNormal;

    /// <summary>A round soft-edged dot: the stand-in for a missing particle or billboard texture.</summary>
    public static Texture2D SoftDot => s_softDot;

    /// <summary>A plain white texture.</summary>
    public static Texture2D White => s_white;

    /// <summary>A plain "straight up" normal map.</summary>
    public static Texture2D FlatNormal => s_flatNormal;

    /// <summary>Starts drawing every library image and its mipmap levels on worker threads; needs no window.
    /// Calling it again while that runs does nothing.</summary>
    public static Task Prepare()
    {
        if (s_preparing is { IsCompleted: false } running) return running;
        var names = ImageLibrary.Names.ToArray();
        s_pending = names;
        s_nextPending = 0;
        s_preparing = Task.Run(() => Parallel.ForEach(Partitioner.Create(names, loadBalance: true), name =>
        {
            try { LevelsOf(ImageLibrary.Get(name)); }
            catch (Exception e)
            {
                // The draw that needs it reports it again; a start-up helper must not take the game down.
                DesktopLog.Log?.WriteToFileOnly($"image '{name}' could not be prepared: {e.Message}");
            }
        }));
        s_preparing.ContinueWith(static _ => StartTimeline.Mark("library images and their mipmaps drawn (worker)"), TaskScheduler.Default);
        return s_preparing;
    }

    /// <summary>The mipmap chain made ahead for an image and not yet uploaded (null when there is none).</summary>
    public static byte[]? PreparedChain(ImageData image) =>
        Chains.TryGetValue(image, out var levels) && levels.IsValueCreated && levels.Value.Version == image.Version ? levels.Value.Pixels : null;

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
        s_white = Plain("white", 255, 255, 255);
        s_flatNormal = Plain("flat_normal", 128, 128, 255);
    }

    // One colour, sampled as the library's images are (trilinear, repeating, with a level below): software OpenGL
    // compiles a shader again for every new combination of its textures' sampling, so a surface without an image
    // then shares the compiled shader of one with an image (about 300 ms at a first launch, with no shader cache).
    private static Texture2D Plain(string name, byte r, byte g, byte b)
    {
        var image = new ImageData(name, 2, 2);
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            image.Rgba[i] = r; image.Rgba[i + 1] = g; image.Rgba[i + 2] = b; image.Rgba[i + 3] = 255;
        }
        return Upload(image, mipmaps: true);
    }

    /// <summary>Uploads library images that no frame has drawn yet, one after another, until the time budget is
    /// spent; an image still being drawn is left for a later call. Call between frames (before the next frame's
    /// drawing starts). Returns how many are left.</summary>
    public static int UploadPending(double budgetMs)
    {
        if (s_nextPending >= s_pending.Length) return 0;
        long start = Stopwatch.GetTimestamp();
        while (s_nextPending < s_pending.Length)
        {
            string name = s_pending[s_nextPending];
            var image = Find(name, report: false);
            if (image is not null && !Entries.ContainsKey(image))
            {
                // Not ready yet: it comes first next time (or with its first draw, whichever is sooner).
                if (!Chains.TryGetValue(image, out var chain) || !chain.IsValueCreated) break;
                TryGet(image, mipmaps: image.Sprites.Count == 0, out _);
            }
            s_nextPending++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return s_pending.Length - s_nextPending;
    }

    /// <summary>The texture of a named library image (mipmapped, unless it is a sprite sheet), or the fallback when
    /// the library has no such image (one warning).</summary>
    public static Texture2D Get(string name, Texture2D fallback)
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        var image = Find(name, report: true);
        return image is not null && TryGet(image, mipmaps: image.Sprites.Count == 0, out var texture) ? texture : fallback;
    }

    /// <summary>The texture of an image (a library image or one made at run time, such as a thumbnail), uploaded
    /// if it is new or has changed; with mipmaps when asked for (an image drawn smaller than its size), which stay
    /// once made. False when the image holds no pixels.</summary>
    public static bool TryGet(ImageData image, bool mipmaps, out Texture2D texture)
    {
        if (Entries.TryGetValue(image, out var e) && e.Version == image.Version && (e.Mipmapped || !mipmaps))
        {
            texture = e.Texture;
            return texture.Id != 0;
        }
        if (e is null) Entries[image] = e = new Entry();
        else if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        // An image redrawn or asked for smaller keeps the levels it had.
        mipmaps |= e.Mipmapped;
        e.Version = image.Version;
        e.Mipmapped = mipmaps;
        e.Texture = image.Width > 0 && image.Height > 0 && image.Rgba.Length >= image.Width * image.Height * 4
            ? Upload(image, mipmaps)
            : default;
        texture = e.Texture;
        return texture.Id != 0;
    }

    /// <summary>The named library image, or null when there is none (reported once, when asked to).</summary>
    private static ImageData? Find(string name, bool report)
    {
        if (ByName.TryGetValue(name, out var known)) return known;
        ImageData? image = null;
        try { image = ImageLibrary.Get(name); }
        catch (KeyNotFoundException)
        {
            if (!report) return null;
            DesktopLog.Log?.Error($"No image named '{name}': drawing a plain stand-in");
        }
        catch (Exception ex)
        {
            if (!report) return null;
            DesktopLog.Log?.Error($"Image '{name}' couldn't be drawn: {ex.Message}");
        }
        ByName[name] = image;
        return image;
    }

    private static Levels LevelsOf(ImageData image)
    {
        var lazy = Chains.GetOrAdd(image, static img => new Lazy<Levels>(() => Make(img), LazyThreadSafetyMode.ExecutionAndPublication));
        var levels = lazy.Value;
        if (levels.Version == image.Version) return levels;
        // Redrawn since: the chain is made again, now.
        levels = Make(image);
        Chains[image] = new Lazy<Levels>(levels);
        return levels;
    }

    private static Levels Make(ImageData image)
    {
        int version = image.Version;
        return new Levels(version, MipChain.Build(image.Rgba, image.Width, image.Height, 4), MipChain.Levels(image.Width, image.Height));
    }

    /// <summary>Uploads an RGBA image as a texture: trilinear and repeating with its mipmap levels (made ahead on
    /// a worker, or now), else bilinear and clamped.</summary>
    public static unsafe Texture2D Upload(ImageData image, bool mipmaps)
    {
        Texture2D tex;
        mipmaps &= image.Width > 1 || image.Height > 1;
        byte[] pixels = image.Rgba;
        int count = 1;
        if (mipmaps)
        {
            var levels = LevelsOf(image);
            pixels = levels.Pixels;
            count = levels.Count;
            // Uploaded: the GPU holds them now.
            Chains.TryRemove(image, out _);
        }
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps)
        {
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
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        Entries.Clear();
        ByName.Clear();
        Chains.Clear();
        s_pending = [];
        s_nextPending = 0;
        Raylib.UnloadTexture(s_softDot);
        Raylib.UnloadTexture(s_white);
        Raylib.UnloadTexture(s_flatNormal);
    }
}
