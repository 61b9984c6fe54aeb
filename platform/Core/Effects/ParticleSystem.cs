using System.Numerics;

namespace GunSim.Platform.Effects;

/// <summary>A particle emitter simulated on the game clock and drawn as billboards.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Particles per second while playing.</summary>
    [ValueRange(0, 1e5)]
    public float emissionRate = 10f;
    /// <summary>Seconds each particle lives.</summary>
    [ValueRange(0, 3600, AboveMin = true)]
    public float startLifetime = 1f;
    /// <summary>Speed at birth along the emitter's forward cone.</summary>
    public float startSpeed = 1f;
    /// <summary>Size at birth, metres.</summary>
    public float startSize = 0.1f;
    /// <summary>Size factor at the end of life.</summary>
    public float endSizeFactor = 1f;
    /// <summary>Colour at birth (RGBA 0..1).</summary>
    public Vector4 startColor = Vector4.One;
    /// <summary>Colour at the end of life.</summary>
    public Vector4 endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Acceleration (world), metres per second squared.</summary>
    public Vector3 gravity;
    /// <summary>Half-angle of the emission cone around local +z, degrees.</summary>
    public float coneAngle = 15f;
    /// <summary>Additive blending (fire, flashes) rather than alpha blending (smoke).</summary>
    public bool additive;
    /// <summary>Texture name from the image library.</summary>
    [ImageName]
    public string texture = "smoke_puff";
    /// <summary>Starts playing when its object is enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Most particles alive at once.</summary>
    [ValueRange(0, 100000)]
    public int maxParticles = 128;
    /// <summary>Drag factor per second (0 none).</summary>
    public float drag;
    /// <summary>How much lifetimes, speeds and sizes vary around their start values (0 exact, 0.2 by ±20%).</summary>
    public float randomness = 0.2f;

    /// <summary>
    /// World planes the particles cannot pass, each (normal, d) with the free side where normal · position ≥ d:
    /// a floor is (0, 1, 0, 0). Cheap stand-ins for the scene's own surfaces, so a jet can splash on a wall.
    /// </summary>
    public List<Vector4> collisionPlanes = new();
    /// <summary>Share of the speed into a plane that comes back out of it (0 sticks, 1 bounces fully).</summary>
    public float collisionBounce = 0.1f;
    /// <summary>Share of the speed along a plane lost on each contact.</summary>
    public float collisionFriction = 0.3f;
    /// <summary>Share of its lifetime a particle loses when it meets a plane.</summary>
    public float collisionLifetimeLoss;

    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;

    /// <summary>Whether it emits over time.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting over time.</summary>
    public void Play()
    {
        IsPlaying = true;
        Engine.Particles.Add(this);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits n particles at once.</summary>
    public void Emit(int n)
    {
        Engine.Particles.Add(this);
        Ensure();
        var rng = Engine.Particles.Random;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        float cone = coneAngle * MathEx.Deg2Rad;
        float spread = Math.Clamp(randomness, 0f, 1f);
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float yaw = rng.Range(-cone, cone), pitch = rng.Range(-cone, cone);
            var dir = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f)), rot);
            _particles[_count++] = new Particle
            {
                Position = pos,
                Velocity = dir * startSpeed * rng.Range(1f - 1.5f * spread, 1f + 0.5f * spread),
                Lifetime = MathF.Max(1e-4f, startLifetime * rng.Range(1f - spread, 1f + spread)),
                Size = startSize * rng.Range(1f - spread, 1f + spread),
                Rotation = rng.Range(0f, MathF.Tau),
                Spin = rng.Range(-2f, 2f),
            };
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Vector4 ColorOf(in Particle p) => Vector4.Lerp(startColor, endColor, p.Age / p.Lifetime);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (endSizeFactor - 1f) * (p.Age / p.Lifetime));

    private void Ensure()
    {
        if (_particles.Length != maxParticles) _particles = new Particle[Math.Max(1, maxParticles)];
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Ensure();
        if (playOnAwake) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        // A pooled effect comes back somewhere else: its old particles must not come with it.
        _emitDebt = 0f;
        _count = 0;
    }

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        _particles = [];
        _count = 0;
        IsPlaying = false;
    }

    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying && GameObject.ActiveInHierarchy)
        {
            _emitDebt += emissionRate * dt;
            int whole = (int)_emitDebt;
            if (whole > 0) { _emitDebt -= whole; Emit(whole); }
        }
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            if (collisionPlanes.Count > 0) Collide(ref p);
        }
    }
    private void Collide(ref Particle p)
    {
        for (int k = 0; k < collisionPlanes.Count; k++)
        {
            var plane = collisionPlanes[k];
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            float depth = Vector3.Dot(n, p.Position) - plane.W;
            if (depth >= 0f) continue;
            p.Position -= n * depth;
            float into = Vector3.Dot(p.Velocity, n);
            if (into < 0f)
            {
                var along = p.Velocity - n * into;
                p.Velocity = along * (1f - collisionFriction) - n * (into * collisionBounce);
            }
            p.Age += p.Lifetime * collisionLifetimeLoss;
        }
    }

    /// <summary>A material whose "_TintColor" tints it (with the particle colours); null: untinted. Shared between copies.</summary>
    public Material? sharedMaterial { get => _material.Shared; set => _material.Shared = value; }

    /// <summary>Its own material, made on first access (a copy of the shared one, or one whose "_TintColor" is white) and used from then on.</summary>
    public Material material { get => _material.Own("particlesystem", Vector4.One); set => _material.SetOwn(value); }

    private MaterialSlot _material;

    /// <summary>The material's tint ("_TintColor"), white without one.</summary>
    public Vector4 Tint => _material.Tint(Vector4.One);

    /// <summary>Appends the material it draws with, if it has one.</summary>
    public void GetMaterials(List<Material> into)
    {
        if (sharedMaterial is not null) into.Add(sharedMaterial);
    }
}
