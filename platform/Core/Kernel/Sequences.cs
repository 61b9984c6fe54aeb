using System.Runtime.CompilerServices;

namespace GunSim.Platform;

/// <summary>
/// A timed sequence: an <c>async Seq</c> method that awaits <see cref="Wait"/>s. Its first steps run inside the
/// call; the engine resumes it at step 8 of a later frame. State machines are pooled, so steady-state
/// sequences allocate nothing.
/// </summary>
[AsyncMethodBuilder(typeof(SeqBuilder))]
public readonly struct Seq
{
    internal readonly SeqBox? Box;
    internal readonly int Generation;

    internal Seq(SeqBox box)
    {
        Box = box;
        Generation = box.Generation;
    }

    /// <summary>True while the sequence is still waiting to go on.</summary>
    public bool IsRunning => Box is not null && Box.Generation == Generation && !Box.Completed;
}

/// <summary>What a sequence waits for.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds_;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds_ = seconds;
    }

    /// <summary>Waits seconds of game time (stretched by slow motion). A wait of 0 goes on next frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameTime, seconds);

    /// <summary>Waits seconds of real (unscaled) time.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.RealTime, seconds);

    /// <summary>Waits for the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Awaiter for <c>await</c>.</summary>
    public WaitAwaiter GetAwaiter() => new(this);
}

/// <summary>Awaiter of a <see cref="Wait"/>; only sequences (<see cref="Seq"/>) can await it.</summary>
public readonly struct WaitAwaiter : ICriticalNotifyCompletion
{
    internal readonly Wait Wait;

    internal WaitAwaiter(Wait wait) => Wait = wait;

    /// <summary>Always false: a wait never finishes inside the frame it began.</summary>
    public bool IsCompleted => false;

    /// <summary>Nothing to return.</summary>
    public void GetResult() { }

    /// <summary>Not supported: waits are awaited only inside sequences.</summary>
    public void OnCompleted(Action continuation) =>
        throw new InvalidOperationException("a Wait can only be awaited inside an async Seq method");

    /// <summary>Not supported: waits are awaited only inside sequences.</summary>
    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}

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

/// <summary>The compiler's builder for <see cref="Seq"/> methods. Not for direct use.</summary>
public struct SeqBuilder
{
    private SeqBox? _box;

    /// <summary>Compiler entry.</summary>
    public static SeqBuilder Create() => default;

    /// <summary>Compiler entry: runs the body up to its first wait.</summary>
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    /// <summary>Compiler entry.</summary>
    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    /// <summary>Compiler entry: the sequence reached its end.</summary>
    public void SetResult()
    {
        if (_box is not null) _box.Completed = true;
    }

    /// <summary>Compiler entry: the sequence threw; it is logged and ends.</summary>
    public void SetException(Exception exception)
    {
        string where = _box?.Owner is { } owner ? $"{owner} timed sequence {_box.Name}" : "timed sequence";
        if (_box is not null) _box.Completed = true;
        Engine.ReportException(where, exception);
    }

    /// <summary>The sequence handle the method returns.</summary>
    public Seq Task => _box is null ? default : new Seq(_box);

    /// <summary>Compiler entry.</summary>
    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        if (typeof(TAwaiter) != typeof(WaitAwaiter)) throw OnlyWaits();
        Park(ref Unsafe.As<TAwaiter, WaitAwaiter>(ref awaiter), ref stateMachine);
    }

    /// <summary>Compiler entry: parks the sequence until its wait is over.</summary>
    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        if (typeof(TAwaiter) != typeof(WaitAwaiter)) throw OnlyWaits();
        Park(ref Unsafe.As<TAwaiter, WaitAwaiter>(ref awaiter), ref stateMachine);
    }

    private static InvalidOperationException OnlyWaits() =>
        new("timed sequences can only await Wait.Seconds, Wait.Realtime or Wait.NextFrame");

    private void Park<TStateMachine>(ref WaitAwaiter awaiter, ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_box is null)
        {
            var box = SeqBox<TStateMachine>.Rent();
            _box = box; // set before the copy below, so the boxed builder knows its box
            box.StateMachine = stateMachine;
        }
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
        engine.Sequences.Park(_box, awaiter.Wait);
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
            Engine.ReportException($"{box.Owner} timed sequence {box.Name}", e);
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

    private static bool Matches(SeqBox box, Component? owner, GameObject? obj, string? name, bool byName)
    {
        var o = box.Owner;
        if (o is null) return false;
        if (owner is not null ? o != owner : o.GameObject != obj) return false;
        return !byName || string.Equals(box.Name, name, StringComparison.Ordinal);
    }
}
