using System.Numerics;

namespace GunSim.Platform;

/// <summary>Which transform channel a curve drives.</summary>
public enum CurveChannel
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local Euler angles in degrees.</summary>
    Euler,
    /// <summary>Local scale.</summary>
    Scale,
}

/// <summary>One key of a curve: a time in seconds and a value.</summary>
public sealed class Keyframe
{
    /// <summary>Seconds from the clip's start.</summary>
    public float t;

    /// <summary>The channel's value at that time.</summary>
    public Vector3 v;
}

/// <summary>A keyframed channel of one object below the animated object (path "" is the object itself).</summary>
public sealed class AnimationCurve
{
    /// <summary>Slash-separated child path from the animated object.</summary>
    public string path = "";

    /// <summary>The channel driven.</summary>
    public CurveChannel channel;

    /// <summary>Keys in time order; values between keys ease smoothly.</summary>
    public List<Keyframe> keys = new();

    /// <summary>The value at a time (clamped to the first and last keys).</summary>
    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.t) continue;
            var a = keys[i - 1];
            float span = b.t - a.t;
            float u = span <= 0f ? 1f : (time - a.t) / span;
            u = u * u * (3f - 2f * u);
            return Vector3.Lerp(a.v, b.v, u);
        }
        return keys[^1].v;
    }
}

/// <summary>A named legacy clip: curves and a length in seconds.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, by which it is played and tested.</summary>
    public string name = "";

    /// <summary>Length in seconds at speed 1.</summary>
    public float length = 1f;

    /// <summary>The curves.</summary>
    public List<AnimationCurve> curves = new();
}

/// <summary>The run-time state of one clip on an animation component.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.name;

    /// <summary>Playback speed factor; 0 freezes the clip where it is.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Clip.length;

    /// <summary>Whether it is playing.</summary>
    public bool Playing { get; internal set; }

    internal Transform?[] Targets = [];
}

/// <summary>Legacy clip animation: clips by name, played once each, advanced on the game clock.</summary>
public sealed class Animation : Component
{
    /// <summary>Clips of this component (scene data).</summary>
    public List<AnimationClip> clips = new();

    private readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private List<AnimationState> _ordered = new();
    private bool _registered;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            return _states.GetValueOrDefault(name);
        }
    }

    /// <summary>Plays a clip from its start, stopping the others; a clip already playing goes on unrewound.</summary>
    public bool Play(string name)
    {
        EnsureStates();
        if (!_states.TryGetValue(name, out var st)) return false;
        foreach (var other in _ordered)
            if (other != st) other.Playing = false;
        if (!st.Playing)
        {
            st.Time = 0f;
            st.Playing = true;
        }
        Register();
        return true;
    }

    /// <summary>Stops every clip.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var st in _ordered) st.Playing = false;
    }

    /// <summary>Stops one clip by name.</summary>
    public void Stop(string name)
    {
        EnsureStates();
        if (_states.TryGetValue(name, out var st)) st.Playing = false;
    }

    /// <summary>Whether the clip of that name plays.</summary>
    public bool IsPlaying(string name)
    {
        EnsureStates();
        return _states.TryGetValue(name, out var st) && st.Playing;
    }

    /// <summary>Whether any clip plays.</summary>
    public bool IsAnyPlaying
    {
        get
        {
            EnsureStates();
            foreach (var st in _ordered)
                if (st.Playing) return true;
            return false;
        }
    }

    /// <summary>Adds a clip at run time.</summary>
    public void AddClip(AnimationClip clip)
    {
        EnsureStates();
        clips.Add(clip);
        AddState(clip);
    }

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        _states.Clear();
        _ordered = new List<AnimationState>();
        clips = new List<AnimationClip>(clips);
        _registered = false;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Animation.Remove(this);

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        Engine.Animation.Add(this);
    }

    private void EnsureStates()
    {
        if (_ordered.Count == clips.Count) return;
        _states.Clear();
        _ordered.Clear();
        foreach (var c in clips) AddState(c);
    }

    private void AddState(AnimationClip clip)
    {
        var st = new AnimationState(clip);
        st.Targets = new Transform?[clip.curves.Count];
        for (int i = 0; i < clip.curves.Count; i++)
            st.Targets[i] = clip.curves[i].path.Length == 0 ? Transform : Transform.Find(clip.curves[i].path);
        _states[clip.name] = st;
        _ordered.Add(st);
    }

    internal void Advance(float delta)
    {
        if (!GameObject.ActiveInHierarchy) return;
        for (int s = 0; s < _ordered.Count; s++)
        {
            var st = _ordered[s];
            if (!st.Playing) continue;
            st.Time += delta * st.Speed;
            bool ended = st.Time >= st.Length;
            if (ended) st.Time = st.Length;
            Apply(st);
            if (ended) st.Playing = false;
        }
    }

    private static void Apply(AnimationState st)
    {
        var curves = st.Clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = st.Targets[i];
            if (target is null) continue;
            var v = curves[i].Evaluate(st.Time);
            switch (curves[i].channel)
            {
                case CurveChannel.Position: target.LocalPosition = v; break;
                case CurveChannel.Euler: target.LocalEulerAngles = v; break;
                case CurveChannel.Scale: target.LocalScale = v; break;
            }
        }
    }
}

/// <summary>Advances every registered clip animation once per frame on the game clock.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animation> _animations = new(32);

    internal void Add(Animation a) => _animations.Add(a);

    internal void Remove(Animation a) => _animations.Remove(a);

    internal void Advance(float gameDelta)
    {
        for (int i = _animations.Count - 1; i >= 0; i--)
        {
            var a = _animations[i];
            if (!a.IsAlive) { _animations.RemoveAt(i); continue; }
            a.Advance(gameDelta);
        }
    }
}

/// <summary>State-machine animation parameters: flags and damped floats by name.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Sets a flag parameter.</summary>
    public void SetBool(string name, bool value) => _flags[name] = value;

    /// <summary>Reads a flag parameter (false when unset).</summary>
    public bool GetBool(string name) => _flags.GetValueOrDefault(name);

    /// <summary>Sets a float parameter at once.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Moves a float parameter toward a value, reaching about 63% of the way after dampTime seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float current = _floats.GetValueOrDefault(name);
        float k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        _floats[name] = current + (value - current) * k;
    }

    /// <summary>Reads a float parameter (0 when unset).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
}
