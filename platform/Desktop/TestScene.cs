/*
 * Builds a small demonstration scene in code: a camera, three lights, a row of solids on a bench,
 * two particle emitters and a canvas with a counter and a button. Register must run first, since
 * it puts the scene in the engine's list and registers the materials that Build then refers to by
 * name alone. Build makes the solids through Solid, Box and Part, aims things with LookAt, and
 * last hands the label, button, spark emitter and lamp to a TestSceneDriver. From then on the
 * driver changes those objects on a click or the space key, while Spin turns the sphere and the
 * ring.
 */
using System.Numerics;

namespace GunSim.Platform.Desktop;

/// <summary>
/// "PlatformTest": the platform's own scene for checking the front end by eye and in the smoke test: lit
/// primitives in the material presets on a bench, a point light, smoke, a digit-sprite counter and a button.
/// </summary>
public static class TestScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "PlatformTest";

    /// <summary>Adds the scene to an engine's build list and registers how it is built.</summary>
    public static void Register(Engine engine)
    {
        // The list is copied and set back, so scenes already in it keep their places. The name is
        // appended only when absent, so registering twice lists it once.
        var list = new List<string>(engine.Scenes.BuildList);
        if (!list.Contains(Name)) list.Add(Name);
        engine.Scenes.SetBuildList(list);
        engine.Scenes.Register(Name, new CodeScene(Build));
        // Solids carry only a material's name, so each name passed to Solid in Build must match
        // one registered here.
        foreach (var m in Materials) MaterialLibrary.Register(m);
    }

    // The scene's own surfaces, so it shows the same whatever content is loaded beside it.
    private static readonly Material[] Materials =
    [
        MaterialLibrary.Make("test_floor", 0.6f, 0.59f, 0.58f, 0f, 0.85f),
        MaterialLibrary.Make("test_wall", 0.9f, 0.9f, 0.88f, 0f, 0.92f),
        MaterialLibrary.Make("test_bench", 0.5f, 0.41f, 0.32f, 0f, 0.72f),
        MaterialLibrary.Make("test_black", 0.09f, 0.09f, 0.095f, 0.1f, 0.45f),
        MaterialLibrary.Make("test_chrome", 0.85f, 0.86f, 0.88f, 1f, 0.1f),
        MaterialLibrary.Make("test_brass", 0.86f, 0.68f, 0.33f, 1f, 0.3f),
        MaterialLibrary.Make("test_steel", 0.3f, 0.3f, 0.31f, 0.9f, 0.3f),
        MaterialLibrary.Make("test_copper", 0.85f, 0.5f, 0.34f, 1f, 0.32f),
        MaterialLibrary.Make("test_tan", 0.62f, 0.53f, 0.39f, 0f, 0.65f),
        MaterialLibrary.Make("test_red", 0.62f, 0.09f, 0.07f, 0f, 0.45f),
        MaterialLibrary.Make("test_wood", 0.52f, 0.27f, 0.12f, 0f, 0.45f),
        MaterialLibrary.Make("test_olive", 0.29f, 0.31f, 0.2f, 0f, 0.75f),
        MaterialLibrary.Make("test_glass", 0.12f, 0.18f, 0.22f, 0.3f, 0.05f, 0.75f),
    ];

    private static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.clearColor = new Vector4(0.11f, 0.12f, 0.14f, 1f);
        // The eye position is written twice, once to place the camera and once as the start of its
        // line of sight; change both together or the camera no longer points at the bench.
        Place(cam, new Vector3(0.15f, 1.05f, -1.75f), LookAt(new Vector3(0.15f, 1.05f, -1.75f), new Vector3(0f, 0.55f, 0.25f)));

        var sun = new GameObject("Sun");
        var sl = sun.AddComponent<Light>();
        sl.kind = LightKind.Directional;
        sl.color = new Vector3(1f, 0.96f, 0.9f);
        sl.intensity = 1.35f;
        // With a start of zero, the second argument is itself the direction: the light's +z axis
        // points down and away from the camera.
        sun.Transform.LocalRotation = LookAt(Vector3.Zero, new Vector3(0.45f, -0.8f, 0.4f));

        var amb = new GameObject("Ambient");
        var al = amb.AddComponent<Light>();
        al.kind = LightKind.Ambient;
        al.color = new Vector3(0.62f, 0.66f, 0.72f);
        al.groundColor = new Vector3(0.42f, 0.38f, 0.34f);
        al.intensity = 1f;

        var lamp = new GameObject("Lamp");
        var ll = lamp.AddComponent<Light>();
        ll.kind = LightKind.Point;
        ll.color = new Vector3(1f, 0.72f, 0.4f);
        // The driver sets the intensity again on each update and settles at the same 1.6, so a new
        // resting brightness has to be changed there too.
        ll.intensity = 1.6f;
        ll.range = 1.6f;
        lamp.Transform.LocalPosition = new Vector3(-0.45f, 0.8f, 0.05f);

        Solid("Floor", "test_floor", Box(new Vector3(8f, 0.1f, 8f)), new Vector3(0f, -0.05f, 0f));
        Solid("Wall", "test_wall", Box(new Vector3(8f, 3f, 0.2f)), new Vector3(0f, 1.5f, 1.4f));
        // Positions are centres: 0.42 plus half the 0.06 thickness puts the bench's upper face at
        // 0.45, and its underside at 0.39 is the height of the legs.
        var bench = Solid("Bench", "test_bench", Box(new Vector3(1.9f, 0.06f, 0.8f)), new Vector3(0f, 0.42f, 0.3f));
        // The lookup cannot come back null here, because Solid adds a MeshRenderer to each object
        // it makes.
        bench.GetComponent<MeshRenderer>()!.castShadow = false;
        foreach (var (x, z) in new[] { (-0.85f, -0.05f), (0.85f, -0.05f), (-0.85f, 0.65f), (0.85f, 0.65f) })
        {
            var leg = Solid("Leg", "test_black", Box(new Vector3(0.06f, 0.39f, 0.06f)), new Vector3(x, 0.195f, z));
            leg.GetComponent<MeshRenderer>()!.castShadow = false;
        }

        // Height of the bench's upper face. Each solid resting on it adds half its own height,
        // such as 0.13 for the 0.26 cylinder; moving or thickening the bench means changing this
        // as well.
        const float top = 0.45f;
        Solid("Sphere", "test_chrome", Part("sphere", new Vector3(0.16f), segments: 32), new Vector3(-0.6f, top + 0.08f, 0.25f)).AddComponent<Spin>();
        Solid("Cylinder", "test_brass", Part("cylinder", new Vector3(0.08f, 0.26f, 0.08f), segments: 28), new Vector3(-0.3f, top + 0.13f, 0.4f));
        Solid("Block", "test_steel", Part("roundbox", new Vector3(0.3f, 0.12f, 0.16f), radius: 0.015f), new Vector3(0.02f, top + 0.06f, 0.2f), 25f);
        var ring = Solid("Ring", "test_copper", Part("torus", new Vector3(0.18f, 0.18f, 0.18f), segments: 32, radius: 0.025f), new Vector3(0.32f, top + 0.1f, 0.42f));
        ring.AddComponent<Spin>().speed = new Vector3(30f, 45f, 0f);
        // Rolled by 90 degrees the capsule lies along the bench, so its clearance is half its 0.07
        // width, not half its 0.24 length.
        Solid("Capsule", "test_tan", Part("capsule", new Vector3(0.07f, 0.24f, 0.07f), segments: 20), new Vector3(0.55f, top + 0.035f, 0.15f), 0f, 90f);
        Solid("Tube", "test_red", Part("cylinder", new Vector3(0.05f, 0.12f, 0.05f), segments: 20), new Vector3(0.7f, top + 0.06f, 0.4f));
        Solid("Slab", "test_wood", Part("roundbox", new Vector3(0.12f, 0.08f, 0.36f), radius: 0.02f), new Vector3(-0.1f, top + 0.04f, 0.58f), -60f);
        Solid("Can", "test_olive", Part("cylinder", new Vector3(0.14f, 0.18f, 0.14f), segments: 28), new Vector3(0.75f, top + 0.09f, 0.65f));
        Solid("Lens", "test_glass", Part("sphere", new Vector3(0.07f, 0.07f, 0.07f), segments: 20), new Vector3(-0.15f, top + 0.035f, 0.08f));

        var smoke = new GameObject("Smoke");
        // Same x and z as the brass cylinder, whose top is at top + 0.26, so the smoke starts just
        // above it.
        smoke.Transform.LocalPosition = new Vector3(-0.3f, top + 0.27f, 0.4f);
        smoke.Transform.LocalRotation = LookAt(Vector3.Zero, Vector3.UnitY);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.texture = "smoke_puff";
        ps.emissionRate = 14f;
        ps.startLifetime = 2.2f;
        ps.startSpeed = 0.18f;
        ps.startSize = 0.07f;
        ps.endSizeFactor = 3.5f;
        ps.coneAngle = 12f;
        ps.startColor = new Vector4(0.75f, 0.75f, 0.78f, 0.55f);
        ps.endColor = new Vector4(0.6f, 0.6f, 0.62f, 0f);
        // Positive y, so the puffs drift upward, while the end colour's zero alpha fades them out.
        ps.gravity = new Vector3(0f, 0.05f, 0f);
        ps.drag = 0.4f;

        var sparks = new GameObject("Sparks");
        // Just above the steel block, which reaches top + 0.12; move the two together.
        sparks.Transform.LocalPosition = new Vector3(0.02f, top + 0.14f, 0.2f);
        sparks.Transform.LocalRotation = LookAt(Vector3.Zero, Vector3.UnitY);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.texture = "spark";
        sp.additive = true;
        sp.emissionRate = 30f;
        sp.startLifetime = 0.6f;
        sp.startSpeed = 0.7f;
        sp.startSize = 0.025f;
        sp.endSizeFactor = 0.3f;
        sp.coneAngle = 35f;
        sp.startColor = new Vector4(1f, 0.75f, 0.35f, 1f);
        sp.endColor = new Vector4(1f, 0.3f, 0.05f, 0f);
        sp.gravity = new Vector3(0f, -2.5f, 0f);

        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();

        var counter = new GameObject("Counter");
        counter.Transform.SetParent(canvasObj.Transform, false);
        var crt = counter.AddComponent<RectTransform>();
        // Anchor and pivot share one corner, so the position below is an offset from that corner,
        // its signs pointing into the canvas. The button does the same from the opposite corner.
        crt.anchorMin = crt.anchorMax = new Vector2(0f, 1f);
        crt.pivot = new Vector2(0f, 1f);
        crt.anchoredPosition = new Vector2(32f, -28f);
        crt.sizeDelta = new Vector2(220f, 80f);
        var label = counter.AddComponent<TextLabel>();
        label.spriteAsset = "digits_led";
        // Must show the driver's starting count of 42, since the driver writes the label only
        // after a click.
        label.text = "<sprite=4><sprite=2>";
        label.fontSize = 64f;
        label.align = TextAlign.Left;

        var buttonObj = new GameObject("Button");
        buttonObj.Transform.SetParent(canvasObj.Transform, false);
        var brt = buttonObj.AddComponent<RectTransform>();
        brt.anchorMin = brt.anchorMax = new Vector2(1f, 0f);
        brt.pivot = new Vector2(1f, 0f);
        brt.anchoredPosition = new Vector2(-36f, 32f);
        brt.sizeDelta = new Vector2(240f, 84f);
        var img = buttonObj.AddComponent<Image>();
        img.style = ImageStyle.RoundedPanel;
        img.color = new Vector4(0.93f, 0.45f, 0.12f, 1f);
        img.cornerRadius = 24f;
        var button = buttonObj.AddComponent<Button>();

        var caption = new GameObject("Caption");
        caption.Transform.SetParent(buttonObj.Transform, false);
        var cap = caption.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the caption fill the button and
        // follow its size.
        cap.anchorMin = Vector2.Zero;
        cap.anchorMax = Vector2.One;
        cap.sizeDelta = Vector2.Zero;
        var capText = caption.AddComponent<TextLabel>();
        capText.text = "FIRE";
        capText.fontSize = 40f;

        // The button has to be assigned before the driver's OnStart runs, because that is where
        // the click handler is attached.
        var driver = canvasObj.AddComponent<TestSceneDriver>();
        driver.counter = label;
        driver.button = button;
        driver.burst = sp;
        driver.lamp = ll;
    }

    /// <summary>
    /// Writes the material name into the part it is given, so each call needs a part of its own.
    /// Yaw and roll are in degrees.
    /// </summary>
    private static GameObject Solid(string name, string material, ModelPart part, Vector3 position, float yaw = 0f, float roll = 0f)
    {
        var go = new GameObject(name);
        part.mat = material;
        var r = go.AddComponent<MeshRenderer>();
        r.parts.Add(part);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathEx.Euler(0f, yaw, roll);
        return go;
    }

    private static ModelPart Box(Vector3 size) => Part("box", size);

    private static ModelPart Part(string prim, Vector3 size, int segments = 16, float radius = 0f) =>
        new() { prim = prim, size = size, segments = segments, radius = radius };

    private static void Place(GameObject go, Vector3 position, Quaternion rotation)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
    }

    /// <summary>The rotation whose forward (+z) axis points from one point to another, with +y kept up.</summary>
    public static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Points closer than about a millionth of a unit give no direction, and normalising a zero
        // vector would yield NaN.
        if (d.LengthSquared() < 1e-12f) return Quaternion.Identity;
        d = Vector3.Normalize(d);
        // Positive pitch tips +z downward, hence the minus sign. For the camera, the direction
        // (-0.15, -0.5, 2) normalises to a y of about -0.242, giving a pitch of 14 degrees down
        // and a yaw of about -4.3. Straight up gives yaw 0 and pitch -90. The clamp keeps rounding
        // from pushing y past 1, where Asin returns NaN.
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)), 0f);
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Rotation per second about each axis; scaling by the frame time keeps the turn rate the
        /// same at any frame rate.
        /// </summary>
        public Vector3 speed = new(0f, 40f, 0f);

        protected override void OnUpdate() => Transform.Rotate(speed * Time.DeltaTime);
    }
}

