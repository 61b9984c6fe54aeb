using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

/// <summary>
/// A class-wide value that belongs to the running engine: game code keeps "static" state in one, so two engines
/// (two test hosts, one after the other or side by side) never see each other's value. Reads with no engine running
/// give the default.
/// </summary>
public sealed class EngineLocal<T>
{
    private sealed class Box
    {
        public T Value = default!;
    }

    private readonly ConditionalWeakTable<Engine, Box> _values = new();

    /// <summary>The running engine's value (the default until one is set).</summary>
    public T Value
    {
        get => Engine.Current is { } e && _values.TryGetValue(e, out var box) ? box.Value : default!;
        set
        {
            if (Engine.Current is { } e) _values.GetOrCreateValue(e).Value = value;
        }
    }
}
