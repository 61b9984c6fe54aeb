/*
 * Runs a small viewer that keeps one spawned effect on show and lets its hue be changed. OnStart
 * sizes the GUI and spawns the effect at the stored index; after that OnGui drives everything. The
 * buttons go through ChangeCurrent, which replaces currentInstance, and a moved slider goes
 * through ChangeColor, which walks that instance's children. Colours are turned by converting RGB
 * to HSBColor, replacing the hue and converting back. Spawning does not recolour: the slider's hue
 * is applied only when the slider moves.
 */
using System.Numerics;

namespace GunSim.Extras;

/// <summary>
/// Shows one muzzle effect at a time with "PREVIOUS EFFECT" / "NEXT EFFECT" buttons and a hue slider that recolours
/// the effect's materials, projectors and light, keeping each colour's saturation, brightness and intensity.
/// </summary>
public sealed class MuzzleFlashShowcaseGUI : Component
{
    /// <summary>
    /// A null slot is allowed: stepping onto it shows nothing.
    /// </summary>
    public List<GameObject> EffectTemplates = new();
    [ImageName]
    public string HUETexture = "";
    public int currentNomber;
    public GameObject? currentInstance;
    public float dpiScale = 1f;
    /// <summary>
    /// In degrees, 0 to 360, as the slider gives it; HSBColor.h holds a fraction of a turn, so it
    /// is divided by 360 on the way there.
    /// </summary>
    public float colorHUE;
    public GuiStyle guiStyleHeader = new();

    // Carried by the scene data but read by nothing.
    public float oldIntensity;
    public Vector4 oldAmbientColor;
    public bool isDay;

    /// <summary>
    /// Colour properties tried on each material; Recolour skips those the material does not have.
    /// </summary>
    private static readonly string[] RendererColors = ["_TintColor", "_CoreColor", "_MainColor", "_RimColor"];
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Projector> _projectors = new();
    private readonly List<Light> _lights = new();
    // The buttons' caption, sized to fit their width at any scale.
    private readonly GuiStyle _buttonStyle = new() { alignment = TextAlign.Center, fontSize = 14f };

    /// <summary>Hue (0..1 of a turn), saturation, brightness and alpha.</summary>
    public struct HSBColor
    {
        public float h;
        public float s;
        public float b;
        public float a;

        public HSBColor(float h, float s, float b, float a)
        {
            this.h = h;
            this.s = s;
            this.b = b;
            this.a = a;
        }
    }

    protected override void OnStart()
    {
        float dpi = Screen.Dpi;
        dpiScale = DpiScale(dpi);
        // The cast drops the fraction: at 250 dots per inch the scale is 1.25, so 18.75 becomes
        // 18, while the button font keeps its 17.5.
        guiStyleHeader.fontSize = (int)(dpiScale * 15f);
        guiStyleHeader.color = new Vector4(0.15f, 0.15f, 0.15f, 1f);
        _buttonStyle.fontSize = 14f * dpiScale;
        // A step of 0 spawns the effect at the stored index, after wrapping that index into the
        // list.
        ChangeCurrent(0);
    }

    /// <summary>GUI scale for a screen density: dots per inch over 200 from 200 up, else 1.</summary>
    public static float DpiScale(float dpi) => dpi >= 200f ? dpi / 200f : 1f;

    protected override void OnGui()
    {
        float k = dpiScale;
        bool any = EffectTemplates.Count > 0;
        bool was = Gui.Enabled;
        // With nothing to show the buttons are drawn but do nothing.
        Gui.Enabled = was && any;
        if (Gui.Button(Scaled(10, 15, 135, 37, k), "PREVIOUS EFFECT", _buttonStyle)) ChangeCurrent(-1);
        if (Gui.Button(Scaled(160, 15, 135, 37, k), "NEXT EFFECT", _buttonStyle)) ChangeCurrent(+1);
        // Restored before the slider is drawn, so an empty list disables only the two buttons.
        Gui.Enabled = was;
        if (HUETexture.Length > 0) Gui.DrawTexture(Scaled(12, 60, 285, 15, k), HUETexture);
        float old = colorHUE;
        colorHUE = Gui.HorizontalSlider(Scaled(12, 80, 285, 15, k), colorHUE, 0f, 360f);
        // OnGui draws the slider on each pass, so the child search and recolouring run only when
        // the value has really moved.
        if (MathF.Abs(old - colorHUE) > 0.001f) ChangeColor();
    }

    /// <summary>A GUI rectangle at the panel's scale.</summary>
    public static ScreenRect Scaled(float x, float y, float w, float h, float scale) => new(x * scale, y * scale, w * scale, h * scale);

    private void ChangeCurrent(int delta)
    {
        int count = EffectTemplates.Count;
        if (count == 0) return;
        currentNomber += delta;
        // Wraps at both ends: with three templates, 2 + 1 gives 3 and returns to 0, and 0 - 1
        // gives -1 and goes to 2.
        if (currentNomber > count - 1) currentNomber = 0;
        if (currentNomber < 0) currentNomber = count - 1;
        if (currentInstance is not null) Destroy(currentInstance);
        // Cleared so that a null template leaves no reference to the destroyed effect for
        // ChangeColor to use.
        currentInstance = null;
        var template = EffectTemplates[currentNomber];
        if (template is not null) currentInstance = Instantiate(template, Transform.Position, Transform.Rotation);
        CancelInvoke();
    }

