using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>Advances every registered clip animation once per frame on the game clock.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animation> _animations = new(32);

    internal void Add(Animation a) => _animations.Add(a);

    internal void Remove(Animation a) => _animations.Remove(a);

    internal void Advance(float gameDelta)
    {
        for (int i = _animations.Count - 1; i >= 0; i--)
        {
            var a = _animations[i];
            if (!a.IsAlive) { _animations.RemoveAt(i); continue; }
            a.Advance(gameDelta);
        }
    }
}
