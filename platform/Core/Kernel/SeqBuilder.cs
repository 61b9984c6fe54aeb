using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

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
        // A body that throws before its first wait has no owner yet: the engine running it is the current one.
        Engine.ReportException(_box?.Owner?.GameObject.EngineRef ?? Engine.Current, where, exception);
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
