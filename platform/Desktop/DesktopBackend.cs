using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>The window backend: draws each camera, then the canvases and the immediate-mode GUI, and presents.</summary>
public sealed class DesktopBackend : IBackend
{
    private Engine? _engine;
    private SceneRenderer? _renderer;
    private AudioMixer? _mixer;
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
    private int _draws;
    private bool _drawn;
    private bool _uploadsLeft = true;
    private const double UploadBudgetMs = 4.0;

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    // A still scene is shaded once and then shown from a copy: see FrameReuse.
    private readonly FrameReuse _reuse = new();
    private readonly FrameCapture _capture = new();
    private readonly List<(Camera Camera, float Shake)> _held = new(4);
    private Camera? _lastPrepared;
    private bool _sceneOpen;
    private bool _firstScene;
    private Color _background;
    private bool _clearPending;

    /// <summary>Whether the window's drawing is multisampled: a kept frame is then copied from the window (resolving
    /// its samples) rather than drawn into the copy.</summary>
    public bool MultisampledDrawing { get; set; }

    /// <summary>Whether still frames are shown from a copy of the last one (on by default).</summary>
    public bool ReuseStillFrames { get; set; } = true;

    /// <summary>Whether a scene in motion lays its settled draws back from a copy kept with their depth instead of
    /// shading them again (see SceneLayer).</summary>
    public bool ReuseSettledDraws { get; set; } = true;

    /// <summary>Parts of the picture not drawn at all (<c>--leave-out</c>, to measure what each costs).</summary>
    public LeftOut LeaveOut { get; set; }

    /// <summary>Frames whose scene was shown from the copy of an identical earlier one.</summary>
    public long ReusedFrames => _reuse.Reused;

    /// <summary>Frames whose settled draws were laid back from their copy instead of shaded.</summary>
    public long SettledFrames => _renderer?.LayerRestores ?? 0;

    /// <inheritdoc/>
    public void Attach(Engine engine)
    {
        _engine = engine;
        DesktopLog.Log = engine.Log;
    }

    /// <summary>Loads the GPU side (shader, textures, UI painter); the window must be open.</summary>
    public void Load()
    {
        var e = _engine ?? throw new InvalidOperationException("the backend is not attached to an engine");
        TextureCache.Init();
        StartTimeline.Mark("built-in textures");
        _renderer = new SceneRenderer(e) { LeaveOut = LeaveOut };
        _renderer.Init();
        StartTimeline.Mark("shaders compiled");
        UiPainter.Init();
        StartTimeline.Mark("font atlas uploaded");
    }

    /// <summary>Opens the audio device (once; after the first frame is shown: a sound of that frame starts with the
    /// next one, and the window shows its picture without waiting for the sound system).</summary>
    public void OpenAudio()
    {
        if (_mixer is not null || _engine is not { } e) return;
        _mixer = new AudioMixer(e);
        // Our own warning line says it when there is no device; raylib's would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _mixer.Open();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartTimeline.Mark("audio device open");
    }

