using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The first frame of the last start, kept in the cache: the next start shows it as soon as the window is open,
/// before it draws its own first frame, which software OpenGL spends mostly building shaders (about 50 ms on the
/// launch screen). It is shown only for the same build, content, start scene, OpenGL renderer and window size, and
/// the frame the game then draws is checked against it: a picture that differs is replaced for the next start.
/// </summary>
/// <remarks>Pixels are kept as the window holds them (blue, green, red, alpha; rows bottom up), so reading the window
/// and laying the picture back both move bytes without converting them.</remarks>
public sealed class LaunchPicture
{
    /// <summary>The cache file's name in its folder.</summary>
    public const string FileName = "launch.picture";

    private const uint Magic = 0x5053_4C47; // "GLSP"
    private const int FormatVersion = 1;
    private const int MaxSide = 16384;

    private readonly string _folder;
    private readonly string _made;
    private Kept? _kept;
    private bool _shown;
    private byte[]? _drawn;
    private int _drawnWidth, _drawnHeight;

    /// <summary>A picture as read from, or written to, the file.</summary>
    public sealed record Kept(string Key, int Width, int Height, byte[] Pixels);

    /// <summary>The renderer's name and version the first frame is drawn with (set by <see cref="Show"/>).</summary>
    public string Screen { get; set; } = "";

    private LaunchPicture(string folder, string made, Kept? kept)
    {
        _folder = folder;
        _made = made;
        _kept = kept;
    }

    /// <summary>Reads the picture kept in <paramref name="folder"/>, if any (no GL context needed: a worker's job).
    /// <paramref name="made"/> names what the picture is drawn from besides the screen: build, content, scene.</summary>
    public static LaunchPicture Read(string folder, string made) => new(folder, made, TryRead(Path.Combine(folder, FileName)));

    /// <summary>What the game draws from: the program's build, every content file's name, size and time, and the
    /// scene asked for on the command line ("" for the content's start scene).</summary>
    public static string MadeFrom(string build, string contentFolder, string? scene) =>
        $"{build}|{FolderStamp.Of(contentFolder, "*", SearchOption.AllDirectories)}|{scene ?? ""}";

    /// <summary>The whole key: what the picture is drawn from and the screen it is drawn on.</summary>
    public static string KeyOf(string made, string screen, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{made}|{screen}|{width}x{height}");

    /// <summary>Shows the kept picture in the window when it was made for this screen (the renderer's name and
    /// version) at the window's present size; true when it did. Call once, after the window opens and before the
    /// first frame.</summary>
    public unsafe bool Show(string screen, int width, int height)
    {
        Screen = screen;
        if (!Fits(width, height) || _kept is not { } kept) return false;
        // The window's bytes go up as they are and the sampler puts the colours back in place: the upload moves
        // bytes instead of converting each pixel.
        uint texture;
        fixed (byte* pixels = kept.Pixels) texture = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        try
        {
            if (!GlRenderer.SampleBgra(texture)) return false;
            Raylib.BeginDrawing();
            // In window pixels, without the high-DPI scale raylib begins a frame with.
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableColorBlend();
            // Rows bottom up, as they were read; texel for pixel, opaque (the alpha is what the frame left there).
            var picture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndDrawing();
            _shown = true;
            return true;
        }
        finally { Rlgl.UnloadTexture(texture); }
    }

    /// <summary>Whether the kept picture was made for <see cref="Screen"/> at this window size, from what this
    /// start draws from.</summary>
    public bool Fits(int width, int height) =>
        _kept is { } kept && kept.Key == KeyOf(_made, Screen, width, height) && kept.Width == width && kept.Height == height;

    /// <summary>Reads the first frame the game drew back from the window, before it is presented.</summary>
    public unsafe void ReadDrawn(int width, int height)
    {
        if (_drawn is not null || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return;
        var pixels = new byte[width * height * 4];
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = pixels)
            if (!GlCopy.ReadWindowLayout(width, height, p)) return;
        Drawn(pixels, width, height);
    }

    /// <summary>Hands over the first drawn frame's pixels, in the window's layout (what <see cref="ReadDrawn"/> reads).</summary>
    public void Drawn(byte[] pixels, int width, int height)
    {
        _drawn = pixels;
        _drawnWidth = width;
        _drawnHeight = height;
    }

    /// <summary>After the first drawn frame is presented: keeps it for the next start unless the kept picture is
    /// already the same. True when the file was written.</summary>
    public bool KeepDrawn(LogService? log)
    {
        var drawn = _drawn;
        var kept = _kept;
        _drawn = null;
        _kept = null;
        if (drawn is null) return false;
        string key = KeyOf(_made, Screen, _drawnWidth, _drawnHeight);
        if (kept is not null && kept.Key == key && drawn.AsSpan().SequenceEqual(kept.Pixels)) return false;
        if (_shown) log?.Info("The first frame kept by the last start differs from this start's: it is kept anew");
        bool written = Write(_folder, new Kept(key, _drawnWidth, _drawnHeight, drawn));
        if (!written) log?.WriteToFileOnly($"The first frame could not be kept in {_folder}");
        return written;
    }

    /// <summary>Reads a picture file; null when there is none or it is not one whole picture of this format.</summary>
    public static Kept? TryRead(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var read = new BinaryReader(file);
            if (read.ReadUInt32() != Magic || read.ReadInt32() != FormatVersion) return null;
            string key = read.ReadString();
            int width = read.ReadInt32(), height = read.ReadInt32();
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
            long size = (long)width * height * 4;
            if (file.Length - file.Position != size) return null;
            var pixels = new byte[size];
            file.ReadExactly(pixels);
            return new Kept(key, width, height, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    /// <summary>Writes a picture file whole or not at all (a unique temporary file, then renamed over the old
    /// one, so two copies of the game never read half a picture); false when it could not be written.</summary>
    public static bool Write(string folder, Kept picture)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Width > MaxSide || picture.Height > MaxSide
            || picture.Pixels.Length != (long)picture.Width * picture.Height * 4) return false;
        return WholeFile.TryWrite(Path.Combine(folder, FileName), file =>
        {
            using var write = new BinaryWriter(file);
            write.Write(Magic);
            write.Write(FormatVersion);
            write.Write(picture.Key);
            write.Write(picture.Width);
            write.Write(picture.Height);
            write.Write(picture.Pixels);
        });
    }
}
