/*
 * Plays named clips that move, turn and scale the object and its children through keyframed
 * curves. Play builds a state per clip on demand, marks one state as playing and adds the
 * component to the engine's animation system. From then on the system calls Advance with the
 * game-clock step, which moves each playing state's time and writes its curves to the transforms
 * found when the state was built. Stopping only clears the playing flag, so the component stays
 * registered until it is destroyed.
 */
using System.Numerics;

namespace GunSim.Platform.Animation;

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
        // Syncing first and adding the state by hand keeps both counts equal, so the next call
        // does not rebuild and lose the times and playing flags of existing clips.
        EnsureStates();
        clips.Add(clip);
        AddState(clip);
    }

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        // With no states left, the copy's next call rebuilds them against its own transforms, and
        // its first Play registers it separately.
        _states.Clear();
        _ordered = new List<AnimationState>();
        clips = new List<AnimationClip>(clips);
        _registered = false;
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Animation.Remove(this);

    private void Register()
    {
        // The system's list accepts duplicates, and a second entry would advance the clips twice
        // per frame.
        if (_registered) return;
        _registered = true;
        Engine.Animation.Add(this);
    }

    private void EnsureStates()
    {
        // Counts the ordered list, not the dictionary, because clips sharing a name collapse to
        // one dictionary entry and would force a rebuild on every call.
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
        // Time stands still while the object is inactive, so a clip resumes where it paused.
        if (!GameObject.ActiveInHierarchy) return;
        for (int s = 0; s < _ordered.Count; s++)
        {
            var st = _ordered[s];
            if (!st.Playing) continue;
            st.Time += delta * st.Speed;
            bool ended = st.Time >= st.Length;
            // Clamping before the last Apply lands the clip on its end pose: with length 1, time
            // 0.95 and step 0.1, 1.05 becomes 1.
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
