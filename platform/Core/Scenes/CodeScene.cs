namespace GunSim.Platform.Scenes;

/// <summary>A scene built by a code delegate in one step.</summary>
public sealed class CodeScene(Action<Scene> build) : ISceneSource
{
    /// <inheritdoc/>
    public ISceneBuild Plan() => new Build(build);

    private sealed class Build(Action<Scene> build) : ISceneBuild
    {
        public int TotalSteps => 1;
        public void Step(Scene staging) => build(staging);
    }
}
