/*
 * Runs the walking player through whole frames of a headless game and checks jumping, crouching,
 * running, falling, damage, death and ladders. A test builds a WalkFixture, whose constructor
 * makes the scene in code, hands over the player and its mover, and steps one frame before the
 * test goes on. Tests then set inputs or player fields, step the host, and read the result from
 * the player, the scene or the host's sound and log lists. A step without arguments is one frame
 * of 1/60 s, so frame counts stand for times. Disposing the fixture disposes the host.
 */
using System.Numerics;
using GunSim.Extras;

namespace GunSim.Tests.Extras;

/// <summary>A walking player built in code over a floor, with whatever else a test adds.</summary>
internal sealed class WalkFixture : IDisposable
{
    public GameHost Host { get; }
    public playercontroller Player { get; private set; } = null!;
    public CharacterController Mover { get; private set; } = null!;

    /// <summary>
    /// The callbacks run while the scene is built: extra before the player exists, setup last, once
    /// the player's references are wired. A value that extra assigns can therefore be read in
    /// setup.
    /// </summary>
    public WalkFixture(Action<Scene>? extra = null, Action<playercontroller>? setup = null, Vector3? start = null)
    {
        Host = GameHost.CreateHeadless(new HostOptions
        {
            Seed = 1,
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Walk"] = new CodeScene(scene =>
                {
                    var floor = new GameObject("Floor");
                    floor.Transform.Position = new Vector3(0, -0.5f, 0);
                    // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height
                    // the tests treat as ground.
                    floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
                    extra?.Invoke(scene);
                    var go = new GameObject("Player") { Tag = "Player", Layer = 8 };
                    go.Transform.Position = start ?? Vector3.Zero;
                    Mover = go.AddComponent<CharacterController>();
                    var cam = new GameObject("MainCamera");
                    cam.Transform.SetParent(go.Transform, false);
                    cam.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
                    cam.AddComponent<Camera>();
                    var feet = new GameObject("Feet");
                    feet.Transform.SetParent(go.Transform, false);
                    // Tests pick hurt sounds out of the host's sound list by this object's name,
                    // so renaming it would break their filters.
                    var voice = new GameObject("Voice");
                    voice.Transform.SetParent(go.Transform, false);
                    var recoil = new GameObject("Recoil");
                    recoil.Transform.SetParent(cam.Transform, false);
                    recoil.AddComponent<camerarotate>();
                    Player = go.AddComponent<playercontroller>();
                    Player.mycamera = cam.Transform;
                    Player.myAudioSource = feet.AddComponent<AudioSource>();
                    Player.myAudioSource2 = voice.AddComponent<AudioSource>();
                    Player.recoilCamera = recoil.Transform;
                    // All layers but 8, which is the player's own layer, so the player is left out
                    // of whatever this mask is used to look for.
                    Player.mask = ~(1 << 8);
                    setup?.Invoke(Player);
                }),
            },
            StartScene = "Walk",
        });
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public sealed class WalkingTests
{
    [Fact]
    public void HoldingJumpJumpsAtMostOncePerInterval()
    {
        using var f = new WalkFixture(setup: p => p.jumpHeight = 5f);
        f.Host.Step(30);
        f.Host.Input.SetButton("Jump", true);
        var takeOffs = new List<float>();
        bool wasGrounded = f.Mover.isGrounded;
        // 360 frames of 1/60 s make six seconds with the button held throughout.
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Host.Step();
            // A take-off is the frame in which the mover goes from grounded to not grounded, so
            // the previous frame's state has to be kept.
            if (wasGrounded && !f.Mover.isGrounded) takeOffs.Add(Time.GameTime);
            wasGrounded = f.Mover.isGrounded;
        }
        // Without a minimum count the spacing loop below would pass on an empty list. Take-offs
        // 1.5 s apart would allow four in six seconds, so three leaves some room.
        Assert.True(takeOffs.Count >= 3, $"{takeOffs.Count} jumps in 6 s");
        for (int i = 1; i < takeOffs.Count; i++)
            Assert.True(takeOffs[i] - takeOffs[i - 1] >= 1.5f, $"jumps {takeOffs[i] - takeOffs[i - 1]} s apart");
    }

    [Fact]
    public void UnderALowCeilingCrouchDoesNothingAndAJumpDoesNotStandUp()
    {
        // A ceiling 2.1 above the floor: room to stand, not the 2.2 the check wants.
        using var f = new WalkFixture(extra: _ =>
        {
            var roof = new GameObject("Roof");
            roof.Transform.Position = new Vector3(0, 2.2f, 10);
            // The underside is at 2.2 - 0.1 = 2.1. The roof covers z from 7 to 13, so z = 10 is
            // under its middle and the origin is in the open.
            roof.AddComponent<BoxCollider>().size = new Vector3(6, 0.2f, 6);
        });
        f.Host.Step(10);
        f.Mover.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step(5);
        Press(f.Host, "Crouch");
        Assert.False(f.Player.crouching);

        // Crouch in the open, creep under, and the posture holds both ways.
        f.Mover.Transform.Position = Vector3.Zero;
        f.Host.Step(5);
        Press(f.Host, "Crouch");
        Assert.True(f.Player.crouching);
        f.Host.Step(10);
        // Ten frames after the press the mover must have reached the crouch height exactly, not
        // merely be on its way there.
        Assert.Equal(f.Player.crouchHeight, f.Mover.height);
        f.Mover.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step(5);
        Press(f.Host, "Crouch");
        Assert.True(f.Player.crouching);
        // 100 frames are about 1.67 s, longer than the 1.5 s spacing that the jump test measures.
        f.Host.Step(100);
        f.Host.Input.SetButton("Jump", true);
        f.Host.Step(40);
        f.Host.Input.SetButton("Jump", false);
        f.Host.Step(20);
        Assert.True(f.Player.crouching);
    }

    /// <summary>
    /// The second step lets the game see a frame with the button up, so that a following call
    /// counts as a new press and not as one long hold.
    /// </summary>
    private static void Press(GameHost host, string button)
    {
        host.Input.SetButton(button, true);
        host.Step();
        host.Input.SetButton(button, false);
        host.Step();
    }

    [Theory]
    [InlineData(1f, 0f, false)]   // strafing
    [InlineData(0f, -1f, false)]  // backing
    [InlineData(0f, 1f, true)]    // forward
    public void RunningNeedsForwardMotion(float h, float v, bool runs)
    {
        using var f = new WalkFixture();
        f.Host.Step(10);
        f.Host.Input.SetAxis("Horizontal", h);
        f.Host.Input.SetAxis("Vertical", v);
        f.Host.Input.SetButton("Fire2", true);
        // Fire2 is held in all three cases, so only the axes decide the outcome: (0, 1) must give
        // runspeed, while (1, 0) and (0, -1) must stay at normalspeed.
        f.Host.Step(30);
        Assert.Equal(runs ? f.Player.runspeed : f.Player.normalspeed, f.Player.speed);
        Assert.Equal(runs, f.Player.running);
    }

    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(0f, 0f)]
    public void AFallWithTwoAndAHalfSecondsInTheAirTakesAirTimeTimesFallDamageTimesTwo(float falldamage, float expected)
    {
        // Hovering with no gravity counts air time without moving; then it is set down just above the floor.
        using var f = new WalkFixture(start: new Vector3(0, 50, 0), setup: p =>
        {
            p.falldamage = falldamage;
            p.gravity = 0f;
            // Without regeneration the hit points after the landing show the fall damage alone.
            p.regen = 0f;
        });
        while (f.Player.airTime < 2.5f - 1.5f / 60f) f.Host.Step();
        f.Mover.Transform.Position = new Vector3(0, 0.001f, 0);
        // With gravity off nothing else would bring the player down, so the downward motion is set
        // by hand to close the 0.001 gap in the next frame.
        f.Player.moveDirection = new Vector3(0, -1, 0);
        // The loop stops at the first air time of at least 2.475 s, which is 149 frames or 2.483
        // s, and the landing frame brings it to 150 / 60 = 2.5. Its limit lies half a frame off a
        // whole count, so float rounding cannot shift the number of frames.
        float airTime = f.Player.airTime + 1f / 60f;
        f.Host.Step();
        Assert.True(f.Mover.isGrounded);
        Assert.Equal(2.5f, airTime, 3);
        // With a fall damage of 10 the loss is 2.5 * 10 * 2 = 50, leaving 950 of 1000. With 0
        // nothing is lost.
        Assert.Equal(1000f - expected, f.Player.hitpoints, 2);
    }

    [Theory]
    [InlineData(1000f, "100")]
    [InlineData(945f, "94")]
    [InlineData(955f, "96")]
    [InlineData(5f, "0")]
    public void TheReadOutShowsTenthsRoundingHalvesToEven(float hitpoints, string shown)
    {
        // Filled in by the setup callback, which has run by the time the fixture's constructor
        // returns.
        TextLabel label = null!;
        using var f = new WalkFixture(setup: p =>
        {
            var go = new GameObject("Health");
            go.AddComponent<RectTransform>();
            label = p.healthtext = go.AddComponent<TextLabel>();
            p.regen = 0f;
        });
        f.Player.hitpoints = hitpoints;
        f.Host.Step();
        // 945 gives 94.5 and shows 94, 955 gives 95.5 and shows 96, and 5 gives 0.5 and shows 0: a
        // half goes to the even neighbour.
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void DamageMessagesHurtFlinchTheRecoilCameraAndNeverRepeatAHurtSound()
    {
        var clips = new[] { "player_hurt_1", "player_hurt_2", "player_hurt_3" };
        using var f = new WalkFixture(setup: p =>
        {
            p.hurtsounds = clips.Select(SoundLibrary.Get).ToList();
            p.regen = 0f;
        });
        // The probe sits on the object that the player holds as its recoil camera, so it receives
        // the same dorecoil message.
        var recoil = f.Host.FindObject("Recoil")!.AddComponent<RecoilProbe>();
        var played = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // The list keeps growing, so its length before the hit marks where this hit's sounds
            // begin.
            int before = f.Host.Sounds.Count;
            f.Player.GameObject.SendMessage("Damage", 30f);
            played.AddRange(f.Host.Sounds.Skip(before).Where(s => s.Source == "Voice").Select(s => s.Clip));
            f.Host.Step(60);
        }
        Assert.Equal(1000f - 8 * 30f, f.Player.hitpoints, 2);
        Assert.Equal(10f, recoil.Last);
        // Eight hits must give eight voice sounds, exactly one per hit. The next check compares
        // neighbours only, so a clip may come back after another has played.
        Assert.Equal(8, played.Count);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.All(played, c => Assert.Contains(c, clips));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithFewerThanTwoHurtSoundsDamageStillAppliesSilently(int sounds)
    {
        using var f = new WalkFixture(setup: p =>
        {
            // Zero or one entry: too few to choose a sound that differs from the last one, so even
            // the single clip must stay silent.
            p.hurtsounds = Enumerable.Range(0, sounds).Select(_ => SoundLibrary.Get("player_hurt_1")).ToList();
            p.regen = 0f;
        });
        int before = f.Host.Sounds.Count;
        f.Player.Damage(40f);
        f.Host.Step();
        Assert.Equal(960f, f.Player.hitpoints, 2);
        Assert.DoesNotContain(f.Host.Sounds.Skip(before), s => s.Source == "Voice");
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(-500f, 1f)]
    [InlineData(600f, 0.4f)]
    [InlineData(2500f, 0f)]
    public void ThePainOverlayFollowsTheDamageWithinZeroToOne(float hitpoints, float alpha)
    {
        Image overlay = null!;
        using var f = new WalkFixture(setup: p =>
        {
            var go = new GameObject("Pain");
            go.AddComponent<RectTransform>();
            overlay = p.painflashtexture = go.AddComponent<Image>();
            overlay.color = Vector4.One;
            p.regen = 0f;
            // Raised so that the 2500 case stays below the maximum.
            p.maxhitpoints = 10000f;
        });
        // The overlay was made opaque white in setup, so an alpha of 0 here shows that the player
        // cleared it within the first frame.
        Assert.Equal(0f, overlay.color.W);
        // Restarted every frame, the half-second fade eases towards the target.
        f.Player.hitpoints = hitpoints;
        f.Host.Step(240);
        // The expected alphas fit 1 - hitpoints / 1000 held to 0..1, whatever maxhitpoints is: 600
        // gives 0.4, -500 would give 1.5 and stops at 1, and 2500 would give -1.5 and stops at 0.
        Assert.Equal(alpha, overlay.color.W, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeathReplacesThePlayerWithTheDeadBodyOrJustEndsItWithoutOne(bool template)
    {
        GameObject? dead = null;
        using var f = new WalkFixture(extra: _ =>
        {
            if (!template) return;
            dead = new GameObject("DeadBody");
            // An inactive template stays in the scene as a root, so it is counted along with its
            // copy below.
            dead.SetActive(false);
        }, setup: p => p.Deadplayer = dead);
        f.Player.hitpoints = 0f;
        // Keeps the hit points at zero until the player has looked at them.
        f.Player.regen = 0f;
        f.Host.Step(2);
        Assert.Null(f.Host.FindObject("Player"));
        // The template and its copy.
        int bodies = f.Host.Engine.Scenes.Roots.Count(o => o.Name == "DeadBody");
        // The count goes by name, so it also relies on the copy keeping the template's name.
        Assert.Equal(template ? 2 : 0, bodies);
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFlatLadderMovesNobodyAlongIt()
    {
        using var f = new WalkFixture(start: new Vector3(0, 3, 0), extra: _ =>
        {
            var ladder = new GameObject("Ladder");
            ladder.Transform.Position = new Vector3(0, 3, 0);
            var box = ladder.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 4, 2);
            var rung = ladder.AddComponent<Ladder>();
            var a = new GameObject("A");
            a.Transform.Position = new Vector3(-1, 3, 0);
            var b = new GameObject("B");
            b.Transform.Position = new Vector3(1, 3, 0);
            // Both ends are at y = 3, so the ladder has a length of 2 but no rise. A division by
            // the rise would give an infinite or NaN position.
            rung.ladderBottom = a.Transform;
            rung.ladderTop = b.Transform;
        }, setup: p => p.gravity = 0f);
        f.Host.Step(5);
        // Makes sure the trigger has put the player on the ladder; otherwise standing still would
        // prove nothing.
        Assert.True(f.Player.climbladder);
        var before = f.Mover.Transform.Position;
        f.Host.Input.SetAxis("Vertical", 1f);
        f.Host.Step(60);
        var after = f.Mover.Transform.Position;
        // One NaN or infinite coordinate makes the whole sum non-finite, so a single test covers
        // all three.
        Assert.True(float.IsFinite(after.X + after.Y + after.Z));
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"moved from {before} to {after}");
    }
}

/// <summary>Stands in for the recoil camera's receiver of "dorecoil".</summary>
public sealed class RecoilProbe : Component
{
    /// <summary>
    /// NaN differs from any expected amount, so a test fails if no message ever arrives.
    /// </summary>
    public float Last = float.NaN;
    public void dorecoil(float amount) => Last = amount;
}
