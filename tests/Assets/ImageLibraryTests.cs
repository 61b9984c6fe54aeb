
/*
 * Checks the drawn images against what layouts and effects need of them: stated sizes, ten
 * readable digits per sheet, dark edges on additive effects, seamless surfaces and soft sprite
 * edges. The theories take their image names from the static properties, some filtered from the
 * library by prefix and some listed by hand, and fetch each picture through ImageLibrary.Get. They
 * then read its Rgba bytes directly: four to a pixel, row by row, alpha last. LitMask, AssertDark
 * and Diff hold the pixel arithmetic. Further tests cover caching, repeatable drawing and the
 * refusal of unknown names.
 */
namespace GunSim.Tests.Assets;

public sealed class ImageLibraryTests
{
    // The size every image is drawn at; UI layouts and nine-slice borders rely on these.
    private static readonly Dictionary<string, (int W, int H)> Sizes = new()
    {
        ["wood_bench"] = (512, 512), ["range_wall"] = (512, 512), ["floor_concrete"] = (512, 512),
        ["metal_brushed"] = (256, 256), ["polymer_grain"] = (256, 256), ["target_paper"] = (512, 512),
        ["sky_gradient"] = (64, 256),
        ["muzzle_flash_front"] = (256, 256), ["muzzle_flash_1"] = (256, 128), ["muzzle_flash_2"] = (256, 128),
        ["muzzle_flash_3"] = (256, 128),
        ["digits_military"] = (640, 96), ["digits_led"] = (640, 96), ["digits_brass"] = (640, 96),
        ["digits_neon"] = (640, 96), ["digits_clean"] = (640, 96),
        ["smoke_puff"] = (128, 128), ["flame"] = (128, 128), ["spark"] = (64, 64), ["glow"] = (128, 128),
        ["ui_panel"] = (128, 128), ["ui_button"] = (256, 96), ["ui_button_pressed"] = (256, 96),
        ["ui_shadow"] = (128, 128), ["ui_circle"] = (128, 128), ["ui_toggle_track"] = (128, 64),
        ["ui_toggle_knob"] = (64, 64),
        ["icon_back"] = (128, 128), ["icon_slowmo"] = (128, 128), ["icon_infinite"] = (128, 128),
        ["icon_pistol"] = (128, 128), ["icon_rifle"] = (128, 128), ["icon_heavy"] = (128, 128),
        ["icon_bullet"] = (128, 128), ["icon_settings"] = (128, 128), ["icon_sound_on"] = (128, 128),
        ["icon_sound_off"] = (128, 128), ["icon_reload"] = (128, 128), ["icon_play"] = (128, 128), ["ui_spinner"] = (128, 128),
        ["hue_strip"] = (256, 8), ["track_tread"] = (128, 128), ["pain_vignette"] = (256, 144),
    };

    /// <summary>
    /// Taken from the library itself, so a newly added image without an entry in Sizes fails the
    /// size test.
    /// </summary>
    public static TheoryData<string> AllImages => new(ImageLibrary.Names);

    /// <summary>
    /// The opposite direction: a name that has a stated size but is gone from the library fails
    /// StatedImageIsInTheLibrary.
    /// </summary>
    public static TheoryData<string> StatedImages => new(Sizes.Keys);

    /// <summary>
    /// Picked by prefix, so a new digits_ sheet comes under the ten-digit test without a change
    /// here.
    /// </summary>
    public static TheoryData<string> DigitSheets =>
        new(ImageLibrary.Names.Where(n => n.StartsWith("digits_", StringComparison.Ordinal)));

    public static TheoryData<string> AdditiveEffects =>
        new("muzzle_flash_front", "muzzle_flash_1", "muzzle_flash_2", "muzzle_flash_3", "spark", "flame", "glow");

    public static TheoryData<string> TilingSurfaces =>
        new("wood_bench", "range_wall", "floor_concrete", "metal_brushed", "polymer_grain");

