namespace GunSim.Platform.Host;

/// <summary>The audio side of a backend: the engine's voices made audible.</summary>
public interface IAudioOutput
{
    /// <summary>
    /// Frame step 11, after playback positions advanced: the audio state to sound until the next call. A backend
    /// mixes <see cref="AudioSystem.Voices"/> (each voice's pitch, volume scale and loop; its source's volume and
    /// pause state) under <see cref="AudioSystem.MasterVolume"/> and <see cref="AudioSystem.Muted"/>, keeping its own
    /// sample cursor per voice (<see cref="Voice.MixCursor"/>, or a copy of its own where it mixes on another
    /// thread). Held (the game is suspended under a full-window surface):
    /// it outputs silence and keeps every cursor where it is.
    /// </summary>
    void MixAudio(AudioSystem audio, bool held);
}
