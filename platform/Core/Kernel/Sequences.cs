using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

internal enum WaitKind : byte { GameTime, RealTime, NextFrame }

/// <summary>The pooled home of one running sequence's state machine.</summary>
internal abstract class SeqBox
{
    /// <summary>Changes whenever the box ends or is stopped, so old handles and parked entries go stale.</summary>
    internal int Generation;
    internal bool Completed;
    /// <summary>Stopped while its own body was running; the runner recycles it when the body returns.</summary>
    internal bool Cancelled;
    /// <summary>Its body is running right now (inside the runner's resume).</summary>
    internal bool Executing;
    internal Component? Owner;
    internal string? Name;
    internal abstract void Resume();
    internal abstract void Recycle();
}

internal sealed class SeqBox<TStateMachine> : SeqBox where TStateMachine : IAsyncStateMachine
{
    [ThreadStatic] private static Stack<SeqBox<TStateMachine>>? t_pool;
    internal TStateMachine StateMachine = default!;

    internal static SeqBox<TStateMachine> Rent()
    {
        var pool = t_pool ??= new Stack<SeqBox<TStateMachine>>();
        var box = pool.Count > 0 ? pool.Pop() : new SeqBox<TStateMachine>();
        box.Completed = false;
        box.Cancelled = false;
        box.Executing = false;
        box.Owner = null;
        box.Name = null;
        return box;
    }

    internal override void Resume() => StateMachine.MoveNext();

    internal override void Recycle()
    {
        Generation++;
        Completed = true;
        Cancelled = false;
        Executing = false;
        StateMachine = default!;
        Owner = null;
        Name = null;
        (t_pool ??= new Stack<SeqBox<TStateMachine>>()).Push(this);
    }
}

/// <summary>
/// Runs parked sequences when their waits are over (frame step 8). Stopping a sequence only bumps its box's
/// generation; stale entries are dropped on the next pass, so stops during a pass never shift the list under it.
/// </summary>
internal sealed class SequenceRunner
{
    private struct Parked
    {
        public SeqBox Box;
        public int Generation;
        public WaitKind Kind;
        public double Due;
        public long Frame;
    }

    private readonly Engine _engine;
    private Parked[] _parked = new Parked[256];
    private int _count;
    private SeqBox? _executing;

    internal SequenceRunner(Engine engine) => _engine = engine;

    /// <summary>Sequences waiting (stopped ones may still be counted until the next pass).</summary>
    internal int Count => _count;

    internal void Park(SeqBox box, Wait wait)
    {
        if (box.Cancelled) return; // stopped by its own body: it ends when the body returns
        var time = _engine.Time;
        double due = wait.Kind switch
        {
            WaitKind.GameTime => time.GameTimeD + wait.Seconds_,
            WaitKind.RealTime => time.UnscaledTimeD + wait.Seconds_,
            _ => 0,
        };
        if (_count == _parked.Length) Array.Resize(ref _parked, _count * 2);
        _parked[_count++] = new Parked { Box = box, Generation = box.Generation, Kind = wait.Kind, Due = due, Frame = time.FrameCount };
    }

    internal void Adopt(Seq seq, Component owner, string? name)
    {
        if (!seq.IsRunning) return;
        var box = seq.Box!;
        box.Owner = owner;
        box.Name = name;
        // A sequence belongs to an active object; one whose first steps deactivated or destroyed it ends here.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy || owner.GameObject.DestroyRequested) Cancel(box);
    }

    /// <summary>Resumes every sequence whose wait is over; sequences parked during this pass wait for a later frame.</summary>
    internal void ResumeDue()
    {
        var time = _engine.Time;
        long frame = time.FrameCount;
        int n = _count, write = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _parked[i];
            if (p.Box.Generation != p.Generation) continue; // stopped
            bool due = p.Frame < frame && p.Kind switch
            {
                WaitKind.GameTime => time.GameTimeD >= p.Due - 1e-9,
                WaitKind.RealTime => time.UnscaledTimeD >= p.Due - 1e-9,
                _ => true,
            };
            if (!due) { _parked[write++] = p; continue; }
            Run(p.Box);
        }
        // Entries parked while the pass ran sit after n; close the gap.
        int added = _count - n;
        if (added > 0) Array.Copy(_parked, n, _parked, write, added);
        int end = write + added;
        if (end < _count) Array.Clear(_parked, end, _count - end);
        _count = end;
    }

    private void Run(SeqBox box)
    {
        var outer = _executing;
        _executing = box;
        box.Executing = true;
        try
        {
            box.Resume();
        }
        catch (Exception e)
        {
            box.Completed = true;
            Engine.ReportException(_engine, $"{box.Owner} timed sequence {box.Name}", e);
        }
        finally
        {
            box.Executing = false;
            _executing = outer;
        }
        if (box.Completed || box.Cancelled) box.Recycle();
    }

    /// <summary>Ends a sequence: at once, or when its body returns if it is the one running.</summary>
    private static void Cancel(SeqBox box)
    {
        if (box.Executing)
        {
            if (box.Cancelled) return;
            box.Cancelled = true;
            box.Generation++;
        }
        else if (!box.Completed) box.Recycle();
    }

    internal void Stop(Component owner, string name) => StopWhere(owner, null, name, byName: true);

    internal void StopAll(Component owner) => StopWhere(owner, null, null, byName: false);

    internal void Stop(Seq seq)
    {
        if (seq.IsRunning) Cancel(seq.Box!);
    }

    /// <summary>Ends the sequences of every component on an object that was deactivated or destroyed.</summary>
    internal void StopObject(GameObject obj) => StopWhere(null, obj, null, byName: false);

    /// <summary>Ends sequences whose owner did not survive a scene load, and unowned ones.</summary>
    internal void StopNotSurviving()
    {
        for (int i = 0; i < _count; i++)
        {
            var p = _parked[i];
            if (p.Box.Generation != p.Generation) continue;
            var owner = p.Box.Owner;
            if (owner is null || !owner.IsAlive || owner.GameObject.DestroyRequested) Cancel(p.Box);
        }
    }

    private void StopWhere(Component? owner, GameObject? obj, string? name, bool byName)
    {
        for (int i = 0; i < _count; i++)
        {
            var p = _parked[i];
            if (p.Box.Generation != p.Generation) continue;
            if (Matches(p.Box, owner, obj, name, byName)) Cancel(p.Box);
        }
        if (_executing is { } running && !running.Cancelled && Matches(running, owner, obj, name, byName)) Cancel(running);
    }

    /// <summary>Live sequences of one component: parked ones and the one running now.</summary>
    internal int CountOwnedBy(Component owner)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _parked[i];
            if (p.Box.Generation == p.Generation && p.Box.Owner == owner) n++;
        }
        if (_executing is { } running && !running.Cancelled && running.Owner == owner) n++;
        return n;
    }

    private static bool Matches(SeqBox box, Component? owner, GameObject? obj, string? name, bool byName)
    {
        var o = box.Owner;
        if (o is null) return false;
        if (owner is not null ? o != owner : o.GameObject != obj) return false;
        return !byName || string.Equals(box.Name, name, StringComparison.Ordinal);
    }
}
