namespace GunSim.Platform.Effects;

/// <summary>
/// Removes a one-off effect (an explosion, an impact) once it is over: its particle systems have no particles
/// left and emit no more, its lights have faded out and its audio sources are silent. A cap bounds its life in
/// case something never finishes (a looping sound, an emitter left playing).
/// </summary>
public sealed class DestroyWhenFinished : Component
{
    /// <summary>Seconds of game time before it may go, so emitters started on the first frame are seen.</summary>
    public float minLifetime = 0.1f;

    /// <summary>Seconds of game time after which it goes whatever is still running.</summary>
    public float maxLifetime = 15f;

    /// <summary>Seconds of game time over which its lights fade from their set intensity to dark.</summary>
    public float lightFadeTime = 0.4f;

    private readonly List<ParticleSystem> _systems = new(4);
    private readonly List<AudioSource> _sources = new(2);
    private readonly List<Light> _lights = new(1);
    private readonly List<float> _intensities = new(1);
    private float _age;
    private bool _done;

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        GameObject.GetComponentsInChildren(_systems);
        GameObject.GetComponentsInChildren(_sources);
        GameObject.GetComponentsInChildren(_lights);
        for (int i = 0; i < _lights.Count; i++) _intensities.Add(_lights[i].intensity);
    }

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (_done) return;
        _age += Time.DeltaTime;
        float fade = lightFadeTime > 0f ? Math.Clamp(1f - _age / lightFadeTime, 0f, 1f) : 0f;
        for (int i = 0; i < _lights.Count; i++) _lights[i].intensity = _intensities[i] * fade;
        if (_age < minLifetime) return;
        if (_age < maxLifetime && !Finished(fade)) return;
        _done = true;
        Destroy(GameObject);
    }

    private bool Finished(float fade)
    {
        if (fade > 0f) return false;
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.ParticleCount > 0 || (s.IsPlaying && s.emissionRate > 0f && s.GameObject.ActiveInHierarchy)) return false;
        }
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].IsPlaying) return false;
        return true;
    }
}
