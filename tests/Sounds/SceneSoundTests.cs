/*
 * Checks that weapon scenes do not share a shot sound and that a reload sound fits its reload
 * animation in length and timing. The lazy list All starts a headless host for each scene in the
 * build list that has a file, finds the weapon controllers by reflection and keeps their clips.
 * Both tests read that one list, so the scenes are loaded once and the clips are used after their
 * hosts are disposed.
 */
using System.Reflection;
using GunSim.Weapons;

namespace GunSim.Tests.Sounds;

/// <summary>Every weapon scene sounds like itself: its own shot, and a reload sound that covers its reload clip.</summary>
public sealed class SceneSoundTests
{
    private static readonly Type[] Controllers = [typeof(GenericShooter2), typeof(PistolScript2), typeof(Minigun2), typeof(flamethrower), typeof(RPG)];

    private sealed record Weapon(string Scene, AudioClip? Fire, AudioClip? Reload, AnimationClip? ReloadAnim);

    private static readonly Lazy<List<Weapon>> All = new(() =>
    {
        var list = new List<Weapon>();
        string content = Path.Combine(AppContext.BaseDirectory, "scenes");
        foreach (string scene in BuildList(content))
        {
            using var host = GameHost.CreateHeadless(new HostOptions { Seed = 5, StartScene = scene });
            // A host that ended up in another scene would file that scene's weapon under the wrong
            // name.
            if (host.ActiveSceneName != scene) continue;
            foreach (var type in Controllers)
            {
                // The controller type is known only at run time, so the generic Find has to be
                // closed over it by reflection.
                var find = typeof(GameHost).GetMethod(nameof(GameHost.Find))!.MakeGenericMethod(type);
                if (find.Invoke(host, null) is not { } c) continue;
                // A controller without such a field, or with another type in it, yields null, so
                // the tests have to skip null clips.
                T? Field<T>(string name) where T : class => type.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(c) as T;
                list.Add(new Weapon(scene, Field<AudioClip>("fireSound"), Field<AudioClip>("reloadSound"), Field<AnimationClip>("reloadAnim")));
            }
        }
        return list;
    });

    private static IEnumerable<string> BuildList(string content)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")));
        foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
            if (File.Exists(Path.Combine(content, s.GetString() + ".json"))) yield return s.GetString()!;
    }

    [Fact]
    public void EveryWeaponSceneHasAShotOfItsOwn()
    {
        var weapons = All.Value;
        Assert.True(weapons.Count >= 13, $"only {weapons.Count} weapon scenes found");
        var byShot = weapons.Where(w => w.Fire is not null).GroupBy(w => w.Fire!.Name).Where(g => g.Count() > 1).ToList();
        Assert.True(byShot.Count == 0, "scenes sharing a shot: " + string.Join("; ", byShot.Select(g => $"{g.Key}: {string.Join(", ", g.Select(w => w.Scene))}")));
    }

    [Fact]
    public void EveryReloadSoundLastsAsLongAsItsClipAndSoundsWhereThePartsComeToRest()
    {
        var problems = new List<string>();
        foreach (var w in All.Value)
        {
            if (w.Reload is null || w.ReloadAnim is null) continue;
            // A sound that is too short is reported once and its curves are skipped, since later
            // keys would lie past its end.
            if (w.Reload.Length < w.ReloadAnim.length)
            {
                problems.Add($"{w.Scene}: {w.Reload.Name} lasts {w.Reload.Length:F2} s of a {w.ReloadAnim.length:F2} s clip");
                continue;
            }
            var s = w.Reload.Samples;
            float loudest = -200f;
            for (float t = 0; t < w.Reload.Length; t += 0.005f) loudest = MathF.Max(loudest, SoundMeasure.Level(s, t, 0.01f));
            foreach (var curve in w.ReloadAnim.curves)
            {
                if (curve.path == "Model") continue; // the hands holding the gun
                var keys = curve.keys;
                for (int i = 1; i < keys.Count; i++)
                {
                    // A part that has moved comes to rest on the gun: a magazine seats, a bolt slams home.
                    float moved = (keys[i].v - keys[i - 1].v).Length(), dt = keys[i].t - keys[i - 1].t;
                    // The last key counts as rest, as does a key whose successor holds nearly the
                    // same value.
                    bool rests = i + 1 == keys.Count || (keys[i + 1].v - keys[i].v).Length() < 1e-4f;
                    // Euler keys are in degrees; an arm of 0.06 turns them into an arc length, so
                    // one set of limits serves turns and moves. A turn of 10 degrees becomes about
                    // 0.0105 and counts, while one of 4 degrees stays under 0.005 and is ignored.
                    float scale = curve.channel == CurveChannel.Euler ? MathF.PI / 180f * 0.06f : 1f;
                    // Measured from the curve's first key, so a part that stops far from its
                    // starting place, away from the gun, needs no sound.
                    bool onGun = (keys[i].v - keys[0].v).Length() * scale < 0.16f;
                    if (moved * scale < 0.005f || dt < 0.03f || !rests || !onGun) continue;
                    // The window runs from 5 ms before the key to 15 ms after it, which leaves
                    // room for a sound slightly off the exact moment.
                    float at = SoundMeasure.Level(s, keys[i].t - 0.005f, 0.02f);
                    if (at < loudest - 24f)
                        problems.Add($"{w.Scene}: {curve.path} comes to rest at {keys[i].t:F2} s in silence ({at - loudest:F0} dB)");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
