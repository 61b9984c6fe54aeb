namespace GunSim.Tests.Content;

/// <summary>
/// The weapon scenes are written as their differences from the shared long-gun set. Their files as they were before
/// (every object spelled out) are kept as fixture data: both forms must load into the same objects and values.
/// </summary>
public sealed class SceneRewriteTests
{
    private static string Live => Path.Combine(AppContext.BaseDirectory, "scenes");

    private static string Before => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "WeaponScenesBefore");

    private static string Dump(string contentFolder, string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 3, StartScene = scene, ContentFolder = contentFolder });
        Assert.True(host.ActiveSceneName == scene, $"{scene} did not load: " + string.Join(" | ", host.Logs.Select(l => l.Text)));
        return SceneDump.Of(host.Engine.Scenes.ActiveScene);
    }

    [Theory]
    [MemberData(nameof(WeaponSceneTests.SceneNames), MemberType = typeof(WeaponSceneTests))]
    public void TheRewrittenSceneLoadsExactlyAsTheFullOneDid(string scene)
    {
        // The old file beside today's sets, models and clips.
        string folder = Path.Combine(Path.GetTempPath(), "gunsim-before-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(Live, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(folder, Path.GetRelativePath(Live, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            File.Copy(Path.Combine(Before, scene + ".json"), Path.Combine(folder, scene + ".json"), overwrite: true);
            string before = Dump(folder, scene);
            string after = Dump(Live, scene);
            Assert.Contains("GenericShooter2", after);
            if (before == after) return;
            var a = before.Split('\n');
            var b = after.Split('\n');
            int i = 0;
            while (i < Math.Min(a.Length, b.Length) && a[i] == b[i]) i++;
            Assert.Fail($"{scene} differs at line {i + 1}:\n before: {(i < a.Length ? a[i] : "(end)")}\n after:  {(i < b.Length ? b[i] : "(end)")}");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
