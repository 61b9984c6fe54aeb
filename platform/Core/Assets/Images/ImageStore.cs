namespace GunSim.Platform.Assets.Images;

/// <summary>Where drawn images are kept between runs, so a later start reads them instead of drawing them again.</summary>
public interface IImageStore
{
    /// <summary>The image this build kept under this name and painter, or null when there is none (or it cannot be read).</summary>
    ImageData? TryLoad(string name, string painter);

    /// <summary>Keeps an image its painter drew for later runs; a failure only means it is drawn again next time.</summary>
    void Save(ImageData image, string painter);
}

/// <summary>
/// Drawn images as files in a folder of the user's cache, one per image, each marked with the build that drew it:
/// painters are deterministic, so a file of the same build holds exactly what drawing would give. A file of another
/// build, a damaged or cut-short one, or a folder that cannot be written only means drawing again. Files are
/// written whole under a temporary name and renamed, so two copies of the game never read half a file.
/// </summary>
public sealed class FileImageStore : IImageStore
{
    private const uint Magic = 0x4D495347; // "GSIM"
    private const int FormatVersion = 1;
    private readonly string _folder;
    private readonly string _build;

    /// <summary>A store in a folder (made when the first image is saved), for images drawn by the given build.</summary>
    public FileImageStore(string folder, string build)
    {
        _folder = folder;
        _build = build;
    }

    /// <summary>A mark of the program's own code: the name, size and time of every GunSim assembly in its folder,
    /// hashed. Any rebuild changes it, so images drawn by older painters are never read back.</summary>
    public static string BuildOf(string programFolder) => FolderStamp.Of(programFolder, "GunSim*.dll", SearchOption.TopDirectoryOnly);

    /// <inheritdoc/>
    public ImageData? TryLoad(string name, string painter)
    {
        try
        {
            using var file = new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var read = new BinaryReader(file);
            if (read.ReadUInt32() != Magic || read.ReadInt32() != FormatVersion) return null;
            if (read.ReadString() != _build || read.ReadString() != name || read.ReadString() != painter) return null;
            int width = read.ReadInt32(), height = read.ReadInt32(), sprites = read.ReadInt32();
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || sprites < 0 || sprites > 65536) return null;
            var sheet = new SpriteRect[sprites];
            for (int i = 0; i < sprites; i++) sheet[i] = new SpriteRect(read.ReadInt32(), read.ReadInt32(), read.ReadInt32(), read.ReadInt32());
            if (read.ReadInt32() != width * height * 4 || file.Length - file.Position != (long)width * height * 4) return null;
            var image = new ImageData(name, width, height);
            file.ReadExactly(image.Rgba);
            image.Sprites.AddRange(sheet);
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    /// <inheritdoc/>
    public void Save(ImageData image, string painter) =>
        WholeFile.TryWrite(PathOf(image.Name), file =>
        {
            using var write = new BinaryWriter(file);
            write.Write(Magic);
            write.Write(FormatVersion);
            write.Write(_build);
            write.Write(image.Name);
            write.Write(painter);
            write.Write(image.Width);
            write.Write(image.Height);
            write.Write(image.Sprites.Count);
            foreach (var s in image.Sprites) { write.Write(s.X); write.Write(s.Y); write.Write(s.Width); write.Write(s.Height); }
            write.Write(image.Rgba.Length);
            write.Write(image.Rgba);
        });

    // Names are the game's own identifiers; anything else in one is replaced, and the name's hash keeps two such
    // names apart.
    private string PathOf(string name)
    {
        var safe = new char[Math.Min(name.Length, 64)];
        for (int i = 0; i < safe.Length; i++) safe[i] = char.IsAsciiLetterOrDigit(name[i]) || name[i] is '_' or '-' ? name[i] : '_';
        return Path.Combine(_folder, $"{new string(safe)}-{ImageLibrary.SeedOf(name):x8}.image");
    }
}
