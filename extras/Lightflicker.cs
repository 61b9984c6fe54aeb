/*
 * Each frame samples noise along the game clock and maps it onto the intensity range of the light
 * on the same object.
 */
namespace GunSim.Extras;

/// <summary>Makes the light on its object flicker smoothly between two intensities.</summary>
public sealed class Lightflicker : Component
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;
    public float randomintensity;
    public Light? mylight;

    protected override void OnStart() => randomintensity = Rand.Range(0f, 6f);

    protected override void OnUpdate()
    {
        // Drawn once at start, the first coordinate lets lights flicker out of step.
        float n = Noise.PerlinNoise(randomintensity, Time.GameTime);
        mylight = GetComponent<Light>();
        if (mylight is null) return;
        mylight.intensity = minFlickerIntensity + Math.Clamp(n, 0f, 1f) * (maxFlickerIntensity - minFlickerIntensity);
    }
}
