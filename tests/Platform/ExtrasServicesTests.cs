/*
 * Checks engine services used by scene objects: renderer materials and tints, sound voices, image
 * fades, noise and smoothed input. Tests that need objects build them in the callback given to
 * Host and capture them in locals, which are filled by the time Host returns. They then read the
 * result at once, or first advance the host with Step, whose default frame works out as 1/60 s.
 * Input, the material library and the sound library are reached through static members rather than
 * through the host.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class ExtrasServicesTests
{
    [Fact]
    public void ARenderersOwnMaterialIsMadeOnceAndTouchesNoOtherRenderer()
    {
        MeshRenderer a = null!, b = null!;
        using var host = Host(_ =>
        {
            a = new GameObject("A").AddComponent<MeshRenderer>();
            b = new GameObject("B").AddComponent<MeshRenderer>();
            a.parts.Add(new ModelPart { mat = "default" });
            b.parts.Add(new ModelPart { mat = "default" });
        });
        // The first read of material makes the instance. From then on sharedMaterial returns that
        // same instance, while b, whose material was not read, still has null there.
        var own = a.material;
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = new Vector4(1, 0, 0, 1);
        Assert.Null(b.sharedMaterial);
        Assert.NotEqual(own.color, MaterialLibrary.Get("default").color);

        // Swapping the whole renderer's material drops the instance; the next access copies the new one.
        var swapped = new Material { name = "swap", color = Vector4.One };
        a.sharedMaterial = swapped;
        var list = new List<Material>();
        // A material set for the whole renderer replaces those named by its parts, so the part's
        // "default" is absent from the list.
        a.GetMaterials(list);
        Assert.Equal([swapped], list);
        Assert.NotSame(swapped, a.material);
        Assert.Equal(swapped.color, a.sharedMaterial!.color);
    }

    [Fact]
    public void EveryMaterialOfARendererIsListedOnce()
    {
        MeshRenderer r = null!;
        using var host = Host(_ =>
        {
            r = new GameObject("R").AddComponent<MeshRenderer>();
            r.parts.Add(new ModelPart { mat = "x" });
            r.parts.Add(new ModelPart { mat = "default" });
            r.parts.Add(new ModelPart { mat = "x" });
            // A part's material name is looked up in the renderer's own list first and in
            // MaterialLibrary second. So "x" gives materials[0], "default" gives the library's
            // object, and the repeated "x" adds no third entry.
            r.materials.Add(new Material { name = "x" });
        });
        var list = new List<Material>();
        r.GetMaterials(list);
        Assert.Equal(2, list.Count);
        Assert.Same(r.materials[0], list[0]);
        Assert.Same(MaterialLibrary.Get("default"), list[1]);
    }

    [Fact]
    public void BillboardsAndParticlesDrawTheirMaterialsTint()
    {
        Billboard flash = null!;
        ParticleSystem smoke = null!;
        using var host = Host(_ =>
        {
            var go = new GameObject("Fx");
            flash = go.AddComponent<Billboard>();
            flash.color = new Vector4(1, 0.5f, 0, 1);
            smoke = go.AddComponent<ParticleSystem>();
        });
        // Without an own material the billboard falls back to its color field and the particle
        // system to white. Once the instance exists, its _TintColor decides.
        Assert.Equal(flash.color, flash.Tint);
        Assert.Equal(Vector4.One, smoke.Tint);
        // The own material starts as the colour shown, so taking it changes nothing by itself.
        Assert.Equal(flash.color, flash.material.GetColor("_TintColor"));
        flash.material.SetColor("_TintColor", new Vector4(0, 1, 0, 1));
        smoke.material.SetColor("_TintColor", new Vector4(0.5f, 0.5f, 0.5f, 1));
        Assert.Equal(new Vector4(0, 1, 0, 1), flash.Tint);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), smoke.Tint);
        var list = new List<Material>();
        flash.GetMaterials(list);
        // The same list is passed on without clearing. The count of 2 below needs this call to
        // append to what the billboard added.
        smoke.GetMaterials(list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void SettingAPlayingSourcesClipSilencesTheOldClipButNotItsOneShots()
    {
        AudioSource source = null!;
        using var host = Host(_ => source = new GameObject("S").AddComponent<AudioSource>());
        var loopA = SoundLibrary.Get(SoundLibrary.LoopNames[0]);
        var loopB = SoundLibrary.Get(SoundLibrary.LoopNames[1]);
        // The one-shot must differ from both loops, so the first name outside LoopNames is taken.
        var shot = SoundLibrary.Get(SoundLibrary.Names.First(n => !SoundLibrary.LoopNames.Contains(n)));
        source.Clip = loopA;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(shot);
        host.Step();
        source.Clip = loopB;
        // No step runs between the assignment and this check: setting Clip removes the clip voice
        // at once, and the new clip sounds only after another Play.
        Assert.DoesNotContain(host.Engine.Audio.Voices, v => v.Source == source && v.IsClip);
        Assert.Contains(host.Engine.Audio.Voices, v => v.Source == source && !v.IsClip);
        source.Play();
        Assert.Single(host.Engine.Audio.Voices, v => v.Source == source && v.IsClip && v.Clip == loopB);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.4f, 0f)]
    public void AnImageFadesItsAlphaOverTimeWithinZeroToOne(float target, float reached)
    {
        Image image = null!;
        using var host = Host(_ =>
        {
            var go = new GameObject("I");
            go.AddComponent<RectTransform>();
            image = go.AddComponent<Image>();
        });
        image.color = new Vector4(1, 0, 0, 0.2f);
        image.CrossFadeAlpha(target, 0.5f, ignoreTimeScale: false);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so alpha must lie between 0.2 and the
        // clamped target. The next 20 frames bring the total to 0.58 s, past the end.
        host.Step(15);
        Assert.InRange(image.color.W, MathF.Min(0.2f, reached) - 1e-4f, MathF.Max(0.2f, reached) + 1e-4f);
        Assert.True(image.IsFading);
        host.Step(20);
        Assert.Equal(reached, image.color.W, 4);
        Assert.False(image.IsFading);
        // A zero duration sets the alpha within the call, with no step needed.
        image.CrossFadeAlpha(0.9f, 0f, ignoreTimeScale: true);
        Assert.Equal(0.9f, image.color.W);
    }

    [Fact]
    public void NoiseIsSmoothAndTheSameEveryRun()
    {
        using var host = Host(_ => { });
        float prev = Noise.PerlinNoise(2.5f, 0f);
        for (int i = 1; i < 600; i++)
        {
            // Samples lie one 60 Hz frame apart along y, up to about 9.98, so they cross several
            // whole-number boundaries where a badly joined noise would jump.
            float n = Noise.PerlinNoise(2.5f, i / 60f);
            Assert.True(MathF.Abs(n - prev) < 0.1f, "a frame's step is small");
            Assert.InRange(n, -0.3f, 1.3f);
            prev = n;
        }
        Assert.Equal(Noise.PerlinNoise(1.25f, 7.5f), Noise.PerlinNoise(1.25f, 7.5f));
        // Both x values have the fraction 0.3, so a pattern that merely repeated for every whole
        // unit would return equal numbers here.
        Assert.NotEqual(Noise.PerlinNoise(0.3f, 0.7f), Noise.PerlinNoise(3.3f, 0.7f));
    }

    [Fact]
    public void SmoothedAxesEaseTowardsTheRawValueWhichStaysAsTheKeysGiveIt()
    {
        using var host = Host(_ => { });
        host.Input.KeyDown(Key.W);
        host.Step(6);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // The smoothed axis moves 3 units per second: 6 frames give 6 × 3 / 60 = 0.3. It would
        // reach 1 after 20 frames, so 36 frames also show that it stops there.
        Assert.Equal(6 * 3f / 60f, Input.GetAxisSmoothed("Vertical"), 3);
        host.Step(30);
        Assert.Equal(1f, Input.GetAxisSmoothed("Vertical"));
        // A reversal starts from zero rather than gliding back through it.
        host.Input.KeyUp(Key.W);
        host.Input.KeyDown(Key.S);
        host.Step();
        Assert.Equal(-3f / 60f, Input.GetAxisSmoothed("Vertical"), 3);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void ShiftHoldsTheRunButton(Key key)
    {
        using var host = Host(_ => { });
        host.Input.KeyDown(key);
        host.Step();
        Assert.True(Input.GetButton("Fire2"));
        host.Input.KeyUp(key);
        host.Step();
        Assert.False(Input.GetButton("Fire2"));
        // The secondary mouse button drives the same "Fire2" as the shift keys. Shift was released
        // and stepped first, so it can't be what holds the button now.
        host.Engine.Input.SetSecondaryButton(true);
        host.Step();
        Assert.True(Input.GetButton("Fire2"));
        Assert.True(Input.GetSecondaryMouseButton());
    }
}
