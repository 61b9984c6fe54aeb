using Raylib_cs;
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class ImageCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("imagecheck").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A 100x100 grey PNG with `count` pixels from the top-left raised by `by` in red.
    private string Png(string name, int count = 0, int by = 0, int width = 100)
    {
        var img = Raylib.GenImageColor(width, 100, new Color(90, 90, 90, 255));
        for (int i = 0; i < count; i++) Raylib.ImageDrawPixel(ref img, i % width, i / width, new Color(90 + by, 90, 90, 255));
        string path = Path.Combine(_folder, name + ".png");
        Assert.True(Raylib.ExportImage(img, path));
        Raylib.UnloadImage(img);
        return path;
    }

    [Theory]
    [InlineData(0, 0, true)]        // the same pixels
    [InlineData(5000, 8, true)]     // every other pixel a little off: within the tolerance
    [InlineData(10, 60, true)]      // a few edge pixels drawn the other way: within the share
    [InlineData(11, 60, false)]     // one more than a thousandth of the picture
    [InlineData(2000, 60, false)]   // a part of the scene missing
    public void TwoPicturesAreTheSameWhenFewPixelsDifferAndThoseOnlyALittle(int count, int by, bool same)
    {
        var report = new StringWriter();
        Assert.Equal(same, ImageCheck.Same(Png("a"), Png("b", count, by), report));
        Assert.Contains($"{count * (by > ImageCheck.Tolerance ? 1 : 0)} of 10000 pixels differ", report.ToString());
    }

    [Fact]
    public void PicturesOfDifferentSizesOrAMissingFileAreNotTheSame()
    {
        var report = new StringWriter();
        Assert.False(ImageCheck.Same(Png("a"), Png("wide", width: 120), report));
        Assert.Contains("100x100", report.ToString());
        Assert.False(ImageCheck.Same(Png("a"), Path.Combine(_folder, "none.png"), report));
        Assert.Contains("not a readable PNG", report.ToString());
    }
}
