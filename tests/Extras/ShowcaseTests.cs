/*
 * Tests the muzzle flash browser, a panel with previous and next buttons, a hue slider and one
 * live effect, together with the static colour helpers. Showcase builds a scene in code with a
 * chosen number of effect templates and screen density; the panel tests then click at pixel
 * positions and read the panel's public fields. The colour tests call the helpers directly,
 * without a host. Mind the units: the slider and SetMatHUEColor take hue in degrees, HSBColor
 * holds it as a fraction of a turn.
 */
using System.Numerics;
using GunSim.Extras;
using static GunSim.Extras.MuzzleFlashShowcaseGUI;

namespace GunSim.Tests.Extras;

public sealed class ShowcaseTests
{
    /// <summary>
    /// Pixel positions inside the two buttons at GUI scale 1. They hold for the default density of
    /// 96; at a larger scale the buttons move and grow.
    /// </summary>
    private static readonly Vector2 Previous = new(70, 30), Next = new(220, 30);

    /// <summary>
    /// Each effect has a billboard and a light in the same orange, hue 30 degrees, so the slider
    /// has both kinds of colour to change. The caller disposes the host.
    /// </summary>
    private static GameHost Showcase(int effects, out MuzzleFlashShowcaseGUI panel, float dpi = 96f)
    {
        // A lambda cannot capture an out parameter, so the scene callback fills this local and it
        // is copied out at the end.
        MuzzleFlashShowcaseGUI p = null!;
        var host = GameHost.CreateHeadless(new HostOptions
        {
            Seed = 1,
            ScreenSize = new Vector2(1280, 720),
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["S"] = new CodeScene(_ =>
                {
                    var go = new GameObject("Showcase");
                    go.Transform.Position = new Vector3(1, 2, 3);
                    p = go.AddComponent<MuzzleFlashShowcaseGUI>();
                    for (int i = 0; i < effects; i++)
                    {
                        var fx = new GameObject("Effect" + i);
                        // Templates stay inactive, so what is seen in the scene is the panel's own
                        // copy.
                        fx.SetActive(false);
                        var flash = new GameObject("Flash");
                        flash.Transform.SetParent(fx.Transform, false);
                        flash.AddComponent<Billboard>().color = new Vector4(1f, 0.5f, 0f, 1f);
                        var light = new GameObject("Light");
                        light.Transform.SetParent(fx.Transform, false);
                        light.AddComponent<Light>().color = new Vector3(1f, 0.5f, 0f);
                        p.EffectTemplates.Add(fx);
                    }
                }),
            },
            StartScene = "S",
            Setup = h => h.Engine.Screen.Dpi = dpi,
        });
        host.Step();
        panel = p;
        return host;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the GUI sees both states and takes them
    /// as one click.
    /// </summary>
    private static void Click(GameHost host, Vector2 at)
    {
        host.Input.PointerDown(at);
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    // Copies of an effect now in the scene (the inactive templates not counted).
    private static int Alive(GameHost host, string name) =>
        host.Engine.Scenes.Roots.Count(o => o.Name == name && o.IsAlive && host.Find<MuzzleFlashShowcaseGUI>()!.EffectTemplates.IndexOf(o) < 0);

    [Fact]
    public void PreviousOnTheFirstShowsTheLastAndNextOnTheLastTheFirst()
    {
        using var host = Showcase(3, out var panel);
        Assert.Equal(0, panel.currentNomber);
        var first = panel.currentInstance!;
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Click(host, Previous);
        Assert.Equal(2, panel.currentNomber);
        // The previous copy has to be destroyed, not just hidden, or browsing would pile up
        // objects.
        Assert.False(first.IsAlive);
        Assert.Equal(1, Alive(host, "Effect2"));
        Assert.Equal(0, Alive(host, "Effect0"));
        Click(host, Next);
        Assert.Equal(0, panel.currentNomber);
        Assert.Equal(1, Alive(host, "Effect0"));
        Assert.Equal(0, Alive(host, "Effect2"));
        // Three clicks through three effects make a full circle back to 0, and after it exactly
        // one copy may be left among all three names.
        Click(host, Next);
        Click(host, Next);
        Click(host, Next);
        Assert.Equal(0, panel.currentNomber);
        Assert.Equal(1, Alive(host, "Effect0") + Alive(host, "Effect1") + Alive(host, "Effect2"));
    }

    [Fact]
    public void TheSliderRecoloursOnlyWhenItMovesByMoreThanAThousandth()
    {
        using var host = Showcase(1, out var panel);
        var flash = panel.currentInstance!.GetComponentInChildren<Billboard>()!;
        var light = panel.currentInstance!.GetComponentInChildren<Light>()!;
        // The knob sits at hue 0 at x = 12 + 7.5; half a thousandth of a pixel is far less than 0.001 of hue.
        var at = new Vector2(12f + 7.5f + 100f, 87f);
        host.Input.PointerDown(at);
        host.Step();
        float hue = panel.colorHUE;
        var tint = flash.Tint;
        var lightColour = light.color;
        // The slider value follows even this tiny move, but the change is under the 0.001
        // threshold, so the effect's colours must stay exactly as they were.
        host.Input.PointerMove(at + new Vector2(0.0005f, 0));
        host.Step();
        Assert.NotEqual(hue, panel.colorHUE);
        Assert.True(MathF.Abs(panel.colorHUE - hue) <= 0.001f);
        Assert.Equal(tint, flash.Tint);
        Assert.Equal(lightColour, light.color);
        host.Input.PointerMove(at + new Vector2(60f, 0));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.NotEqual(tint, flash.Tint);
        Assert.NotEqual(lightColour, light.color);
        // Recoloured to the slider's hue, with the colour's saturation and brightness kept.
        var hsb = ColorToHSV(flash.Tint);
        Assert.Equal(panel.colorHUE / 360f, hsb.h, 3);
        Assert.Equal(1f, hsb.s, 3);
        Assert.Equal(1f, hsb.b, 3);
        Assert.Equal(panel.colorHUE / 360f, ColorToHSV(new Vector4(light.color, 1)).h, 3);
    }

    [Fact]
    public void AnOverBrightColourKeepsItsIntensityAndItsAlpha()
    {
        var m = new Material();
        // The largest channel is 2, beyond the usual 0..1. Turning the hue to 120 degrees gives
        // pure green, and the intensity of 2 must come back with it: (0, 2, 0).
        m.SetColor("_TintColor", new Vector4(2f, 1f, 0f, 1f));
        SetMatHUEColor(m, "_TintColor", 120f);
        var c = m.GetColor("_TintColor");
        Assert.Equal(0f, c.X, 4);
        Assert.Equal(2f, c.Y, 4);
        Assert.Equal(0f, c.Z, 4);
        Assert.Equal(1f, c.W, 4);
    }

    /// <summary>
    /// Grey has no saturation, so the hue must not tint it. Level 0 also covers black, whose
    /// largest channel is zero and cannot serve as a divisor.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void GreysStayGreyAtEveryHue(float level)
    {
        for (float hue = 0f; hue <= 360f; hue += 45f)
        {
            var m = new Material();
            m.SetColor("_CoreColor", new Vector4(level, level, level, 0.5f));
            SetMatHUEColor(m, "_CoreColor", hue);
            var c = m.GetColor("_CoreColor");
            Assert.Equal(c.X, c.Y, 5);
            Assert.Equal(c.Y, c.Z, 5);
            Assert.Equal(level, c.X, 4);
            Assert.Equal(0.5f, c.W);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 120f)]
    [InlineData(0f, 0f, 1f, 240f)]
    [InlineData(1f, 0f, 1f, 300f)]
    [InlineData(1f, 0.5f, 0f, 30f)]
    public void HsvConversionsRoundTrip(float r, float g, float b, float hueDegrees)
    {
        var hsb = ColorToHSV(new Vector4(r, g, b, 0.7f));
        Assert.Equal(hueDegrees / 360f, hsb.h, 4);
        var back = HSVToColor(hsb);
        // The way back passes through divisions and sector arithmetic, so the colours are compared
        // within a tolerance. Alpha 0.7 has to pass through both conversions unchanged.
        Assert.Equal(new Vector4(r, g, b, 0.7f), back, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void AHueBeyondAFullTurnGivesBlackAndAlphaPassesUnclamped()
    {
        // Hue 1.5 is not wrapped to 0.5: it falls outside the colour wheel's sectors and the
        // colour becomes black, while alpha 3 passes as it is.
        Assert.Equal(new Vector4(0, 0, 0, 3f), HSVToColor(new HSBColor(1.5f, 1f, 1f, 3f)));
        // The var pattern matches whatever it gets and only names the result, so its four fields
        // can be compared as one vector. Negative channels give zero hue, saturation and
        // brightness.
        Assert.Equal(new Vector4(0, 0, 0, 2f), ColorToHSV(new Vector4(-1, -1, -1, 2f)) is var z ? new Vector4(z.h, z.s, z.b, z.a) : default);
    }

    /// <summary>
    /// The scale is the density divided by 200 and never less than 1: 300 gives 1.5, while 160
    /// gives 1 and not 0.8.
    /// </summary>
    [Theory]
    [InlineData(400f, 2f)]
    [InlineData(200f, 1f)]
    [InlineData(160f, 1f)]
    [InlineData(300f, 1.5f)]
    public void TheGuiScalesWithTheScreensDensityFrom200Dpi(float dpi, float scale)
    {
        using var host = Showcase(2, out var panel, dpi);
        Assert.Equal(scale, panel.dpiScale, 4);
        // The font size is cut to a whole number: at scale 1.5, 22.5 becomes 22.
        Assert.Equal((int)(scale * 15f), (int)panel.guiStyleHeader.fontSize);
        // The click below lands 2 pixels inside the far corner of this rectangle. At scale 2 that
        // is 268 pixels from its left edge, well past the unscaled width of 135, so the clickable
        // area must have grown with the drawing.
        var button = Scaled(10, 15, 135, 37, panel.dpiScale);
        Assert.Equal(135f * scale, button.Width, 3);
        Assert.Equal(37f * scale, button.Height, 3);
        // The scaled button answers where it is drawn.
        Click(host, new Vector2(button.X + button.Width - 2f, button.Y + button.Height - 2f));
        Assert.Equal(1, panel.currentNomber);
    }

    [Fact]
    public void WithNoEffectsItShowsNothingAndTheButtonsDoNothing()
    {
        using var host = Showcase(0, out var panel);
        // With an empty list there is no index to wrap to, so both clicks must leave the number at
        // 0 and create nothing.
        Click(host, Next);
        Click(host, Previous);
        Assert.Null(panel.currentInstance);
        Assert.Equal(0, panel.currentNomber);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheShowcaseSceneBrowsesEveryEffect()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = "FlashShowcase", ScreenSize = new Vector2(1280, 720) });
        host.Step(2);
        var panel = host.Find<MuzzleFlashShowcaseGUI>()!;
        // A lower bound leaves room for more effects to be added to the scene.
        Assert.True(panel.EffectTemplates.Count >= 5);
        var shown = new HashSet<string>();
        for (int i = 0; i < panel.EffectTemplates.Count; i++)
        {
            // The name is noted before each click, so one full round starts with the effect shown
            // first. The set reaches the template count only if each step showed a different name.
            shown.Add(panel.currentInstance!.Name);
            Click(host, Next);
        }
        Assert.Equal(panel.EffectTemplates.Count, shown.Count);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code. With a tolerance no hash of the
        /// components can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
