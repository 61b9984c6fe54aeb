using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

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
