namespace GunSim.Platform;

/// <summary>Methods called by name after a delay of game time, optionally repeating (frame step 8).</summary>
internal sealed class DelayedCalls
{
    private struct Pending
    {
        public Component Owner;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public float Interval;
        public long Id;
    }

    private readonly Engine _engine;
    private readonly List<Pending> _pending = new(64);
    private long _nextId;

    internal DelayedCalls(Engine engine) => _engine = engine;

    internal int Count => _pending.Count;

    internal void Schedule(Component owner, string name, float delay, float interval)
    {
        var call = MethodCache.Call(owner.GetType(), name);
        _pending.Add(new Pending
        {
            Owner = owner, Name = name, Call = call, Due = _engine.Time.GameTimeD + delay,
            Interval = interval, Id = _nextId++,
        });
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Owner == owner && (name is null || _pending[i].Name == name)) _pending.RemoveAt(i);
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var p in _pending)
            if (p.Owner == owner && p.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _engine.Time.GameTimeD;
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Due > now + 1e-9) { i++; continue; }
            if (p.Interval > 0f)
            {
                p.Due += p.Interval;
                _pending[i] = p;
                i++;
            }
            else _pending.RemoveAt(i);
            if (!p.Owner.IsAlive) continue;
            try
            {
                p.Call(p.Owner);
            }
            catch (Exception e)
            {
                Engine.ReportException($"delayed call {p.Owner.GetType().Name}.{p.Name}", e);
            }
        }
    }

    internal void DropDead()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (!_pending[i].Owner.IsAlive || _pending[i].Owner.GameObject.DestroyRequested) _pending.RemoveAt(i);
    }
}
