namespace GunSim.Platform.Scenes;

/// <summary>Builds a scene in steps, so a background load can spread the work over frames.</summary>
public interface ISceneBuild
{
    /// <summary>Units of work in all.</summary>
    int TotalSteps { get; }

    /// <summary>Does the next unit of work; objects go into the staging scene, not yet alive.</summary>
    void Step(Scene staging);
}
