namespace GunSim.Platform.Kernel;

/// <summary>
/// Completions and events of the device SDKs (adverts, consent). They are queued and handed to the game on the
/// main thread at one fixed point of the frame (right after input is latched), never inside the call that caused
/// them. Each entry may name a due time in real seconds and a test that drops it (an advert destroyed meanwhile).
/// </summary>
public sealed class SdkCallbacks
{
    private readonly Engine _engine;
    private List<Entry> _queue = new(16);
    private List<Entry> _running = new(16);

    private readonly record struct Entry(double Due, Action Call, Func<bool>? Dropped, string What);

    internal SdkCallbacks(Engine engine) => _engine = engine;

    /// <summary>Callbacks waiting to be delivered.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues a callback for the first pump at or after the due real time (0: the next pump).</summary>
    public void Post(Action call, string what, double dueRealTime = 0, Func<bool>? dropped = null) =>
        _queue.Add(new Entry(dueRealTime, call, dropped, what));

    /// <summary>Delivers every queued callback that is due; callbacks posted meanwhile wait for the next pump.</summary>
    internal void Pump()
    {
        if (_queue.Count == 0) return;
        (_running, _queue) = (_queue, _running);
        double now = _engine.Time.RealTimeD;
        for (int i = 0; i < _running.Count; i++)
        {
            var e = _running[i];
            if (e.Due > now + 1e-9)
            {
                _queue.Add(e);
                continue;
            }
            if (e.Dropped?.Invoke() == true) continue;
            try { e.Call(); }
            catch (Exception ex) { Engine.ReportException(_engine, e.What, ex); }
        }
        _running.Clear();
    }

    /// <summary>Makes every queued callback due now (the test host completes pending loads this way).</summary>
    public void MakeAllDue()
    {
        for (int i = 0; i < _queue.Count; i++) _queue[i] = _queue[i] with { Due = 0 };
    }

    internal void MakeDue(Func<string, bool> which)
    {
        for (int i = 0; i < _queue.Count; i++)
            if (which(_queue[i].What)) _queue[i] = _queue[i] with { Due = 0 };
    }
}
