/*
 * Checks the picture of a drawn frame that one start leaves on disk for the next. A start calls
 * Read on the folder, sets Screen, asks Fits whether the kept picture suits its window, passes its
 * own frame to Drawn and lets KeepDrawn write it if it differs. The key joins what the frame was
 * made from, the screen and the size, so a change in any of them makes the picture unfit. Write
 * and TryRead, the file layer below, are also tested alone, with damaged files and wrong sizes.
 * Each test works in a folder of its own.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class LaunchPictureTests : IDisposable
{
    private const string Screen = "Mesa|llvmpipe (LLVM 15.0.6, 256 bits)|4.5 (Core Profile) Mesa 22.3.6";
    /// <summary>
    /// Only a name is made here, not the folder: Write has to create it, and the tests without a
    /// file also cover a folder that does not exist.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"launch-picture-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string PicturePath => Path.Combine(_folder, LaunchPicture.FileName);

    // A start that reads what the one before kept, drawing from "made" on Screen.
    private LaunchPicture Start(string made = "made")
    {
        // Read comes before Screen is known, so the fit can be judged only after the next line has
        // set it.
        var launch = LaunchPicture.Read(_folder, made);
        launch.Screen = Screen;
        return launch;
    }

    private static byte[] Pixels(int width, int height, byte seed)
    {
        var p = new byte[width * height * 4];
        // The cast wraps at 256, and two seeds differ in each byte: seed 9 gives 9, 16, 23 and
        // seed 10 gives 10, 17, 24.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 7 + seed);
        return p;
    }

    [Fact]
    public void APictureWrittenIsReadBackWholeAndLeavesNoTemporaryFile()
    {
        var pixels = Pixels(5, 3, 1);
        Assert.True(LaunchPicture.Write(_folder, new LaunchPicture.Kept("key", 5, 3, pixels)));

        var read = LaunchPicture.TryRead(PicturePath);
        Assert.NotNull(read);
        Assert.Equal(("key", 5, 3), (read.Key, read.Width, read.Height));
        Assert.Equal(pixels, read.Pixels);
        // The whole folder is listed, so a temporary file left behind by the write would show up
        // as a second name.
        Assert.Equal([LaunchPicture.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The patched offsets hold only for the three-letter key used below: magic at 0, version at 4,
    /// key at 8 to 11, width at 12, height at 16. A longer key would move width and height, and the
    /// last two cases would then spoil other bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..^1] },
        { "a byte too many", b => [.. b, 0] },
        { "another kind of file", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "another format version", b => { var c = (byte[])b.Clone(); c[4]++; return c; } },
        { "a width past any window", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(1 << 20).CopyTo(c, 12); return c; } },
        { "a negative height", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(-3).CopyTo(c, 16); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsNoPicture(string damage, Func<byte[], byte[]> spoil)
    {
        // Magic, version, the key "key" (a length byte and three), width, height, then the pixels.
        Assert.True(LaunchPicture.Write(_folder, new LaunchPicture.Kept("key", 2, 2, Pixels(2, 2, 3))));
        File.WriteAllBytes(PicturePath, spoil(File.ReadAllBytes(PicturePath)));
        // The case name is passed as the failure message, since the function beside it says
        // nothing readable in a test report.
        Assert.True(LaunchPicture.TryRead(PicturePath) is null, damage);
    }

    [Fact]
    public void NoFileIsNoPicture() => Assert.Null(LaunchPicture.TryRead(PicturePath));

    [Fact]
    public void PixelsThatDoNotMakeTheSizeAreNotWrittenAndTheKeptPictureStays()
    {
        Assert.True(LaunchPicture.Write(_folder, new LaunchPicture.Kept("old", 2, 2, Pixels(2, 2, 0))));
        // A 2x3 picture needs 24 bytes and gets 16. The refusal must come before the old file is
        // touched, as the next line reads it back.
        Assert.False(LaunchPicture.Write(_folder, new LaunchPicture.Kept("new", 2, 3, Pixels(2, 2, 0))));
        Assert.Equal("old", LaunchPicture.TryRead(PicturePath)?.Key);
    }

    [Fact]
    public void WhatTheGameDrawsFromChangesWithTheBuildTheSceneAndAnyContentFile()
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "sub"));
        string file = Path.Combine(content, "sub", "scene.json");
        File.WriteAllText(file, "{}");
        string before = LaunchPicture.MadeFrom("build1", content, null);

        Assert.Equal(before, LaunchPicture.MadeFrom("build1", content, null));
        Assert.NotEqual(before, LaunchPicture.MadeFrom("build2", content, null));
        Assert.NotEqual(before, LaunchPicture.MadeFrom("build1", content, "AK47"));
        // One byte longer than before, so the file differs in length even if both writes fall on
        // the same clock tick.
        File.WriteAllText(file, "{ }");
        Assert.NotEqual(before, LaunchPicture.MadeFrom("build1", content, null));
        string edited = LaunchPicture.MadeFrom("build1", content, null);
        // The text stays the same and only the write time moves, backwards: an older time must
        // count as a change just as a newer one does.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(-5));
        Assert.NotEqual(edited, LaunchPicture.MadeFrom("build1", content, null));
        File.WriteAllText(Path.Combine(content, "new.json"), "");
        Assert.NotEqual(edited, LaunchPicture.MadeFrom("build1", content, null));
    }

    /// <summary>
    /// The 2x4 case has as many pixels as the kept 4x2, so matching the byte count alone would
    /// wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(Screen, 4, 2, true)]
    [InlineData(Screen, 2, 4, false)]
    [InlineData(Screen, 4, 3, false)]
    [InlineData("NVIDIA Corporation|GeForce|4.6.0", 4, 2, false)]
    public void TheKeptPictureFitsOnlyTheScreenAndSizeItWasDrawnOn(string screen, int width, int height, bool fits)
    {
        LaunchPicture.Write(_folder, new LaunchPicture.Kept(LaunchPicture.KeyOf("made", Screen, 4, 2), 4, 2, Pixels(4, 2, 0)));
        var launch = LaunchPicture.Read(_folder, "made");
        launch.Screen = screen;
        Assert.Equal(fits, launch.Fits(width, height));
        // Screen and size match here, so the differing "made" text alone must turn the picture
        // down.
        Assert.False(Start("made after a rebuild").Fits(4, 2));
    }

    [Fact]
    public void TheFirstDrawnFrameIsKeptWhenNoneWasAndReplacesADifferentOneOnly()
    {
        // First start: nothing kept, the drawn frame is written.
        var first = Start();
        first.Drawn(Pixels(4, 2, 9), 4, 2);
        Assert.True(first.KeepDrawn(null));
        // Taken before the second start, so an equal time later shows that the file was not
        // written again.
        var written = File.GetLastWriteTimeUtc(PicturePath);

        // Next start draws the same frame: the file is left as it is.
        var same = Start();
        Assert.True(same.Fits(4, 2));
        same.Drawn(Pixels(4, 2, 9), 4, 2);
        Assert.False(same.KeepDrawn(null));
        Assert.Equal(written, File.GetLastWriteTimeUtc(PicturePath));

        // A start that draws something else keeps that for the one after.
        var changed = Start();
        // Size and key equal those of the kept picture and only the pixels differ, so KeepDrawn
        // has to compare pixels, not just keys.
        changed.Drawn(Pixels(4, 2, 10), 4, 2);
        Assert.True(changed.KeepDrawn(null));
        Assert.Equal(Pixels(4, 2, 10), LaunchPicture.TryRead(PicturePath)?.Pixels);

        // A window of another size: its own frame is kept, with its size in the key.
        var resized = Start();
        Assert.False(resized.Fits(2, 2));
        resized.Drawn(Pixels(2, 2, 10), 2, 2);
        Assert.True(resized.KeepDrawn(null));
        // A fresh start reads the file again, which proves that the new size reached the key on
        // disk and not just the object in memory.
        Assert.True(Start().Fits(2, 2));
    }

    [Fact]
    public void AStartWithoutADrawnFrameKeepsNothing()
    {
        // Nothing was handed to Drawn, so there is nothing to write, and not even an empty file
        // may appear.
        var launch = LaunchPicture.Read(_folder, "made");
        Assert.False(launch.KeepDrawn(null));
        Assert.False(File.Exists(PicturePath));
    }
}
