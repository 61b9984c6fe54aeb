using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>State-machine animation parameters: flags and damped floats by name.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Sets a flag parameter.</summary>
    public void SetBool(string name, bool value) => _flags[name] = value;

    /// <summary>Reads a flag parameter (false when unset).</summary>
    public bool GetBool(string name) => _flags.GetValueOrDefault(name);

    /// <summary>Sets a float parameter at once.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Moves a float parameter toward a value, reaching about 63% of the way after dampTime seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float current = _floats.GetValueOrDefault(name);
        float k = dampTime <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        _floats[name] = current + (value - current) * k;
    }

    /// <summary>Reads a float parameter (0 when unset).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
}