    public static TheoryData<string> Sprites =>
        new(ImageLibrary.Names.Where(n => n.StartsWith("icon_", StringComparison.Ordinal) || n.StartsWith("ui_", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(StatedImages))]
    public void StatedImageIsInTheLibrary(string name) => Assert.Contains(name, ImageLibrary.Names);

    [Theory]
    [MemberData(nameof(AllImages))]
    public void ImageHasItsStatedSizeAndSomethingDrawn(string name)
    {
        Assert.True(Sizes.TryGetValue(name, out var size), $"{name} has no stated size");
        var img = ImageLibrary.Get(name);
        Assert.Equal(name, img.Name);
        Assert.Equal(size, (img.Width, img.Height));
        // Four bytes per pixel with no padding between rows; the offsets computed in these tests
        // depend on it.
        Assert.Equal(img.Width * img.Height * 4, img.Rgba.Length);
        int visible = 0;
        // Index 3 is the first alpha byte. More than a fiftieth of the pixels need alpha above 16:
        // for a 64 by 64 image 4096 / 50 is 81, so at least 82.
        for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] > 16) visible++;
        Assert.True(visible > img.Width * img.Height / 50, $"{name} is nearly empty ({visible} visible pixels)");
    }

    [Theory]
    [MemberData(nameof(DigitSheets))]
    public void DigitSheetHasTenDistinctDigitSpritesInsideTheImage(string name)
    {
        var img = ImageLibrary.Get(name);
        Assert.Equal(10, img.Sprites.Count);
        foreach (var r in img.Sprites)
        {
            // Checked before LitMask runs, because it turns these rectangles into pixel offsets
            // without checking them.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0, $"{name}: bad sprite {r}");
            Assert.True(r.X + r.Width <= img.Width && r.Y + r.Height <= img.Height, $"{name}: sprite {r} leaves the image");
        }
        // Every digit must be told apart from every other: their drawn (lit) coverage differs clearly.
        var masks = img.Sprites.Select(r => LitMask(img, r)).ToArray();
        for (int a = 0; a < 10; a++)
        {
            Assert.True(masks[a].Count(v => v) > 150, $"{name}: digit {a} is nearly empty");
            // Starting at a + 1 compares each of the 45 pairs once.
            for (int b = a + 1; b < 10; b++)
            {
                int differ = 0;
                // Compared index by index over a's length, so the sprites of one sheet need the
                // same size for positions to match.
                for (int i = 0; i < masks[a].Length; i++) if (masks[a][i] != masks[b][i]) differ++;
                Assert.True(differ > 120, $"{name}: digits {a} and {b} look alike ({differ} pixels differ)");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AdditiveEffects))]
    public void AdditiveEffectIsClearBlackAtTheEdgeWithAHotCore(string name)
    {
        var img = ImageLibrary.Get(name);
        for (int x = 0; x < img.Width; x++)
        {
            AssertDark(img, x, 0);
            AssertDark(img, x, img.Height - 1);
        }
        // The left column is tested only at its two corners, by the rows above, so an effect may
        // reach that side.
        for (int y = 0; y < img.Height; y++) AssertDark(img, img.Width - 1, y);
        int hot = 0;
        // Blue is not tested, so a yellowish core counts as hot too.
        for (int i = 0; i < img.Rgba.Length; i += 4)
            if (img.Rgba[i] > 240 && img.Rgba[i + 1] > 220 && img.Rgba[i + 3] > 230) hot++;
        Assert.True(hot > 10, $"{name} has no white-hot core");
    }

    [Theory]
    [MemberData(nameof(TilingSurfaces))]
    public void SurfaceTilesWithoutAVisibleSeam(string name)
    {
        var img = ImageLibrary.Get(name);
        // The step across the wrap-around edge must be no bigger than an ordinary step inside the texture.
        double seamX = 0, seamY = 0, insideX = 0, insideY = 0;
        // Each row adds one step across the wrap, last column to first, and one between the two
        // middle columns as the yardstick.
        for (int k = 0; k < img.Height; k++)
        {
            seamX += Diff(img, img.Width - 1, k, 0, k);
            insideX += Diff(img, img.Width / 2 - 1, k, img.Width / 2, k);
        }
        for (int k = 0; k < img.Width; k++)
        {
            seamY += Diff(img, k, img.Height - 1, k, 0);
            insideY += Diff(img, k, img.Height / 2 - 1, k, img.Height / 2);
        }
        // The extra 2 per row keeps a nearly flat texture, whose inside step is close to zero,
        // from failing on tiny differences. With an average inside step of 4, the seam may average
        // 2.5 * 4 + 2 = 12.
        Assert.True(seamX <= 2.5 * insideX + img.Height * 2, $"{name}: x seam {seamX / img.Height:F1} vs {insideX / img.Height:F1}");
        Assert.True(seamY <= 2.5 * insideY + img.Width * 2, $"{name}: y seam {seamY / img.Width:F1} vs {insideY / img.Width:F1}");
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void UiSpriteHasAntialiasedEdges(string name)
    {
        var img = ImageLibrary.Get(name);
        int clear = 0, partial = 0;
        // Only alpha is read: 0 is clear, 1 to 249 partial, and 250 or more counts as solid.
        for (int i = 3; i < img.Rgba.Length; i += 4)
        {
            if (img.Rgba[i] == 0) clear++;
            else if (img.Rgba[i] < 250) partial++;
        }
        Assert.True(clear > 0, $"{name} has no transparent surround");
        Assert.True(partial > 20, $"{name} has hard, aliased edges");
    }

    [Fact]
    public void PressedButtonDiffersFromTheRaisedOne()
    {
        var up = ImageLibrary.Get("ui_button").Rgba;
        var down = ImageLibrary.Get("ui_button_pressed").Rgba;
        int differ = 0;
        // Bytes subtract as int, so a darker result goes negative instead of wrapping. At 256 by
        // 96 there are 98,304 bytes, so more than 4,915 must differ by over 8.
        for (int i = 0; i < up.Length; i++) if (Math.Abs(up[i] - down[i]) > 8) differ++;
        Assert.True(differ > up.Length / 20);
    }

    [Fact]
    public void GetCachesAndDrawIsDeterministic()
    {
        Assert.Same(ImageLibrary.Get("icon_play"), ImageLibrary.Get("icon_play"));
        // Unlike the reference check above, this compares contents: two separate drawings must
        // match byte for byte.
        Assert.Equal(ImageLibrary.Draw("smoke_puff").Rgba, ImageLibrary.Draw("smoke_puff").Rgba);
    }

    [Fact]
    public void UnknownNameIsRefusedWithTheKnownNames()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => ImageLibrary.Get("icon_laser"));
        // The message must carry both the name asked for and a known one, so a mistyped name can
        // be put right from the exception alone.
        Assert.Contains("icon_laser", e.Message);
        Assert.Contains("icon_play", e.Message);
    }

    private static bool[] LitMask(ImageData img, SpriteRect r)
    {
        var mask = new bool[r.Width * r.Height];
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
            {
                // Sprite coordinates become a byte offset in the whole sheet. In a 640-wide sheet,
                // pixel (1, 2) of a sprite at (64, 0) is at (2 * 640 + 65) * 4 = 5380.
                int i = ((r.Y + y) * img.Width + r.X + x) * 4;
                // Lit: opaque and bright enough to be the digit itself, not its glow, shadow or dark segment.
                int light = Math.Max(img.Rgba[i], Math.Max(img.Rgba[i + 1], img.Rgba[i + 2]));
                mask[y * r.Width + x] = img.Rgba[i + 3] > 200 && light > 150;
            }
        return mask;
    }

    private static void AssertDark(ImageData img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        // With alpha at most 2 of 255, even full colour scaled by alpha adds no more than 2
        // levels, so the picture's border stays unseen.
        Assert.True(img.Rgba[i + 3] <= 2, $"{img.Name}: edge pixel ({x},{y}) alpha {img.Rgba[i + 3]}");
        Assert.True(img.Rgba[i] * img.Rgba[i + 3] <= 2 * 255, $"{img.Name}: edge pixel ({x},{y}) adds light");
    }

    private static int Diff(ImageData img, int x0, int y0, int x1, int y1)
    {
        // Sums the red, green and blue gaps and ignores alpha, giving 0 to 765. For example (10,
        // 20, 30) against (12, 20, 27) gives 2 + 0 + 3 = 5.
        int a = (y0 * img.Width + x0) * 4, b = (y1 * img.Width + x1) * 4;
        return Math.Abs(img.Rgba[a] - img.Rgba[b]) + Math.Abs(img.Rgba[a + 1] - img.Rgba[b + 1]) + Math.Abs(img.Rgba[a + 2] - img.Rgba[b + 2]);
    }
}
