/*
 * Checks how the start scene's name is settled, first with the default content and then with a
 * throwaway folder whose build.json carries a chosen start value.
 */
namespace GunSim.Tests.Content;

public sealed class StartSceneTests
{
    [Fact]
    public void TheGameNamesAStartSceneThatLoads()
    {
        using var host = GameHost.CreateHeadless();
        string? start = host.Engine.Scenes.StartSceneName;
        Assert.NotNull(start);
        Assert.True(host.Engine.Scenes.Contains(start), $"start scene '{start}' has no scene file");
    }

    /// <summary>
    /// With the list A, B the index 1 gives B, while 5 and -1 lie outside it and give null. Of the
    /// null rows, true and -1 must also log a complaint.
    /// </summary>
    [Theory]
    [InlineData("\"B\"", "B")]
    [InlineData("1", "B")]
    [InlineData("0", "A")]
    [InlineData("5", null)]
    [InlineData("-1", null)]
    [InlineData("true", null)]
    [InlineData("null", null)]
    public void StartIsANameOrABuildIndex(string json, string? expected)
    {
        // The Guid keeps runs from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "gunsim-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "build.json"), $$"""{ "start": {{json}}, "scenes": ["A", "B"], "assemblies": [] }""");
            using var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = folder });
            Assert.Equal(expected, host.Engine.Scenes.StartSceneName);
            if (json is "true" or "-1") Assert.Contains(host.Logs, l => l.Text.Contains("malformed \"start\""));
        }
        finally { Directory.Delete(folder, true); }
    }
}
