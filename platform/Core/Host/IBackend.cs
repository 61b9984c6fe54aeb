namespace GunSim.Platform.Host;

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