    /// <summary>Closes the audio device and frees the GPU side before the window closes.</summary>
    public void Unload()
    {
        _mixer?.Close();
        _capture.Release();
        UiPainter.Unload();
        _renderer?.Unload();
        TextureCache.Unload();
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void MixAudio(AudioSystem audio, bool held) => _mixer?.Update(held);

    /// <inheritdoc/>
    public RealTimeClock RealClock { get; } = new SystemRealTimeClock();

    /// <summary>Marks the start of a frame (or of a redraw) for the CPU-time figure.</summary>
    public void BeginFrameTiming() => _frameStart = Stopwatch.GetTimestamp();

    // The per-frame members that call raylib are compiled optimised at once and never inlined into the engine's
    // frame (which calls them through the interface, and may inline a guessed target once it is recompiled): a
    // later recompile would bind their native calls again, and that allocates, once, in the middle of a run.

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void ReadScreen(ScreenState screen)
    {
        screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        screen.Height = Math.Max(1, Raylib.GetRenderHeight());
        var scale = Raylib.GetWindowScaleDPI();
        screen.Dpi = 96f * (scale.X > 0f ? scale.X : 1f);
        // Asking which monitor the window is on is a round trip to the display server (a third of a millisecond
        // under X11): ask on a resize or toggle and every couple of seconds in case the window moved screens.
        if (!Raylib.IsWindowResized() && --_monitorCheck > 0) return;
        _monitorCheck = MonitorCheckFrames;
        int rate = MonitorRefreshRate();
        if (rate > 0) _refreshRate = screen.RefreshRate = rate;
    }

    /// <summary>Asks for the monitor's refresh rate again at the next frame (the window changed screens or mode).</summary>
    public void ScreenChanged() => _monitorCheck = 0;

    private const int MonitorCheckFrames = 120;
    private int _monitorCheck;
    private int _refreshRate = 60;

    // Compiled optimised from its first call: a later recompile would bind its native calls again, and that
    // binding allocates, once, in the middle of a measured run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static int MonitorRefreshRate() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void PollInput(InputState input, UiSystem ui)
    {
        InputFeeder.Feed(input);
        InputFeeder.FeedText(ui);
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void ApplyPacing(int targetFrameRate, int vSyncCount)
    {
        if (NoFrameCap) targetFrameRate = vSyncCount = 0;
        if (vSyncCount != _appliedVsync)
        {
            _appliedVsync = vSyncCount;
            if (vSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = FrameCap(targetFrameRate, vSyncCount, _refreshRate);
        if (cap != _appliedCap)
        {
            _appliedCap = cap;
            Raylib.SetTargetFPS(cap);
        }
    }

    private int _appliedVsync = int.MinValue, _appliedCap = int.MinValue;

    /// <summary>Where set, the first frame is read back for it before it is presented (see <see cref="LaunchPicture"/>).</summary>
    internal LaunchPicture? Launch { get; set; }

    /// <summary>Draws every frame as soon as it is ready, whatever the engine's target rate and sync count ask.</summary>
    public bool NoFrameCap { get; set; }

    /// <summary>The frame rate the window is capped at (0: no cap). With vertical sync on, the count decides:
    /// one frame per count refreshes (the swap waits one refresh; the cap holds the rest, and holds the rate where
    /// the display's sync does not block, as under a virtual X server; an unknown refresh rate counts as 60 Hz). With
    /// it off, the engine's target does.</summary>
    public static int FrameCap(int targetFrameRate, int vSyncCount, int refreshRate) =>
        vSyncCount > 0 ? Math.Max(1, (refreshRate > 0 ? refreshRate : 60) / vSyncCount) : Math.Max(0, targetFrameRate);

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void BeginDrawing(Vector4 background)
    {
        _renderStart = Stopwatch.GetTimestamp();
        _draws = 0;
        if (!_drawn) StartTimeline.Mark("first frame: scene built and updated");
        // Between frames, before this one draws anything: the shaders the first frame did not need are compiled,
        // and images the first frames did not draw go up a few at a time, so a later scene finds them ready.
        else if (_renderer?.CompileDeferred() != true && _uploadsLeft) _uploadsLeft = TextureCache.UploadPending(UploadBudgetMs) > 0;
        Raylib.BeginDrawing();
        _background = ToColor(background);
        // Cleared by what draws first: a frame that begins by laying a kept picture over every pixel (and its depth)
        // skips it, which software OpenGL charges as a full write of the window.
        _clearPending = true;
        _reuse.BeginFrame(background);
        _held.Clear();
        _sceneOpen = true;
        _firstScene = true;
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void DrawCamera(Camera camera, float viewShake)
    {
        if (_renderer is null) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!_sceneOpen || !ReuseStillFrames || _capture.Broken)
        {
            _renderer.Prepare(camera, viewShake, w, h, null);
            RenderScene();
            return;
        }
        bool stable = _renderer.Prepare(camera, viewShake, w, h, _reuse.Signature);
        _lastPrepared = camera;
        if (_reuse.Hold(stable))
        {
            _held.Add((camera, viewShake));
            return;
        }
        if (_held.Count > 0)
        {
            // An earlier camera was held back on the chance that this one matched too: it draws after all.
            DrawHeld();
            _renderer.Prepare(camera, viewShake, w, h, null);
            _lastPrepared = camera;
        }
        RenderScene();
    }

    // Only the frame's first camera may lay its settled draws back: the copy replaces all the frame holds.
    private void RenderScene()
    {
        var r = _renderer!;
        r.LayerAllowed = ReuseSettledDraws && _firstScene;
        r.LayerBackground = new Vector4(_background.R, _background.G, _background.B, _background.A);
        r.ClearFirst = _clearPending;
        _clearPending = false;
        r.Render();
        _firstScene = false;
        _draws += r.DrawCalls;
    }

    private void DrawHeld()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        for (int i = 0; i < _held.Count; i++)
        {
            // The last one prepared needs no second pass (which would count the frame twice where frames are counted).
            if (!(_held.Count == 1 && ReferenceEquals(_held[i].Camera, _lastPrepared)))
                _renderer!.Prepare(_held[i].Camera, _held[i].Shake, w, h, null);
            _lastPrepared = _held[i].Camera;
            RenderScene();
        }
        _held.Clear();
    }

    // The cameras are done once the canvases, the GUI or the present come: the frame's scene is drawn in full,
    // shown from the copy, or kept as the copy for the frames after.
    private void EndScene()
    {
        if (!_sceneOpen) return;
        _sceneOpen = false;
        if (!ReuseStillFrames || _capture.Broken)
        {
            DrawHeld();
            return;
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        switch (_reuse.EndScene())
        {
            case SceneEnd.FromCopy:
                _held.Clear();
                ClearUnlessCovered(_capture.Covers(w, h));
                _capture.Draw();
                return;
            case SceneEnd.Keep when !MultisampledDrawing:
                // Drawn into the copy rather than copied from the window: reading the window back costs software
                // OpenGL a format conversion of every pixel, and its first time compiles its own shaders.
                bool into = _capture.BeginInto(w, h, _background);
                // Drawn into the copy (cleared as it begins), then laid over the whole window.
                if (into) _clearPending = false;
                DrawHeld();
                if (into)
                {
                    _capture.EndInto();
                    _capture.Draw();
                }
                _reuse.Took(into);
                return;
            case SceneEnd.Keep:
                DrawHeld();
                _reuse.Took(_capture.Take(w, h, _engine?.Log));
                return;
            default:
                DrawHeld();
                return;
        }
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void DrawCanvases(IReadOnlyList<Canvas> canvases)
    {
        if (_engine is null) return;
        EndScene();
        ClearUnlessCovered(false);
        _firstScene = false;
        ScreenPixels();
        if ((LeaveOut & LeftOut.Hud) == 0) UiPainter.DrawCanvases(_engine, canvases);
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        if (_engine is null) return;
        EndScene();
        ClearUnlessCovered(false);
        _firstScene = false;
        UiPainter.DrawGui(_engine, commands);
    }

    // The frame's clear, if nothing has drawn yet, unless what comes next covers every pixel.
    private void ClearUnlessCovered(bool covered)
    {
        if (!_clearPending) return;
        _clearPending = false;
        if (!covered) Raylib.ClearBackground(_background);
    }

    // The UI lays out in render pixels (ScreenState); drop raylib's high-DPI scale so 2-D drawing uses them too.
    private static void ScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public void Present()
    {
        EndScene();
        ClearUnlessCovered(false);
        LastDrawCalls = _draws;
        if (PendingScreenshot is { } path)
        {
            PendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            var img = MultisampledDrawing ? ResolvedScreen() : Raylib.LoadImageFromScreen();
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
        if (!_drawn)
        {
            StartTimeline.Mark("first frame: drawing issued");
            Launch?.ReadDrawn(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        _drawn = true;
        Raylib.EndDrawing();
    }

    // Read back directly, a multisampled window gives one sample per pixel under software OpenGL: hard edges where
    // the window shows smoothed ones. Its samples are resolved into a plain texture first, as for a kept frame.
    private static unsafe Raylib_cs.Image ResolvedScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Made and freed while the window is bound, which is where raylib leaves the binding.
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return Raylib.LoadImageFromScreen();
        GlCopy.ClearErrors();
        GlCopy.Copy(0, target.Id, w, h, GlCopy.ColorBufferBit, 0);
        bool copied = GlCopy.Error() == 0;
        var img = copied ? Raylib.LoadImageFromTexture(target.Texture) : default;
        Raylib.UnloadRenderTexture(target);
        if (!copied || img.Data == null) return Raylib.LoadImageFromScreen();
        // Textures hold their rows bottom up, and what the scene left in alpha is no part of the picture.
        Raylib.ImageFlipVertical(ref img);
        if (img.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var pixels = (byte*)img.Data;
            for (long i = 3, n = (long)img.Width * img.Height * 4; i < n; i += 4) pixels[i] = 255;
        }
        return img;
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