    private void ChangeColor()
    {
        var root = currentInstance;
        // The reference can outlast the effect it points to, so being non-null is not enough.
        if (root is null || !root.IsAlive) return;
        // The lists are fields reused between calls, so each is emptied before it is filled.
        _meshes.Clear();
        root.GetComponentsInChildren(_meshes);
        foreach (var r in _meshes) Recolour(r.material);
        _billboards.Clear();
        root.GetComponentsInChildren(_billboards);
        foreach (var r in _billboards) Recolour(r.material);
        _particles.Clear();
        root.GetComponentsInChildren(_particles);
        foreach (var r in _particles) Recolour(r.material);
        _projectors.Clear();
        root.GetComponentsInChildren(_projectors);
        foreach (var p in _projectors)
        {
            var m = p.material;
            // Projectors may have no material, and only their tint is turned.
            if (m is null || !m.HasColor("_TintColor")) continue;
            p.material = SetMatHUEColor(m, "_TintColor", colorHUE);
        }
        _lights.Clear();
        root.GetComponentsInChildren(_lights);
        if (_lights.Count > 0)
        {
            // Only the first light found is recoloured.
            var light = _lights[0];
            var hsb = ColorToHSV(new Vector4(light.color, 1f));
            hsb.h = colorHUE / 360f;
            var c = HSVToColor(hsb);
            light.color = new Vector3(c.X, c.Y, c.Z);
        }
    }

    private void Recolour(Material m)
    {
        foreach (var name in RendererColors)
            if (m.HasColor(name)) SetMatHUEColor(m, name, colorHUE);
    }

    /// <summary>Turns a named colour to a hue (degrees), keeping its saturation, brightness, over-bright intensity and alpha.</summary>
    public static Material SetMatHUEColor(Material mat, string name, float hueDegrees)
    {
        var col = mat.GetColor(name);
        // Divides out the largest channel so over-bright colours survive the 0..1 clamp in
        // HSVToColor. For (4, 2, 0) k is 4, giving (1, 0.5, 0); turned to 240 degrees that is (0,
        // 0, 1), and multiplying by k gives (0, 0, 4). The floor avoids dividing by zero on black.
        float k = MathF.Max(0.0001f, MathF.Max(col.X, MathF.Max(col.Y, col.Z)));
        var hsb = ColorToHSV(new Vector4(col.X / k, col.Y / k, col.Z / k, col.W / k));
        var rgb = HSVToColor(new HSBColor(hueDegrees / 360f, hsb.s, hsb.b, hsb.a));
        // Alpha comes from the colour as read, because the one carried through hsb was divided by
        // k.
        mat.SetColor(name, new Vector4(rgb.X * k, rgb.Y * k, rgb.Z * k, col.W));
        return mat;
    }

    /// <summary>RGB(A) to hue (0..1 of a turn), saturation, brightness; alpha kept.</summary>
    public static HSBColor ColorToHSV(Vector4 color)
    {
        float r = color.X, g = color.Y, b = color.Z;
        float max = MathF.Max(r, MathF.Max(g, b));
        // Black has no hue or saturation, and returning here avoids dividing by a zero max below.
        if (max <= 0f) return new HSBColor(0f, 0f, 0f, color.W);
        float min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float hue = 0f;
        if (max > min)
        {
            // The largest channel picks the third of the colour wheel and the other two place the
            // hue within it. For (1, 0, 0.5) red is largest and green is below blue, so 60 * (0 -
            // 0.5) / 1 + 360 gives 330 degrees.
            if (g == max) hue = 60f * (b - r) / d + 120f;
            else if (b == max) hue = 60f * (r - g) / d + 240f;
            else hue = 60f * (g - b) / d + (g < b ? 360f : 0f);
            if (hue < 0f) hue += 360f;
        }
        // The factor is 1/360, turning degrees into a fraction of a turn.
        return new HSBColor(hue * 0.002777778f, d / max, max, color.W);
    }

    /// <summary>Hue (0..1 of a turn), saturation, brightness to RGB, each clamped to 0..1; alpha passed through.</summary>
    public static Vector4 HSVToColor(HSBColor hsb)
    {
        float v = hsb.b, s = hsb.s;
        float r, g, b;
        if (s == 0f) r = g = b = v;
        else
        {
            // v is the highest channel, m the lowest and q the gap between them. In each 60-degree
            // sector one channel sits at v, one at m and the third slides between: a hue of 90 at
            // full saturation and brightness gives (0.5, 1, 0). Exactly 360, the slider's top end,
            // still counts as red; anything beyond gives black.
            float H = hsb.h * 360f, q = v * s, m = v - q;
            if (H < 60f) (r, g, b) = (v, m + q * H / 60f, m);
            else if (H < 120f) (r, g, b) = (m + q * (120f - H) / 60f, v, m);
            else if (H < 180f) (r, g, b) = (m, v, m + q * (H - 120f) / 60f);
            else if (H < 240f) (r, g, b) = (m, m + q * (240f - H) / 60f, v);
            else if (H < 300f) (r, g, b) = (m + q * (H - 240f) / 60f, m, v);
            else if (H <= 360f) (r, g, b) = (v, m, m + q * (360f - H) / 60f);
            else (r, g, b) = (0f, 0f, 0f);
        }
        return new Vector4(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), hsb.a);
    }
}
