using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The UI's font: a TrueType font of the machine when one is found (loaded large, filtered, so it stays sharp
/// at every size), else Raylib's built-in font. Text is measured and drawn glyph by glyph, so no string is
/// built or marshalled per frame.
/// </summary>
internal static unsafe class UiFont
{
    // Bold sans faces first: game UI reads best heavy.
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-B.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private const int LoadSize = 96;
    // Raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    /// <summary>A font rasterised on a worker: raylib's glyphs and rectangles, and the atlas with its mipmap levels.</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Width, Height, Levels;
        public PixelFormat Format;
        public byte[] Pixels = [];
        // Coverage only, one byte a texel (see GlyphCoverage).
        public bool CoverageOnly;
    }

    private static Task<Rasterised?>? s_rasterising;

    // Code point to glyph index for the common range, and each glyph's advance at the load size:
    // Raylib's own lookup walks every glyph, which adds up over a screen of text.
    private const int TableSize = 0x2800;
    private static readonly short[] s_glyphOf = new short[TableSize];
    private static float[] s_advance = [];

    private static Font s_font;
    private static bool s_loaded, s_owned;
    private static float s_lineFactor = 1f;

    /// <summary>The font in use.</summary>
    public static Font Font => s_font;

    /// <summary>Whether a TrueType font is in use (false: Raylib's built-in font).</summary>
    public static bool IsTrueType => s_owned;

    /// <summary>Starts rasterising the best font found on a worker thread (no window needed); <see cref="Load"/>
    /// then only uploads its atlas.</summary>
    public static void Prepare() => s_rasterising ??= Task.Run(Rasterise);

    private static Rasterised? Rasterise()
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates)
        {
            try
            {
                if (!File.Exists(path)) continue;
                byte[] file = File.ReadAllBytes(path);
                GlyphInfo* glyphs;
                fixed (byte* data = file)
                fixed (int* cps = codepoints)
                    glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) continue;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
                int bpp = atlas.Format switch
                {
                    PixelFormat.UncompressedGrayscale => 1,
                    PixelFormat.UncompressedGrayAlpha => 2,
                    PixelFormat.UncompressedR8G8B8A8 => 4,
                    _ => 0,
                };
                if (atlas.Data == null || bpp == 0 || recs == null)
                {
                    if (atlas.Data != null) Raylib.UnloadImage(atlas);
                    if (recs != null) NativeMemory.Free(recs);
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    continue;
                }
                var texels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp);
                byte[]? coverage = atlas.Format == PixelFormat.UncompressedGrayAlpha ? GlyphCoverage.FromGrayAlpha(texels) : null;
                var pixels = coverage is not null
                    ? MipChain.Build(coverage, atlas.Width, atlas.Height, 1)
                    : MipChain.Build(texels, atlas.Width, atlas.Height, bpp);
                var done = new Rasterised
                {
                    Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Width = atlas.Width, Height = atlas.Height,
                    Levels = MipChain.Levels(atlas.Width, atlas.Height), Pixels = pixels, CoverageOnly = coverage is not null,
                    Format = coverage is not null ? PixelFormat.UncompressedGrayscale : atlas.Format,
                };
                Raylib.UnloadImage(atlas);
                StartTimeline.Mark("font rasterised (worker)");
                return done;
            }
            catch (Exception e)
            {
                DesktopLog.Log?.WriteToFileOnly($"Font '{Path.GetFileName(path)}' couldn't be rasterised: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Loads the best font found (uploading what <see cref="Prepare"/> rasterised); safe to call again.</summary>
    public static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        Prepare();
        Rasterised? ready = null;
        try { ready = s_rasterising!.GetAwaiter().GetResult(); }
        catch (Exception e) { DesktopLog.Log?.Info($"The font couldn't be rasterised: {e.Message}"); }
        s_rasterising = null;
        if (ready is not null)
        {
            var f = new Font { BaseSize = LoadSize, GlyphCount = ready.Count, GlyphPadding = GlyphPadding, Glyphs = ready.Glyphs, Recs = ready.Recs };
            f.Texture = UploadAtlas(ready.Pixels, ready);
            if (ready.CoverageOnly && f.Texture.Id != 0 && !GlRenderer.SampleRedAsAlpha(f.Texture.Id))
            {
                // Shown as gray it would draw every glyph as a box: white and alpha after all.
                Raylib.UnloadTexture(f.Texture);
                f.Texture = UploadAtlas(GlyphCoverage.ToGrayAlpha(ready.Pixels), ready, PixelFormat.UncompressedGrayAlpha);
            }
            if (f.Texture.Id != 0)
            {
                // Filtered within the nearest mipmap level only: text looks the same, and a software rasteriser
                // samples half as many texels per pixel as between two levels.
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                s_font = f;
                s_owned = true;
                s_lineFactor = 1f;
                BuildTables();
                return;
            }
            Raylib.UnloadFont(f);
        }
        // Rasterised nothing: raylib's own loader tries the candidates once more before the built-in font.
        var codepoints = Codepoints();
        foreach (var path in Candidates)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var f = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
                if (f.Texture.Id == 0 || f.GlyphCount == 0) continue;
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                s_font = f;
                s_owned = true;
                s_lineFactor = 1f;
                BuildTables();
                return;
            }
            catch (Exception e)
            {
                DesktopLog.Log?.Info($"Font '{Path.GetFileName(path)}' couldn't be loaded: {e.Message}");
            }
        }
        s_font = Raylib.GetFontDefault();
        s_owned = false;
        s_lineFactor = 1f;
        BuildTables();
        DesktopLog.Log?.Info("No TrueType font found; the UI uses the built-in font");
    }

    private static Texture2D UploadAtlas(byte[] pixels, Rasterised atlas, PixelFormat? format = null)
    {
        fixed (byte* p = pixels)
            return Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels, Format = format ?? atlas.Format,
            });
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in "–—‘’“”•…€×÷←→↑↓✓")
            list.Add(c);
        return list.ToArray();
    }

    private static void BuildTables()
    {
        int n = s_font.GlyphCount;
        s_advance = new float[Math.Max(0, n)];
        int fallback = 0;
        for (int i = 0; i < n; i++)
        {
            var g = s_font.Glyphs[i];
            s_advance[i] = g.AdvanceX != 0 ? g.AdvanceX : s_font.Recs[i].Width;
            if (g.Value == '?') fallback = i;
        }
        Array.Fill(s_glyphOf, (short)fallback);
        for (int i = 0; i < n; i++)
        {
            int cp = s_font.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize) s_glyphOf[cp] = (short)i;
        }
    }

    private static int GlyphIndex(int codepoint) =>
        (uint)codepoint < TableSize ? s_glyphOf[codepoint] : Raylib.GetGlyphIndex(s_font, codepoint);

    /// <summary>
    /// The white texels Raylib puts in a generated atlas's bottom-right corner: drawing shapes from them lets
    /// shapes and text share one texture, so a screen of UI is a few draw calls instead of hundreds.
    /// </summary>
    public static bool TryWhiteTexel(out Texture2D texture, out Rectangle rect)
    {
        texture = s_font.Texture;
        rect = new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1);
        return s_owned && texture.Id != 0 && texture.Width > 4 && texture.Height > 4;
    }

    /// <summary>Frees the font.</summary>
    public static void Unload()
    {
        if (s_owned) Raylib.UnloadFont(s_font);
        s_font = default;
        s_advance = [];
        s_loaded = s_owned = false;
    }

    private static float Spacing(float size) => s_owned ? 0f : size / 10f;

    /// <summary>Pixels one code point advances at a size.</summary>
    public static float Advance(int codepoint, float size)
    {
        if (s_font.GlyphCount == 0 || s_font.BaseSize <= 0) return size * 0.5f;
        int i = GlyphIndex(codepoint);
        float adv = (uint)i < (uint)s_advance.Length ? s_advance[i] : s_font.BaseSize * 0.5f;
        return adv * (size / s_font.BaseSize) + Spacing(size);
    }

    /// <summary>Width of a span of text at a size.</summary>
    public static float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Advance(cp, size);
        }
        if (w > 0f && !s_owned) w -= Spacing(size);
        return w + (bold && w > 0f ? size * 0.04f : 0f);
    }

    /// <summary>Draws a span of text with its top-left corner at pos; returns the pen's x after it.</summary>
    public static float Draw(ReadOnlySpan<char> text, Vector2 pos, float size, Color color, bool bold = false)
    {
        if (s_font.GlyphCount == 0 || color.A == 0) return pos.X + Measure(text, size, bold);
        float x = pos.X;
        float y = pos.Y + size * (1f - s_lineFactor) * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            if (cp != ' ')
            {
                int gi = GlyphIndex(cp);
                DrawGlyph(gi, x, y, size, color);
                // A second pass a hair to the right reads as bold without a second font.
                if (bold) DrawGlyph(gi, x + size * 0.04f, y, size, color);
            }
            x += Advance(cp, size);
        }
        return x + (bold ? size * 0.04f : 0f);
    }

    // As Raylib draws one code point, from a glyph index we already know.
    private static void DrawGlyph(int i, float x, float y, float size, Color color)
    {
        if ((uint)i >= (uint)s_font.GlyphCount) return;
        float k = size / s_font.BaseSize;
        float pad = s_font.GlyphPadding;
        var g = s_font.Glyphs[i];
        var rec = s_font.Recs[i];
        var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(s_font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>The code point at i (joining a surrogate pair, leaving i on its last unit).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, text[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
