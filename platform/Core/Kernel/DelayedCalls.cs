namespace GunSim.Platform.Kernel;

/// <summary>
/// Methods called by name after a delay of game time, optionally repeating (frame step 8). Cancelling marks
/// entries dead; they leave the list on the next pass, so calls that cancel or schedule during a pass are safe.
/// </summary>
internal sealed class DelayedCalls
{
    private struct Pending
    {
        public Component? Owner; // null once cancelled
        public string Name;
        public Action<Component> Call;
        public double Due;
        public float Interval;
        public long NotBeforeFrame;
    }

    private readonly Engine _engine;
    private Pending[] _pending = new Pending[64];
    private int _count;
    private bool _running;

    internal DelayedCalls(Engine engine) => _engine = engine;

    /// <summary>Pending calls (cancelled ones may still be counted until the next pass).</summary>
    internal int Count => _count;

    internal void Schedule(Component owner, string name, float delay, float interval)
    {
        var call = MethodCache.Call(owner.GetType(), name);
        if (call is null)
        {
            _engine.Log.Error($"Trying to invoke method {owner.GetType().Name}.{name} couldn't be called: it has no method '{name}' without parameters");
            return;
        }
        if (interval <= 0f && interval != -1f)
        {
            _engine.Log.Error($"InvokeRepeating of {owner.GetType().Name}.{name}: the interval must be above 0; it is called once");
            interval = -1f;
        }
        if (_count == _pending.Length) Array.Resize(ref _pending, _count * 2);
        _pending[_count++] = new Pending
        {
            Owner = owner, Name = name, Call = call, Due = _engine.Time.GameTimeD + Math.Max(0f, delay), Interval = interval,
            // Scheduled by a delayed call: waits for the next pass, so a call that re-invokes itself cannot loop.
            NotBeforeFrame = _running ? _engine.Time.FrameCount + 1 : 0,
        };
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pending[i];
            if (p.Owner == owner && (name is null || string.Equals(p.Name, name, StringComparison.Ordinal))) p.Owner = null;
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pending[i];
            if (p.Owner == owner && string.Equals(p.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    internal int CountPending(Component owner, string name)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pending[i];
            if (p.Owner == owner && string.Equals(p.Name, name, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    /// <summary>Runs the calls that are due, in the order they fell due within this pass (list order).</summary>
    internal void RunDue()
    {
        double now = _engine.Time.GameTimeD;
        long frame = _engine.Time.FrameCount;
        _running = true;
        try
        {
            // Calls scheduled during the pass (by sequences resumed just before, or delayed calls) append at the end.
            for (int i = 0; i < _count; i++)
            {
                ref var p = ref _pending[i];
                if (p.Owner is null || p.Due > now + 1e-9 || p.NotBeforeFrame > frame) continue;
                var owner = p.Owner;
                var call = p.Call;
                if (p.Interval > 0f) p.Due += p.Interval;
                else p.Owner = null;
                if (!owner.IsAlive) { _pending[i].Owner = null; continue; }
                try
                {
                    call(owner);
                }
                catch (Exception e)
                {
                    Engine.ReportException(_engine, $"{owner} delayed call {_pending[i].Name}", e);
                }
            }
        }
        finally
        {
            _running = false;
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _count; i++)
            if (_pending[i].Owner is not null) _pending[write++] = _pending[i];
        if (write < _count) Array.Clear(_pending, write, _count - write);
        _count = write;
    }

    internal void DropDead()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pending[i];
            if (p.Owner is { } o && (!o.IsAlive || o.GameObject.DestroyRequested)) p.Owner = null;
        }
        Compact();
    }
}
