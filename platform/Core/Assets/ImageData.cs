namespace GunSim.Platform.Assets;

/// <summary>An RGBA8 picture made by our own code: a texture, a sprite sheet or an icon.</summary>
public sealed class ImageData
{
    /// <summary>Makes a blank (transparent) image.</summary>
    public ImageData(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>The image's name, as scene data refers to it.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels, row by row from the top, 4 bytes each (R, G, B, A; not premultiplied).</summary>
    public byte[] Rgba { get; }

    /// <summary>Sub-rectangles that name sprites inside the image (index = sprite number); empty for a plain texture.</summary>
    public List<SpriteRect> Sprites { get; } = new();

    /// <summary>Bumped whenever the pixels change after upload, so a renderer re-uploads.</summary>
    public int Version { get; set; }
}
