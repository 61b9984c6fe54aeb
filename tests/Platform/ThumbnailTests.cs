namespace GunSim.Tests.Platform;

/// <summary>Thumbnails drawn from the weapon scenes' own models, framed alike, made once and kept.</summary>
public sealed class ThumbnailTests
{
    private static (int minX, int minY, int maxX, int maxY, int opaque) Coverage(ImageData img)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, opaque = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Rgba[(y * img.Width + x) * 4 + 3] > 128)
                {
                    opaque++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return (minX, minY, maxX, maxY, opaque);
    }

    [Fact]
    public void EveryWeaponSceneWithAFileGetsAPictureFramedTheSameWay()
    {
        using var host = GameHost.CreateHeadless(new HostOptions());
        var list = host.Engine.Scenes.BuildList;
        int drawn = 0;
        for (int i = 2; i <= 22; i++)
        {
            var img = Thumbnails.Render(list[i], "Weapon");
            if (!host.Engine.Scenes.Contains(list[i])) { Assert.Null(img); continue; }
            Assert.NotNull(img);
            drawn++;
            var (minX, minY, maxX, maxY, opaque) = Coverage(img!);
            // The model fills the frame along its long side, with a margin, and leaves the background clear.
            float wide = (maxX - minX + 1) / (float)img!.Width, tall = (maxY - minY + 1) / (float)img.Height;
            Assert.True(wide > 0.8f || tall > 0.78f, $"{list[i]}: spans {wide:0.00} x {tall:0.00}");
            Assert.True(minX > 0 && minY > 0 && maxX < img.Width - 1 && maxY < img.Height - 1, $"{list[i]} touches the edge");
            Assert.InRange(opaque / (float)(img.Width * img.Height), 0.04f, 0.75f);
            // Lit, not flat black: some pixels are well above the darkest.
            int bright = 0;
            for (int p = 0; p < img.Rgba.Length; p += 4)
                if (img.Rgba[p + 3] > 128 && Math.Max(img.Rgba[p], Math.Max(img.Rgba[p + 1], img.Rgba[p + 2])) > 75) bright++;
            Assert.True(bright > opaque / 20, $"{list[i]}: too dark");
        }
        Assert.True(drawn >= 13);
    }

    // The work is plain CPU work on the thread pool with no context to return to, so waiting on it cannot deadlock;
    // staying on this thread keeps the host's engine the current one.
#pragma warning disable xUnit1031
    [Fact]
    public void AThumbnailIsMadeOnceAndKept()
    {
        using var host = GameHost.CreateHeadless(new HostOptions());
        var first = Thumbnails.WhenReady("AK47", "Weapon").GetAwaiter().GetResult();
        Assert.NotNull(first);
        Assert.Same(first, Thumbnails.Get("AK47", "Weapon"));
        Assert.Same(first, Thumbnails.Get("AK47", "Weapon"));
        Assert.Null(Thumbnails.WhenReady("NoSuchScene", "Weapon").GetAwaiter().GetResult());
        Assert.Null(Thumbnails.Get("AK47", "No/Such/Object"));
    }
#pragma warning restore xUnit1031
}
