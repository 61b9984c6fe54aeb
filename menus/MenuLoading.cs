namespace GunSim.Menus;

/// <summary>What one pass of a screen's loading sequence found.</summary>
public enum LoadPass
{
    /// <summary>Still loading: the slider shows the progress; wait a frame and look again.</summary>
    Loading,
    /// <summary>The new scene has replaced the screen (or is about to): the sequence ends.</summary>
    Done,
    /// <summary>The load could not start or broke off (the engine logged why): the screen must take presses again.</summary>
    Failed,
}

/// <summary>
/// The loading pattern every menu screen shares: a background load whose progress drives the screen's slider,
/// one pass per frame, and the screen put back as it was when the load fails.
/// </summary>
public static class MenuLoading
{
    /// <summary>Progress at which a background load is ready and only waits to be switched in.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>The slider's value for a load progress: progress ÷ 0.9, clamped to 0..1.</summary>
    public static float SliderValue(float progress) => Math.Clamp(progress / ReadyProgress, 0f, 1f);

    /// <summary>One pass over a load: done, failed (or never started), or still going, in which case the slider
    /// is set to the progress.</summary>
    public static LoadPass Pass(SceneLoadHandle? handle, Slider? slider)
    {
        if (handle is null || handle.Failed) return LoadPass.Failed;
        if (handle.IsDone) return LoadPass.Done;
        if (slider is not null) slider.Value = SliderValue(handle.Progress);
        return LoadPass.Loading;
    }

    /// <summary>The screen as it was before the press: buttons shown, slider hidden and back at 0.</summary>
    public static void Restore(Transform? buttonContainer, Slider? slider)
    {
        buttonContainer?.GameObject.SetActive(true);
        if (slider is not null)
        {
            slider.SetValueWithoutNotify(0f);
            slider.GameObject.SetActive(false);
        }
    }

    /// <summary>The loading look: buttons hidden, slider shown (from 0).</summary>
    public static void ShowLoading(Transform? buttonContainer, Slider? slider)
    {
        buttonContainer?.GameObject.SetActive(false);
        if (slider is not null)
        {
            slider.SetValueWithoutNotify(0f);
            slider.GameObject.SetActive(true);
        }
    }

    /// <summary>The idle look of a screen that has just opened: slider hidden, buttons shown.</summary>
    public static void ShowIdle(Transform? buttonContainer, Slider? slider)
    {
        slider?.GameObject.SetActive(false);
        buttonContainer?.GameObject.SetActive(true);
    }
}
