/*
 * Tests that FileImageStore gives back only what was saved under the same image name, build and
 * painter, and that trouble with its files leads to a null result rather than an exception.
 * Picture makes repeatable test images and AssertSame compares one with its reloaded copy. Further
 * tests put the store behind ImageLibrary and check the build mark that tells one set of program
 * files from another. ImageLibrary.Store is static, so Dispose has to clear it after each test.
 */
namespace GunSim.Tests.Assets;

public sealed class ImageStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own. It is only named
    /// here; saving has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"gunsim-images-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Cleared before the folder goes, so that tests run later do not use a store whose files
        // were deleted.
        ImageLibrary.Store = null;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static ImageData Picture(string name, int w, int h, int seed)
    {
        var image = new ImageData(name, w, h);
        // A fixed seed gives the same pixels on each run, so a failure can be repeated.
        new Random(seed).NextBytes(image.Rgba);
        image.Sprites.Add(new SpriteRect(0, 0, w / 2, h));
        // The second sprite takes the remainder, so the two cover an odd width as well: 5 splits
        // into 2 and 3.
        image.Sprites.Add(new SpriteRect(w / 2, 0, w - w / 2, h));
        return image;
    }

    private static void AssertSame(ImageData expected, ImageData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Rgba, actual.Rgba);
        Assert.Equal(expected.Sprites, actual.Sprites);
    }

    [Fact]
    public void AKeptImageComesBackWithItsPixelsAndSpritesOnlyForItsBuildNameAndPainter()
    {
        var store = new FileImageStore(_folder, "build-1");
        var image = Picture("digits_test", 40, 12, 7);
        store.Save(image, "painter-a");
        AssertSame(image, store.TryLoad("digits_test", "painter-a"));
        // Another build, another painter of the name, another name: drawn again.
        Assert.Null(new FileImageStore(_folder, "build-2").TryLoad("digits_test", "painter-a"));
        Assert.Null(store.TryLoad("digits_test", "painter-b"));
        Assert.Null(store.TryLoad("digits_other", "painter-a"));
        // Saved again (a newer build), the file holds the newer one only.
        var newer = Picture("digits_test", 8, 8, 9);
        new FileImageStore(_folder, "build-2").Save(newer, "painter-a");
        AssertSame(newer, new FileImageStore(_folder, "build-2").TryLoad("digits_test", "painter-a"));
        Assert.Null(store.TryLoad("digits_test", "painter-a"));
        // No temporary file may be left behind once the saves are done.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one byte more")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void ADamagedFileIsNotRead(string damage)
    {
        var store = new FileImageStore(_folder, "build-1");
        store.Save(Picture("hurt", 16, 16, 3), "p");
        // Single also proves that one saved image makes exactly one file.
        string file = Directory.GetFiles(_folder).Single();
        byte[] bytes = File.ReadAllBytes(file);
        byte[] damaged = damage switch
        {
            "cut short" => bytes[..^5],
            "one byte more" => [.. bytes, 0],
            "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 37)).ToArray(),
            _ => [],
        };
        File.WriteAllBytes(file, damaged);
        Assert.Null(store.TryLoad("hurt", "p"));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenOnlyMeansDrawingAgain()
    {
        // A file occupying the folder's path makes creating a directory beneath it fail. Save has
        // to swallow that failure.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var store = new FileImageStore(Path.Combine(_folder, "images"), "b");
            store.Save(Picture("x", 4, 4, 1), "p");
            // Dispose removes only directories, so this test deletes its blocking file itself.
            Assert.Null(store.TryLoad("x", "p"));
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void TheLibraryReadsAKeptImageInsteadOfDrawingItAndKeepsWhatItDraws()
    {
        int draws = 0;
        Func<string, ImageData> painter = n => { draws++; return Picture(n, 24, 6, 5); };
        ImageLibrary.Store = new FileImageStore(_folder, "build-1");
        ImageLibrary.Register("store_test_image", painter);
        var first = ImageLibrary.Get("store_test_image");
        Assert.Equal(1, draws);
        Assert.Single(Directory.GetFiles(_folder));

        // As a fresh start of the same build: registering anew empties the library's cache of the name (a go-between
        // first, since the same painter again changes nothing), and the picture comes from the store.
        ImageLibrary.Register("store_test_image", n => painter(n));
        ImageLibrary.Register("store_test_image", painter);
        var second = ImageLibrary.Get("store_test_image");
        Assert.Equal(1, draws);
        // A different object with draws still at 1 shows that the picture came from the store,
        // neither cached nor painted again.
        Assert.NotSame(first, second);
        AssertSame(first, second);
    }

    [Fact]
    public void TheBuildMarkChangesWhenAnAssemblyOfTheProgramChanges()
    {
        Directory.CreateDirectory(_folder);
        string dll = Path.Combine(_folder, "GunSim.Test.dll");
        File.WriteAllBytes(dll, [1, 2, 3]);
        string before = FileImageStore.BuildOf(_folder);
        Assert.Equal(before, FileImageStore.BuildOf(_folder));
        // One byte longer than before, standing for a rebuilt assembly.
        File.WriteAllBytes(dll, [1, 2, 3, 4]);
        Assert.NotEqual(before, FileImageStore.BuildOf(_folder));
        // Other files in the folder are not the program's code.
        string now = FileImageStore.BuildOf(_folder);
        File.WriteAllBytes(Path.Combine(_folder, "notes.txt"), [9]);
        Assert.Equal(now, FileImageStore.BuildOf(_folder));
    }
}
