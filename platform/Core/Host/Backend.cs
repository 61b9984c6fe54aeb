namespace GunSim.Platform;

/// <summary>What the engine needs of a window, renderer, audio output and input source.</summary>
public interface IBackend
{
    /// <summary>Called once when the engine is made.</summary>
    void Attach(Engine engine);

    /// <summary>Draws the frame (cameras, canvas, immediate-mode GUI) and paces it.</summary>
    void Render();

    /// <summary>Hands an address that passed the engine's checks to the user's browser.</summary>
    void OpenUrl(Uri address);
}

/// <summary>No window, no audio device: used by the test host and by headless runs.</summary>
public sealed class NullBackend : IBackend
{
    private Engine? _engine;

    /// <inheritdoc/>
    public void Attach(Engine engine) => _engine = engine;

    /// <inheritdoc/>
    public void Render()
    {
        var e = _engine;
        if (e is null) return;
        var cams = e.Scenes.Cameras();
        for (int i = 0; i < cams.Count; i++)
        {
            try { cams[i].NotifyPreRender(); }
            catch (Exception ex) { e.Log.Error($"{cams[i]} pre-render: {ex.GetType().Name}: {ex.Message}"); }
        }
        e.RunGuiCalls();
        e.Haptics.Decay(e.Time.UnscaledDelta);
    }

    /// <inheritdoc/>
    public void OpenUrl(Uri address) { }
}
