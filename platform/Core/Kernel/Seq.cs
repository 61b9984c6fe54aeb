using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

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
