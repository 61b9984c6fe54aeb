/*
 * Registers the player's sounds by name, each as a function that synthesises samples from a seed,
 * with its own peak level. One-shots layer thumps and noise in a SoundVoice and end with Finish;
 * loops are built by Steps and Rungs and end with FinishLoop. Timing and pitch variations are
 * drawn in sequence from the voice's Random, so adding or reordering draws alters the later ones.
 */
namespace GunSim.Extras;

/// <summary>The walking player's sounds: footstep and ladder loops, the jump, the landing and the hurt grunts.</summary>
public sealed class ExtrasSounds : IAssetPack
{
    /// <inheritdoc/>
    public void Register()
    {
        // Two steps share each loop, so footfalls come 0.5 apart when walking, 0.32 when running
        // and 0.8 when crouching.
        SoundLibrary.Register("steps_walk_loop", seed => Steps(seed, 1.0f, 2, 0.55f, 300f), peakDb: -14f, loop: true);
        SoundLibrary.Register("steps_run_loop", seed => Steps(seed, 0.64f, 2, 0.8f, 380f), peakDb: -11f, loop: true);
        SoundLibrary.Register("steps_crouch_loop", seed => Steps(seed, 1.6f, 2, 0.3f, 240f), peakDb: -19f, loop: true);
        SoundLibrary.Register("ladder_climb_loop", seed => Rungs(seed), peakDb: -14f, loop: true);
        SoundLibrary.Register("player_jump", seed =>
        {
            var v = new SoundVoice(0.3f, seed);
            v.Noise(0f, 0.004f, 0.03f, 0.5f, 500f, 4000f);
            v.Thump(0f, 110f, 60f, 0.03f, 0.002f, 0.02f, 0.5f);
            return v.Finish(0.05f);
        }, peakDb: -10f);
        SoundLibrary.Register("player_land", seed =>
        {
            var v = new SoundVoice(0.45f, seed);
            v.Thump(0f, 95f, 40f, 0.04f, 0.001f, 0.05f, 1f);
            v.Noise(0f, 0.001f, 0.03f, 0.6f, 250f, 3500f);
            v.Noise(0.03f, 0.002f, 0.02f, 0.3f, 800f, 6000f);
            return v.Finish(0.05f);
        }, peakDb: -6f);
        for (int i = 1; i <= 3; i++)
        {
            // Declared inside the loop so that each lambda captures its own value (175, 200, 225);
            // capturing i instead would share one variable that ends at 4.
            float pitch = 150f + 25f * i;
            SoundLibrary.Register("player_hurt_" + i, seed =>
            {
                var v = new SoundVoice(0.5f, seed);
                v.Thump(0f, pitch * 1.3f, pitch, 0.08f, 0.01f, 0.04f, 0.7f);
                v.Noise(0f, 0.01f, 0.05f, 0.45f, pitch * 2f, pitch * 9f, 0.05f);
                v.Saturate(1.6f);
                return v.Finish(0.08f);
            }, peakDb: -7f);
        }
    }

    // A seamless loop of footfalls on gravelled concrete: a heel thump and a crunch per step, each a little different.
    private static float[] Steps(int seed, float loop, int steps, float weight, float crunch)
    {
        const float Overlap = 0.06f;
        // The voice is longer than the loop by the same Overlap that FinishLoop receives, so the
        // two must change together.
        var v = new SoundVoice(loop + Overlap, seed);
        for (int i = 0; i < steps; i++)
        {
            float t = i * loop / steps + v.Random.Value * 0.01f;
            v.Thump(t, 85f + v.Random.Value * 20f, 45f, 0.02f, 0.002f, 0.025f, weight);
            // Both noise layers scale with weight, keeping a step's balance: at 0.55 they get
            // 0.385 and 0.1375.
            v.Noise(t + 0.005f, 0.002f, 0.02f, weight * 0.7f, crunch, 3800f);
            v.Noise(t + 0.04f, 0.004f, 0.015f, weight * 0.25f, 1200f, 6000f);
        }
        return v.FinishLoop(Overlap, equalPower: true);
    }

    // Hands and boots on steel rungs: a dull clank per rung.
    private static float[] Rungs(int seed)
    {
        const float Loop = 0.9f, Overlap = 0.06f;
        var v = new SoundVoice(Loop + Overlap, seed);
        for (int i = 0; i < 2; i++)
        {
            float t = i * Loop / 2f + v.Random.Value * 0.01f;
            v.Thump(t, 320f, 240f, 0.03f, 0.001f, 0.02f, 0.5f);
            v.Noise(t, 0.001f, 0.012f, 0.4f, 1500f, 7000f);
            // Rungs start about 0.45 apart, so this lower, softer thump lands just before the
            // midpoint between two clanks.
            v.Thump(t + 0.2f, 90f, 50f, 0.02f, 0.002f, 0.02f, 0.35f);
        }
        return v.FinishLoop(Overlap, equalPower: true);
    }
}
