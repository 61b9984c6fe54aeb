namespace GunSim.Startup;

/// <summary>
/// Holds the game to a fixed frame rate: the game clock steps one frame at <see cref="frameRate"/> per rendered
/// frame, and just before its camera renders the pacer sleeps and then spins to the frame's due time unless the
/// display's vertical sync already gives the rate. Meant for the launch screens: on a machine slower than the rate
/// the fixed steps would slow the game clock, so the clock goes back to real time when the pacer goes.
/// </summary>
public sealed class ForceRenderRate : Component
{
    public int frameRate = 60;
    public double currentFrameTime;
    public Camera? cam;

    private Action<Camera>? _handler;
    private bool _ownsClock;

    /// <summary>Whether vertical sync alone already gives about <see cref="frameRate"/>.</summary>
    public bool RespectVSync
    {
        get
        {
            if (Application.isEditor) return false;
            int count = QualitySettings.VSyncCount;
            if (count == 0) return false;
            float rate = Screen.CurrentRefreshRate / count;
            return MathF.Abs(rate - frameRate) <= 1f;
        }
    }

    protected override void OnCreate()
    {
        // No rate means no pacing: a fixed step of 1/0 would stop the game clock.
        if (frameRate > 0)
        {
            Time.CaptureFrameRate = frameRate;
            _ownsClock = true;
        }
        Application.TargetFrameRate = -1;
        currentFrameTime = Time.realtimeSinceStartupAsDouble;
        cam = GetComponent<Camera>();
        _handler = OnPreRenderCallback;
        Camera.onPreRender += _handler;
    }

    private void OnPreRenderCallback(Camera camera)
    {
        if (camera != cam) return;
        if (frameRate <= 0)
        {
            currentFrameTime = Time.realtimeSinceStartupAsDouble;
            return;
        }
        if (QualitySettings.VSyncCount == 0)
        {
            // Without vertical sync the engine paces at the wanted rate itself.
            Application.TargetFrameRate = frameRate;
            currentFrameTime = Time.realtimeSinceStartupAsDouble;
            return;
        }
        Application.TargetFrameRate = -1;
        if (RespectVSync)
        {
            currentFrameTime = Time.realtimeSinceStartupAsDouble;
            return;
        }
        currentFrameTime += 1.0 / frameRate;
        double t = Time.realtimeSinceStartupAsDouble;
        if (currentFrameTime <= t)
        {
            // Late: start the schedule again from now rather than rushing frames to catch up.
            currentFrameTime = Time.realtimeSinceStartupAsDouble;
            return;
        }
        // Sleep the coarse part (stopping 5 ms early, as sleeps overshoot), then spin to the due time.
        float sleep = (float)(currentFrameTime - t) - 0.005f;
        if (sleep > 0f) Time.SleepMilliseconds((int)(sleep * 1000f));
        while (Time.realtimeSinceStartupAsDouble < currentFrameTime) { }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) currentFrameTime = Time.realtimeSinceStartupAsDouble;
    }

    protected override void OnDestroy()
    {
        if (_handler is not null) Camera.onPreRender -= _handler;
        _handler = null;
        if (_ownsClock && Time.CaptureFrameRate == frameRate) Time.CaptureFrameRate = 0;
        _ownsClock = false;
    }
}
