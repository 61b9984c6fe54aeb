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
    internal int Generation;
    internal bool Completed;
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
        box.Owner = null;
        box.Name = null;
        return box;
    }

    internal override void Resume() => StateMachine.MoveNext();

    internal override void Recycle()
    {
        Generation++;
        Completed = true;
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
        if (_box is not null) _box.Completed = true;
        Engine.ReportException("timed sequence " + (_box?.Name ?? _box?.Owner?.ToString() ?? ""), exception);
    }

    /// <summary>The sequence handle the method returns.</summary>
    public Seq Task => _box is null ? default : new Seq(_box);

    /// <summary>Compiler entry.</summary>
    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        AwaitUnsafeOnCompleted(ref Unsafe.As<TAwaiter, WaitAwaiter>(ref awaiter), ref stateMachine, typeof(TAwaiter));

    /// <summary>Compiler entry: parks the sequence until its wait is over.</summary>
    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        AwaitUnsafeOnCompleted(ref Unsafe.As<TAwaiter, WaitAwaiter>(ref awaiter), ref stateMachine, typeof(TAwaiter));

    private void AwaitUnsafeOnCompleted<TStateMachine>(ref WaitAwaiter awaiter, ref TStateMachine stateMachine, Type awaiterType)
        where TStateMachine : IAsyncStateMachine
    {
        if (awaiterType != typeof(WaitAwaiter))
            throw new InvalidOperationException("timed sequences can only await Wait.Seconds, Wait.Realtime or Wait.NextFrame");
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

/// <summary>Runs parked sequences when their waits are over (frame step 8).</summary>
internal sealed class SequenceRunner
{
    private struct Parked
    {
        public SeqBox Box;
        public WaitKind Kind;
        public double Due;
        public long Frame;
    }

    private readonly Engine _engine;
    private readonly List<Parked> _parked = new(256);

    internal SequenceRunner(Engine engine) => _engine = engine;

    internal int Count => _parked.Count;

    internal void Park(SeqBox box, Wait wait)
    {
        var time = _engine.Time;
        double due = wait.Kind switch
        {
            WaitKind.GameTime => time.GameTimeD + wait.Seconds_,
            WaitKind.RealTime => time.UnscaledTimeD + wait.Seconds_,
            _ => 0,
        };
        _parked.Add(new Parked { Box = box, Kind = wait.Kind, Due = due, Frame = time.FrameCount });
    }

    internal void Adopt(Seq seq, Component owner, string? name)
    {
        if (!seq.IsRunning) return;
        seq.Box!.Owner = owner;
        seq.Box.Name = name;
    }

    /// <summary>Resumes every sequence whose wait is over; sequences parked during this pass wait for a later frame.</summary>
    internal void ResumeDue()
    {
        var time = _engine.Time;
        long frame = time.FrameCount;
        for (int i = 0; i < _parked.Count;)
        {
            var p = _parked[i];
            bool due = p.Frame < frame && p.Kind switch
            {
                WaitKind.GameTime => time.GameTimeD >= p.Due - 1e-9,
                WaitKind.RealTime => time.UnscaledTimeD >= p.Due - 1e-9,
                _ => true,
            };
            if (!due) { i++; continue; }
            _parked.RemoveAt(i);
            var box = p.Box;
            int gen = box.Generation;
            try
            {
                box.Resume();
            }
            catch (Exception e)
            {
                box.Completed = true;
                Engine.ReportException("timed sequence " + box.Name, e);
            }
            if (box.Completed && box.Generation == gen && !IsParked(box)) box.Recycle();
        }
    }

    private bool IsParked(SeqBox box)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
            if (_parked[i].Box == box) return true;
        return false;
    }

    internal void Stop(Component owner, string name) => RemoveWhere(owner, name, byName: true);

    internal void StopAll(Component owner) => RemoveWhere(owner, null, byName: false);

    internal void Stop(Seq seq)
    {
        if (!seq.IsRunning) return;
        for (int i = _parked.Count - 1; i >= 0; i--)
            if (_parked[i].Box == seq.Box)
            {
                _parked.RemoveAt(i);
                seq.Box.Recycle();
                return;
            }
    }

    /// <summary>Ends the sequences of every component on an object that was deactivated or destroyed.</summary>
    internal void StopObject(GameObject obj)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var owner = _parked[i].Box.Owner;
            if (owner is not null && owner.GameObject == obj) RemoveAtAndRecycle(i);
        }
    }

    /// <summary>Ends sequences whose owner did not survive a scene load, and unowned ones.</summary>
    internal void StopNotSurviving()
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var owner = _parked[i].Box.Owner;
            if (owner is null || !owner.IsAlive || owner.IsDestroyed || owner.GameObject.DestroyRequested)
                RemoveAtAndRecycle(i);
        }
    }

    private void RemoveWhere(Component owner, string? name, bool byName)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var box = _parked[i].Box;
            if (box.Owner == owner && (!byName || box.Name == name)) RemoveAtAndRecycle(i);
        }
    }

    private void RemoveAtAndRecycle(int i)
    {
        var box = _parked[i].Box;
        _parked.RemoveAt(i);
        box.Recycle();
    }
}
