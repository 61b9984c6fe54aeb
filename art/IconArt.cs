/*
 * Draws UI icons from signed distance functions, which are negative inside a shape and positive
 * outside it. An icon method combines simple shapes into one distance, and Icon turns that into a
 * white glyph over a blurred shadow. Spinner paints its own canvas instead, because its alpha
 * varies round the ring and it has no shadow. Fixed outlines such as the rifle's stock sit in
 * static arrays, so they are not rebuilt for every pixel. Coordinates are pixels of the square,
 * with y pointing down.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

using GunSim.Platform.Assets;
using GunSim.Platform.Assets.Images;

namespace GunSim.Art;

/// <summary>
/// UI icons: white glyphs (tint them) on a clear 128-pixel square with a soft drop shadow,
/// so they stay readable over any button colour or scene.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Shapes below are placed in absolute pixels, so changing this size moves the centre but does
    /// not scale the glyphs.
    /// </summary>
    private const int S = 128;
    private static readonly Vector2 C = new(S / 2f);

    private static ImageData Icon(string name, Func<Vector2, float> sdf)
    {
        using var glyph = new PixelCanvas(S, S);
        glyph.Fill(sdf, Rgba(1f, 1f, 1f));
        // The silhouette is taken from the filled glyph, so the fill has to come first. The shadow
        // is then drawn 3 pixels lower and beneath the glyph; glyphs need some free space at the
        // bottom edge or it is cut off.
        using var shadow = glyph.Silhouette(Rgba(0f, 0f, 0f, 0.45f));
        shadow.Blur(2.5f);
        using var canvas = new PixelCanvas(S, S);
        canvas.DrawOver(shadow, 0, 3, Vector4.One);
        canvas.DrawOver(glyph, 0, 0, Vector4.One);
        return canvas.ToImage(name);
    }

    public static ImageData Back(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        // The three strokes share this end point, so their round caps merge into one rounded tip
        // that reaches x = 32 - 8 = 24.
        var tip = new Vector2(32f, 64f);
        float shaft = Capsule(p, tip, new Vector2(98f, 64f), 8f);
        float up = Capsule(p, tip, new Vector2(62f, 34f), 8f);
        float down = Capsule(p, tip, new Vector2(62f, 94f), 8f);
        return Union(shaft, Union(up, down));
    });

    /// <summary>A stopwatch: the game clock, slowed.</summary>
    public static ImageData SlowMo(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        var c = new Vector2(64f, 70f);
        // Taking the absolute distance to the circle and subtracting 6 leaves a band from radius
        // 32 to 44. Its top lies at y = 70 - 44 = 26, where the stem (y 23 to 33) joins it to the
        // crown.
        float ring = MathF.Abs(ShapeSdf.Circle(p, c, 38f)) - 6f;
        float crown = RoundRect(p, new Vector2(64f, 20f), new Vector2(11f, 6f), 3f);
        float stem = RoundRect(p, new Vector2(64f, 28f), new Vector2(4.5f, 5f), 1f);
        float lug = Capsule(p, new Vector2(94f, 36f), new Vector2(99f, 31f), 4.5f);
        float hand = Capsule(p, c, c + new Vector2(16f, -16f), 4.5f);
        float hub = ShapeSdf.Circle(p, c, 7f);
        // The largest float is the neutral start for a running minimum. The ticks end at radius 27
        // + 2.5 = 29.5, just short of the ring's inner edge at 32.
        float ticks = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            var dir = Rotate(new Vector2(0f, -1f), k * MathF.PI / 2f);
            ticks = MathF.Min(ticks, Capsule(p, c + dir * 22f, c + dir * 27f, 2.5f));
        }
        return Union(Union(Union(ring, crown), Union(stem, lug)), Union(Union(hand, hub), ticks));
    });

    /// <summary>The loading spinner: a ring whose brightness grows toward its head, for a part turning counter-clockwise.</summary>
    public static ImageData Spinner(string name)
    {
        using var canvas = new PixelCanvas(S, S);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => MathF.Abs(ShapeSdf.Circle(p, C, 44f)) - 7f, [MethodImpl(HotPath.Jit)] (p, _) =>
        {
            var d = p - C;
            // 0 just clockwise of the top, rising clockwise to 1 at the head just left of the top.
            float a = MathF.Atan2(d.X, -d.Y);
            // Atan2 returns negative angles for the left half, so those gain a full turn. Right of
            // the centre gives t = 0.25, below it 0.5 and left of it 0.75.
            float t = (a < 0f ? a + 2f * MathF.PI : a) / (2f * MathF.PI);
            // Squaring t keeps the tail dim for longer: alpha is about 0.31 at the bottom, 0.6 at
            // the left and nearly 1 at the head. The 0.08 floor keeps the whole ring faintly
            // visible.
            return Rgba(1f, 1f, 1f, 0.08f + 0.92f * t * t);
        });
        return canvas.ToImage(name);
    }

    /// <summary>
    /// Must stay below C: static initialisers run in textual order, and MakeLemniscate reads C,
    /// which would still be (0, 0) if this came first.
    /// </summary>
    private static readonly Vector2[] Lemniscate = MakeLemniscate();

    private static Vector2[] MakeLemniscate()
    {
        const int N = 64;
        // One point more than the steps, so the last point repeats the first and the polyline
        // closes.
        var pts = new Vector2[N + 1];
        for (int i = 0; i <= N; i++)
        {
            float t = i * MathF.Tau / N;
            float s = MathF.Sin(t), co = MathF.Cos(t);
            // Lemniscate of Bernoulli: t = 0 gives the right end at x = 64 + 46 = 110, and a
            // quarter turn gives the centre, where the loops cross. The 1.15 below stretches only
            // the height.
            float k = 1f / (1f + s * s);
            pts[i] = C + new Vector2(46f * co * k, 46f * s * co * k * 1.15f);
        }
        return pts;
    }

    public static ImageData Infinite(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) => Polyline(p, Lemniscate) - 7.5f);

    /// <summary>A circular arrow.</summary>
    public static ImageData Reload(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        const float R = 34f;
        // The arc runs clockwise on screen from -63 degrees through 279 to 216 degrees, at the
        // upper left, leaving an 81 degree gap for the arrowhead.
        float start = -MathF.PI * 0.35f, sweep = MathF.PI * 1.55f;
        float arc = Arc(p, C, R, start, sweep) - 7f;
        float end = start + sweep;
        var radial = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The radial turned a quarter, pointing the way the sweep was going. The head's tip lies
        // 20 pixels along it, and its base sits 3 pixels back so that it overlaps the end of the
        // arc.
        var tangent = new Vector2(-radial.Y, radial.X);
        var at = C + radial * R;
        Span<Vector2> head = [at + tangent * 20f, at + radial * 19f - tangent * 3f, at - radial * 19f - tangent * 3f];
        return Union(arc, ShapeSdf.Polygon(p, head) - 1.5f);
    });

    private static readonly Vector2[] PistolGrip = [new(24f, 56f), new(54f, 56f), new(48f, 104f), new(19f, 104f)];

    public static ImageData Pistol(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        float slide = RoundRect(p, new Vector2(64f, 44f), new Vector2(47f, 12f), 3f);
        float frame = RoundRect(p, new Vector2(74f, 58f), new Vector2(32f, 5f), 2f);
        // Subtracting from a polygon's distance grows it and rounds its corners; here the 2 pixels
        // also push the grip's top, at y = 56, up into the slide.
        float grip = ShapeSdf.Polygon(p, PistolGrip) - 2f;
        // Only the part of the outline below y = 60 is kept: 60 - p.Y is -10 at y = 70, which is
        // inside, and 10 at y = 50, which is outside.
        float guard = Intersect(MathF.Abs(RoundRect(p, new Vector2(66f, 64f), new Vector2(13f, 10f), 8f)) - 2.8f, 60f - p.Y);
        float trigger = Capsule(p, new Vector2(63f, 62f), new Vector2(60f, 70f), 2.6f);
        // Ejection port and serrations read as a gun, not a hammer.
        float port = RoundRect(p, new Vector2(70f, 40f), new Vector2(9f, 3f), 1f);
        float body = Union(Union(slide, frame), Union(grip, Union(guard, trigger)));
        // The port is cut from the finished union, since a part joined afterwards could fill it
        // again.
        return Subtract(body, port);
    });

    private static readonly Vector2[] RifleStock = [new(34f, 44f), new(6f, 47f), new(4f, 64f), new(11f, 66f), new(34f, 57f)];
    private static readonly Vector2[] RifleMag = [new(52f, 56f), new(65f, 56f), new(71f, 84f), new(59f, 87f)];
    private static readonly Vector2[] RifleGrip = [new(36f, 56f), new(46f, 56f), new(42f, 77f), new(32f, 75f)];

    public static ImageData Rifle(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        float barrel = Capsule(p, new Vector2(100f, 50f), new Vector2(124f, 50f), 2.6f);
        float guard = RoundRect(p, new Vector2(87f, 51f), new Vector2(17f, 6.5f), 2.5f);
        // Neighbouring parts overlap by a few pixels so that no seam shows: the receiver spans x
        // 32 to 74, the stock reaches 34 and the guard starts at 70.
        float receiver = RoundRect(p, new Vector2(53f, 50f), new Vector2(21f, 9f), 2f);
        float stock = ShapeSdf.Polygon(p, RifleStock) - 1f;
        float mag = ShapeSdf.Polygon(p, RifleMag) - 1f;
        float grip = ShapeSdf.Polygon(p, RifleGrip) - 1f;
        float rail = RoundRect(p, new Vector2(58f, 39f), new Vector2(12f, 3f), 1f);
        float sight = RoundRect(p, new Vector2(97f, 42f), new Vector2(1.8f, 5f), 0.8f);
        return Union(Union(Union(barrel, guard), Union(receiver, stock)), Union(Union(mag, grip), Union(rail, sight)));
    });

    /// <summary>A rotary machine gun: a barrel cluster on a heavy receiver with an ammunition box.</summary>
    public static ImageData Heavy(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        float body = RoundRect(p, new Vector2(40f, 56f), new Vector2(24f, 15f), 4f);
        // Three barrels at y = 47, 56 and 65, each 6.6 pixels thick, leave 2.4 pixel gaps; the
        // clamps span y 42 to 70 and so cross them all.
        float barrels = float.MaxValue;
        for (int k = -1; k <= 1; k++)
            barrels = MathF.Min(barrels, Capsule(p, new Vector2(64f, 56f + 9f * k), new Vector2(122f, 56f + 9f * k), 3.3f));
        float clamps = Union(RoundRect(p, new Vector2(82f, 56f), new Vector2(3.5f, 14f), 1.5f),
            RoundRect(p, new Vector2(112f, 56f), new Vector2(3.5f, 14f), 1.5f));
        float handle = Intersect(MathF.Abs(RoundRect(p, new Vector2(42f, 42f), new Vector2(16f, 10f), 8f)) - 3f, 42f - p.Y);
        float box = RoundRect(p, new Vector2(30f, 90f), new Vector2(15f, 11f), 2.5f);
        float belt = Capsule(p, new Vector2(38f, 78f), new Vector2(50f, 70f), 3f);
        float grip = RoundRect(p, new Vector2(12f, 64f), new Vector2(4f, 10f), 2f);
        return Union(Union(Union(body, barrels), Union(clamps, handle)), Union(Union(box, belt), grip));
    });

    public static ImageData Bullet(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        // Ogive tip: an ellipse's upper half on a short straight shank.
        var tipC = new Vector2(64f, 48f);
        var q = (p - tipC) / new Vector2(12f, 30f);
        // Scaled by the smaller radius, so the outline is exact but distances beyond the point are
        // understated: 5 pixels above it reads as 2.
        float ellipse = (q.Length() - 1f) * 12f;
        float tip = Union(Intersect(ellipse, p.Y - tipC.Y), RoundRect(p, new Vector2(64f, 51f), new Vector2(12f, 4f), 0f));
        // The case starts at y = 57 and the shank above it ends at 55, which leaves the gap
        // between them.
        float caseBody = RoundRect(p, new Vector2(64f, 82f), new Vector2(14f, 25f), 2f);
        float rim = RoundRect(p, new Vector2(64f, 108f), new Vector2(16f, 3.5f), 1.5f);
        // Wider than the case (half width 16 against 14), so the cut goes right through and sets
        // the rim apart.
        float groove = RoundRect(p, new Vector2(64f, 102.5f), new Vector2(16f, 1.6f), 0f);
        float cartridge = Subtract(Union(caseBody, rim), groove);
        // A hairline gap where the bullet seats in the case mouth.
        return Union(Subtract(tip, 56.5f - p.Y), cartridge);
    });

    public static ImageData Settings(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        var d = p - C;
        float r = d.Length();
        const int Teeth = 8;
        float seg = MathF.Tau / Teeth;
        // Folds every direction onto one tooth centred on angle 0, so a single rectangle draws all
        // eight. At 50 degrees: 50 + 22.5 = 72.5, modulo 45 is 27.5, less 22.5 is 5, so the point
        // lies 5 degrees past the tooth at 45. The angle is wrapped first because % keeps the sign
        // of a negative number.
        float a = WrapAngle(MathF.Atan2(d.Y, d.X) + seg / 2f) % seg - seg / 2f;
        var local = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        float tooth = RoundRect(local, new Vector2(40f, 0f), new Vector2(9f, 8f), 2.5f);
        float body = r - 34f;
        float gear = SmoothUnion(body, tooth, 3f);
        // The tooth starts at radius 31, inside the 34 body, so the two blend with a small fillet
        // before the hub hole of radius 14 is cut.
        return Subtract(gear, r - 14f);
    });

    private static readonly Vector2[] Speaker = [new(22f, 50f), new(40f, 50f), new(62f, 30f), new(62f, 98f), new(40f, 78f), new(22f, 78f)];

    public static ImageData Sound(string name, bool on) => Icon(name, [MethodImpl(HotPath.Jit)] (p) =>
    {
        float body = ShapeSdf.Polygon(p, Speaker) - 2f;
        var c = new Vector2(62f, 64f);
        if (on)
        {
            // Half the sweep lies on either side of the +x axis, about 50 degrees each way; the
            // outer wave adds 0.1 radians at both ends to stay symmetric.
            float start = -MathF.PI * 0.28f, sweep = MathF.PI * 0.56f;
            float near = Arc(p, c, 20f, start, sweep) - 5f;
            float far = Arc(p, c, 38f, start - 0.1f, sweep + 0.2f) - 5f;
            return Union(body, Union(near, far));
        }
        var x = new Vector2(94f, 64f);
        float cross = Union(Capsule(p, x + new Vector2(-14f, -14f), x + new Vector2(14f, 14f), 5.5f),
            Capsule(p, x + new Vector2(-14f, 14f), x + new Vector2(14f, -14f), 5.5f));
        return Union(body, cross);
    });

    private static readonly Vector2[] PlayTriangle = [new(48f, 36f), new(96f, 64f), new(48f, 92f)];

    /// <summary>
    /// Growing the triangle by 8 pixels gives its corners that radius and moves its left edge from
    /// x = 48 to 40.
    /// </summary>
    public static ImageData Play(string name) => Icon(name, [MethodImpl(HotPath.Jit)] (p) => ShapeSdf.Polygon(p, PlayTriangle) - 8f);
}
