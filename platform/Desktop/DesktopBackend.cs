using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>The window backend: draws each camera, then the canvases and the immediate-mode GUI, and presents.</summary>
public sealed class DesktopBackend : IBackend
{
    private Engine? _engine;
    private SceneRenderer? _renderer;
    private long _frameStart;

    /// <summary>Where to save the next presented frame as PNG (cleared once saved).</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Whether the last screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>CPU time of the last frame up to presenting, in milliseconds (the swap and the pacing wait excluded).</summary>
    public double LastFrameCpuMs { get; private set; }

    /// <summary>CPU time of the last frame's render step (scene, canvases, GUI) up to presenting, in milliseconds.</summary>
    public double LastRenderCpuMs { get; private set; }

    private long _renderStart;

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <inheritdoc/>
    public void Attach(Engine engine) => _engine = engine;

    /// <summary>Loads the GPU side (shader, textures, UI painter); the window must be open.</summary>
    public void Load()
    {
        var e = _engine ?? throw new InvalidOperationException("the backend is not attached to an engine");
        TextureCache.Init();
        _renderer = new SceneRenderer(e);
        _renderer.Init();
        UiPainter.Init();
        TextureCache.UploadLibrary();
    }

    /// <summary>Frees the GPU side before the window closes.</summary>
    public void Unload()
    {
        UiPainter.Unload();
        _renderer?.Unload();
        TextureCache.Unload();
    }

    /// <summary>Marks the start of a frame for the CPU-time figure.</summary>
    public void BeginFrameTiming() => _frameStart = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public void Render()
    {
        var e = _engine;
        if (e is null || _renderer is null) return;
        _renderStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var cams = e.Scenes.Cameras();
        Raylib.ClearBackground(cams.Count > 0 ? ToColor(cams[0].clearColor) : new Color(20, 22, 26, 255));
        float shake = e.Haptics.Enabled ? e.Haptics.ShakeStrength : 0f;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int draws = 0;
        // Copy out first: a pre-render handler may change the camera set.
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled) continue;
            cam.NotifyPreRender();
            _renderer.Draw(cam, shake, w, h);
            draws += _renderer.DrawCalls;
        }
        ScreenPixels();
        UiPainter.DrawCanvases(e);
        e.RunGuiCalls();
        UiPainter.DrawGui(e);
        e.Haptics.Decay(e.Time.UnscaledDelta);
        LastDrawCalls = draws;
        Present();
    }

    /// <summary>Draws the scene again without running game code (while paused with the window visible).</summary>
    public void RenderStill()
    {
        var e = _engine;
        if (e is null || _renderer is null) return;
        _frameStart = _renderStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var cams = e.Scenes.Cameras();
        Raylib.ClearBackground(cams.Count > 0 ? ToColor(cams[0].clearColor) : new Color(20, 22, 26, 255));
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        for (int i = 0; i < cams.Count; i++) _renderer.Draw(cams[i], 0f, w, h);
        ScreenPixels();
        UiPainter.DrawCanvases(e);
        Present();
    }

    // The UI lays out in render pixels (ScreenState); drop raylib's high-DPI scale so 2-D drawing uses them too.
    private static void ScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void Present()
    {
        if (PendingScreenshot is { } path)
        {
            PendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                ScreenshotSaved = Raylib.ExportImage(img, path);
                if (!ScreenshotSaved) _engine?.Log.Error($"The screenshot could not be written to {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                _engine?.Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        long end = Stopwatch.GetTimestamp();
        LastFrameCpuMs = (end - _frameStart) * 1000.0 / Stopwatch.Frequency;
        LastRenderCpuMs = (end - _renderStart) * 1000.0 / Stopwatch.Frequency;
        Raylib.EndDrawing();
    }

    /// <inheritdoc/>
    public void OpenUrl(Uri address) => BrowserLauncher.Open(address, _engine?.Log);

    private static Color ToColor(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)255);
}

/// <summary>Hands a checked web address to the user's browser: one argument, no shell.</summary>
public static class BrowserLauncher
{
    /// <summary>The opener program of this operating system ("xdg-open", "open" or "explorer").</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The start description used for an address: the opener with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }

    /// <summary>Starts the opener; failures become an error line.</summary>
    public static void Open(Uri address, LogService? log)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            log?.Error($"Refused to open '{address}': only http and https addresses are opened");
            return;
        }
        try
        {
            using var p = Process.Start(StartInfo(address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Error($"The browser could not be started for {address.AbsoluteUri}: {e.Message}");
        }
    }
}