/// <summary>Drives the test scene: the button counts up on the digit label, pulses the haptics and flashes the lamp.</summary>
internal sealed class TestSceneDriver : Component
{
    public TextLabel? counter;
    public Button? button;
    public ParticleSystem? burst;
    public Light? lamp;
    private int _count = 42;
    /// <summary>
    /// Strength of the lamp's flash, from 1 at a click down to 0 at rest.
    /// </summary>
    private float _flash;

    // Two-digit sprite markup, each made once, so a click builds no string after its first time.
    private static readonly NumberTextCache CounterTexts = new(i => "<sprite=" + (i / 10 % 10) + "><sprite=" + (i % 10) + ">");

    protected override void OnStart()
    {
        if (button is not null) button.Clicked += OnClick;
    }

    private void OnClick()
    {
        // Wraps from 99 to 0, so two digits are enough: 7 becomes sprites 0 and 7.
        _count = (_count + 1) % 100;
        if (counter is not null) counter.Text = CounterTexts.Get(_count);
        burst?.Emit(24);
        _flash = 1f;
        Haptics.Pulse(HapticKind.MediumImpact);
    }

    protected override void OnUpdate()
    {
        // Read before the lamp check, so the key still counts without a lamp.
        if (Input.GetKeyDown(Key.Space)) OnClick();
        if (lamp is null) return;
        // Fades out in a sixth of a second. At 60 frames a second each update takes off 0.1, so a
        // key press gives 0.9 and an intensity of 7.0 in the same update, and the lamp is back at
        // 1.6 after ten.
        _flash = MathF.Max(0f, _flash - Time.DeltaTime * 6f);
        lamp.intensity = 1.6f + _flash * 6f;
    }
}
