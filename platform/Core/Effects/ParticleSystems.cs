using System.Numerics;

namespace GunSim.Platform.Effects;

/// <summary>All particle systems that emitted, advanced once per frame on the game clock.</summary>
public sealed class ParticleSystems
{
    private readonly List<ParticleSystem> _systems = new(32);

    /// <summary>Particles draw from their own stream so looks never shift the game's random numbers.</summary>
    internal readonly RandomService Random = new(7);

    /// <summary>Systems that have particles or play, for the renderer.</summary>
    public IReadOnlyList<ParticleSystem> Active => _systems;

    internal void Add(ParticleSystem p)
    {
        if (!_systems.Contains(p)) _systems.Add(p);
    }

    internal void Advance(float gameDelta)
    {
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            var p = _systems[i];
            if (!p.IsAlive || (!p.IsPlaying && p.ParticleCount == 0)) { _systems.RemoveAt(i); continue; }
            p.Advance(gameDelta);
        }
    }
}
