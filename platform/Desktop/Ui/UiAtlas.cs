using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// One texture for the UI's shapes: a white block for flat parts and baked rounded corners (fills, outlines,
/// shadows), added the first time a corner of that size is drawn. Sampled without filtering or mipmaps: tiles are
/// baked at the size they are drawn, and a software rasteriser fills a nearest-sampled quad several times faster
/// than a filtered one.
/// </summary>
internal static unsafe class UiAtlas
{
    private const int Size = 1024;
    private const int Padding = 1;
    private const int WhiteSide = 4;
    // Corners are baked in half-pixel steps, so an animated radius reuses a few tiles instead of baking each frame.
    private const float Step = 0.5f;
    private const int MaxSide = 260;

    /// <summary>A baked corner: its top-left texel in the atlas and its side.</summary>
    public readonly record struct Tile(int X, int Y, int Side);

    private readonly record struct Key(CornerKind Kind, int Radius, int Width);

    private static readonly Dictionary<Key, Tile> s_tiles = [];
    private static AtlasPacker? s_packer;
    private static Texture2D s_texture;
    private static Rectangle s_white;
    private static bool s_tried;
    private static byte[] s_alpha = [], s_texels = [];
    private static int s_bytesPerTexel = 4;

    /// <summary>The atlas texture (id 0 until it is made).</summary>
    public static Texture2D Texture => s_texture;

    /// <summary>Texels across the atlas (its width and height).</summary>
    public const float Texels = Size;

    private static bool EnsureLoaded()
    {
        if (s_texture.Id != 0) return true;
        if (s_tried) return false;
        s_tried = true;
        try
        {
            // Made without pixels: only packed tiles are ever sampled, and each is written before its first draw,
            // so a blank image to fill, copy and upload (6 ms of the first frame) buys nothing. Tiles are white with
            // their coverage as alpha, so one byte a texel shown as alpha under white holds them (a quarter of the
            // memory to make and of the texels to sample); where that cannot be set up, four bytes as before.
            var format = PixelFormat.UncompressedGrayscale;
            uint id = Rlgl.LoadTexture(null, Size, Size, format, 1);
            if (id != 0 && !GlRenderer.SampleRedAsAlpha(id))
            {
                Rlgl.UnloadTexture(id);
                format = PixelFormat.UncompressedR8G8B8A8;
                id = Rlgl.LoadTexture(null, Size, Size, format, 1);
            }
            if (id == 0) return false;
            s_texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = format };
            s_bytesPerTexel = format == PixelFormat.UncompressedGrayscale ? 1 : 4;
            Raylib.SetTextureFilter(s_texture, TextureFilter.Point);
            Raylib.SetTextureWrap(s_texture, TextureWrap.Clamp);
            s_packer = new AtlasPacker(Size, Size, Padding);
            AddWhite();
            return true;
        }
        catch (Exception e)
        {
            DesktopLog.Log?.Info($"The UI shape atlas couldn't be made ({e.Message}); shapes are drawn as polygons");
            s_texture = default;
            return false;
        }
    }

    private static void AddWhite()
    {
        s_packer!.TryPack(WhiteSide, WhiteSide, out int x, out int y);
        var white = new byte[WhiteSide * WhiteSide * s_bytesPerTexel];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(s_texture, new Rectangle(x, y, WhiteSide, WhiteSide), p);
        // The middle texel only: the block's own edges never get sampled.
        s_white = new Rectangle(x + 1, y + 1, 1, 1);
    }

    /// <summary>The atlas and its white texel, for raylib's own shapes.</summary>
    public static bool TryWhite(out Texture2D texture, out Rectangle rect)
    {
        bool ok = EnsureLoaded();
        texture = s_texture;
        rect = s_white;
        return ok;
    }

    /// <summary>The white texel's centre in texture coordinates.</summary>
    public static (float U, float V) WhiteUv => ((s_white.X + 0.5f) / Size, (s_white.Y + 0.5f) / Size);

    /// <summary>Starts a frame: when the atlas has filled up, the tiles are dropped and baked again as drawn.</summary>
    public static void BeginFrame()
    {
        if (s_packer is null || s_packer.HeightUsed < 0.85f) return;
        s_packer.Clear();
        s_tiles.Clear();
        AddWhite();
    }

    /// <summary>The baked corner for this shape (baking and uploading it if it is new); false when it can't be had.</summary>
    public static bool TryCorner(CornerKind kind, float radius, float width, out Tile tile)
    {
        tile = default;
        var key = new Key(kind, (int)MathF.Round(MathF.Max(0f, radius) / Step), (int)MathF.Round(MathF.Max(0f, width) / Step));
        if (s_tiles.TryGetValue(key, out tile)) return true;
        if (!EnsureLoaded()) return false;
        float r = key.Radius * Step, w = key.Width * Step;
        int side = CornerTiles.Side(kind, r, w);
        if (side > MaxSide) return false;
        // With the padding as a copy of the tile's edge texels, nothing outside the tile can show at its seams.
        int full = side + 2 * Padding;
        if (!s_packer!.TryPack(side, side, out int x, out int y)) return false;
        if (s_alpha.Length < side * side) s_alpha = new byte[side * side];
        CornerTiles.Bake(kind, r, w, s_alpha, side);
        int bpp = s_bytesPerTexel;
        if (s_texels.Length < full * full * bpp) s_texels = new byte[full * full * bpp];
        for (int ty = 0; ty < full; ty++)
        for (int tx = 0; tx < full; tx++)
        {
            int sx = Math.Clamp(tx - Padding, 0, side - 1), sy = Math.Clamp(ty - Padding, 0, side - 1);
            int o = (ty * full + tx) * bpp;
            if (bpp == 4) s_texels[o] = s_texels[o + 1] = s_texels[o + 2] = 255;
            s_texels[o + bpp - 1] = s_alpha[sy * side + sx];
        }
        fixed (byte* p = s_texels) Raylib.UpdateTextureRec(s_texture, new Rectangle(x - Padding, y - Padding, full, full), p);
        tile = new Tile(x, y, side);
        s_tiles[key] = tile;
        return true;
    }

    /// <summary>Frees the atlas.</summary>
    public static void Unload()
    {
        if (s_texture.Id != 0) Raylib.UnloadTexture(s_texture);
        s_texture = default;
        s_tiles.Clear();
        s_packer = null;
        s_tried = false;
    }
}
