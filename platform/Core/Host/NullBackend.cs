namespace GunSim.Platform.Host;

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
