/*
 * Supplies GLSL 3.30 source as compile-time strings, most of them one shared body built in several
 * variants. Each variant puts a version line and its own defines before FragmentBody, and the
 * preprocessor then keeps or drops the specular, normal-map and baking parts. BakeVertex and
 * BakeFragment write the light a white surface would receive, and the light-mapped pair later
 * multiplies that by albedo and exposure. The tone curve and the squared texture colours appear in
 * both FragmentBody and LightMappedFragment, so change them together or baked and directly lit
 * surfaces will stop matching. A vertex stage's outputs must match its fragment stage's inputs by
 * name and type.
 */
namespace GunSim.Platform.Desktop;

/// <summary>The lit surface shader (GLSL 3.30): hemisphere ambient with a studio environment for metals, one sun,
/// point lights, projector spots, soft sphere occluders for contact shadows, GGX-lite specular, filmic tone mapping.</summary>
internal static class ShaderCode
{
    /// <summary>
    /// Must equal the literal 8 that sizes pointPos and pointColor in FragmentBody: the shader text
    /// is not built from this constant, so change both together. The shader loops up to pointCount
    /// as given, so the count must stay between 0 and 8; zero skips the loop. Each light's w is its
    /// range, which must not be zero because the falloff divides by its square. At half the range
    /// q2 is 0.25, so the falloff is 0.75 squared over 1 + 4 * 0.25, about 0.28; from the range
    /// outwards it is zero, with no visible cut-off edge.
    /// </summary>
    public const int MaxPointLights = 8;
    /// <summary>
    /// Must equal the literal 4 that sizes spotPos, spotDir and spotColor, and spotCount must not
    /// exceed it. spotDir holds a unit direction in xyz and, in w, the cosine at which the cone
    /// starts. Light reaches full strength 35% of the way from that cosine to 1: with w at 0.8 it
    /// is dark at 0.8, half bright at 0.835 and full from 0.87. Keep w below 1, since smoothstep is
    /// undefined when its edges meet. Spots skip directLight: they scale by plain albedo, so
    /// metallic does not dim them, they add no highlight and occluders cast no shadow in them.
    /// </summary>
    public const int MaxSpots = 4;
    /// <summary>
    /// Must equal the literal 16 that sizes occluders, and occluderCount must not exceed it. Each
    /// entry is a world-space centre with a radius in w, which must be above zero to keep the
    /// smoothstep edges apart. The loop runs for every shaded pixel, so a larger limit costs time
    /// across the screen. Results multiply, and one sphere removes at most 85% of the ambient
    /// light. A sphere of radius 1 centred 2 units straight above a surface gives 2 * 1 / 8 = 0.25,
    /// leaving ao at 0.75; with the sun overhead as well, sunlight drops to about 0.39.
    /// </summary>
    public const int MaxOccluders = 16;

    /// <summary>
    /// Feeds the variants of FragmentBody that light a surface while it is drawn. mvp takes the
    /// model-space position straight to clip space, so it must already contain the same placement
    /// as matModel; if they differ, the lighting slides across the surface. fragPos is in world
    /// space because lights, occluders and viewPos are compared with it there. matNormal must keep
    /// normals perpendicular under uneven scaling, and mat3 drops its translation. The normal is
    /// left unnormalised because interpolation shortens it anyway: halfway between two unit normals
    /// at right angles its length is about 0.71, so the fragment stage normalises it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The full surface shader: reflections and highlights for metals, polymers and wood.</summary>
    public const string Fragment = "#version 330\n" + FragmentBody;

    /// <summary>The full surface shader with a normal map. Kept apart because a software rasteriser runs the whole
    /// normal-map block for every pixel of every surface, branch or no branch.</summary>
    public const string NormalMappedFragment = "#version 330\n#define NORMAL_MAP\n" + FragmentBody;

    /// <summary>Rough non-metals (walls, floor, bench): diffuse light only, which is all such surfaces show,
    /// at a fraction of the cost of the full shader across most of the screen.</summary>
    public const string MatteFragment = "#version 330\n#define MATTE\n" + FragmentBody;

    /// <summary>Static rough surfaces read their light from the light map: the whole per-pixel cost is two texture
    /// reads and the tone curve.</summary>
    public const string LightMappedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec2 fragUv2;
        void main()
        {
            fragUv = vertexTexCoord;
            fragUv2 = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>See <see cref="LightMappedVertex"/>; the map holds everything the matte variant adds up before it
    /// multiplies by the albedo.</summary>
    public const string LightMappedFragment = """
        #version 330
        in vec2 fragUv;
        in vec2 fragUv2;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec2 uvOffset;
        uniform float exposure;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUv + uvOffset);
            vec3 color = baseColor.rgb * tex.rgb * tex.rgb * texture(texture1, fragUv2).rgb * exposure + emission;
            color = clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0);
            finalColor = vec4(sqrt(color), baseColor.a * tex.a);
        }
        """;

    /// <summary>Draws a light map: each chart's quad is laid on its atlas rectangle and carries the world point and
    /// normal it stands for.</summary>
    public const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vertexPosition;
            fragUv = vec2(0.0);
            fragNormal = vertexNormal;
            gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>The matte variant's light at a world point for a white surface, before exposure and tone mapping:
    /// what <see cref="LightMappedFragment"/> multiplies by the albedo.</summary>
    public const string BakeFragment = "#version 330\n#define MATTE\n#define BAKE\n" + FragmentBody;

    /// <summary>
    /// Has no version line, because #version must come first and the variants' defines must follow
    /// it. The normal is settled before any lighting, since every term uses it. sunDir points the
    /// way the light travels and must be unit length, as it is only negated. The roughness floor of
    /// 0.04 keeps a2 above zero, so the highlight's denominator cannot vanish when ndh is 1.
    /// metallic scales diffuse in MATTE builds too, so at 1 only the spots still light the surface.
    /// BAKE returns before exposure and the curve, keeping the map linear. Elsewhere, a colour of 1
    /// becomes 2.54 / 3.16, about 0.80, then 0.90 after the square root.
    /// </summary>
    private const string FragmentBody = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float metallic;
        uniform float roughness;
        uniform vec2 uvOffset;
        uniform vec2 normalOffset;
        uniform float normalStrength;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float exposure;
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec3 pointColor[8];
        uniform int spotCount;
        uniform vec4 spotPos[4];
        uniform vec4 spotDir[4];
        uniform vec3 spotColor[4];
        uniform int occluderCount;
        uniform vec4 occluders[16];
        out vec4 finalColor;

        const float PI = 3.14159265;

        // Gamma 2 rather than 2.2: a square and a square root cost a fraction of pow on a software rasteriser.
        vec3 toLinear(vec3 c) { return c * c; }

        // x to the fifth by multiplying: pow is an exp and a log per call on a software rasteriser.
        float pow5(float x) { float x2 = x * x; return x2 * x2 * x; }

        vec3 hemisphere(vec3 n)
        {
            return mix(groundColor, skyColor, n.y * 0.5 + 0.5);
        }

        // A studio: soft sky above, darker floor below, a broad softbox overhead and a rim strip behind,
        // so metal has something to reflect and reads as metal.
        vec3 environment(vec3 r, float rough)
        {
            vec3 horizon = mix(groundColor, skyColor, 0.55);
            vec3 env = mix(horizon, skyColor * 1.25, smoothstep(0.0, 0.7, r.y));
            env = mix(env, groundColor * 0.55, smoothstep(0.0, -0.5, r.y));
            float spread = mix(0.02, 0.6, rough);
            float box = smoothstep(1.0 - 0.18 - spread, 1.0 - 0.18 * 0.3, dot(r, normalize(vec3(-0.35, 0.85, 0.4))));
            float rim = smoothstep(1.0 - 0.12 - spread, 1.0 - 0.12 * 0.3, dot(r, normalize(vec3(0.7, 0.35, -0.6))));
            env += (box * 2.2 + rim * 1.1) * (1.0 - rough * 0.7) * (sunColor * 0.5 + vec3(0.5));
            vec3 blurred = hemisphere(r) * 1.1;
            return mix(env, blurred, rough * rough * 0.8);
        }

        // Contact shadow and the sun's shadow from the same spheres in one pass, as masked arithmetic: a software
        // rasteriser pays for each loop's control and for both sides of every branch in it.
        void occlude(vec3 p, vec3 n, vec3 toLight, out float ao, out float sun)
        {
            ao = 1.0;
            sun = 1.0;
            for (int i = 0; i < occluderCount; i++)
            {
                vec3 d = occluders[i].xyz - p;
                float r = occluders[i].w;
                float r2 = r * r;
                float d2 = dot(d, d);
                // Inside an occluder's sphere (a big part resting on the surface) it is as dark as at its edge,
                // not lit: skipping those points left a bright disc under large guns.
                float il = inversesqrt(max(d2, r2));
                ao *= 1.0 - clamp(max(dot(n, d), 0.0) * r2 * il * il * il, 0.0, 0.85);
                float t = dot(d, toLight);
                float miss = sqrt(max(d2 - t * t, 0.0));
                // Only near surfaces get the shadow, and only from what lies towards the sun: a blob far below
                // its object would float.
                float reach = (1.0 - smoothstep(r * 1.5, r * 5.0, t)) * step(1e-6, t);
                sun *= mix(1.0, mix(0.35, 1.0, smoothstep(r * 0.5, r * 1.1 + t * 0.25, miss)), reach);
            }
        }

        // One light's direct part, the same for the sun and the point lights: Lambert diffuse, and GGX-lite
        // specular unless the surface is matte. radiance already holds the light's colour, falloff and shadow.
        vec3 directLight(vec3 n, vec3 v, vec3 l, float ndl, vec3 radiance, vec3 diffuse, vec3 f0, float a, float a2, float ndv)
        {
        #ifdef MATTE
            return diffuse * radiance * ndl;
        #else
            vec3 h = normalize(l + v);
            float ndh = max(dot(n, h), 0.0);
            float d = ndh * ndh * (a2 - 1.0) + 1.0;
            float k = a * 0.5 + 0.02;
            float vis = 0.25 / ((ndl * (1.0 - k) + k) * (ndv * (1.0 - k) + k));
            vec3 f = f0 + (1.0 - f0) * pow5(1.0 - max(dot(v, h), 0.0));
            vec3 spec = f * (a2 / (PI * d * d)) * vis;
            return (diffuse * (1.0 - f) + spec * PI) * radiance * ndl;
        #endif
        }

        void main()
        {
        #ifdef BAKE
            // A white surface: the map is multiplied by the albedo where it is drawn. Charts face the viewer
            // whichever way they were laid in the atlas.
            vec3 albedo = vec3(1.0);
            float alpha = 1.0;
            vec3 n = normalize(fragNormal);
        #else
            vec2 uv = fragUv + uvOffset;
            vec4 tex = texture(texture0, uv);
            vec3 albedo = baseColor.rgb * toLinear(tex.rgb);
            float alpha = baseColor.a * tex.a;

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
        #ifdef NORMAL_MAP
            if (normalStrength > 0.0)
            {
                vec2 nuv = fragUv + normalOffset;
                vec3 dp1 = dFdx(fragPos), dp2 = dFdy(fragPos);
                vec2 duv1 = dFdx(nuv), duv2 = dFdy(nuv);
                vec3 dp2perp = cross(dp2, n), dp1perp = cross(n, dp1);
                vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
                vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
                float m = max(dot(t, t), dot(b, b));
                if (m > 1e-12)
                {
                    float inv = inversesqrt(m);
                    vec3 nm = texture(texture2, nuv).xyz * 2.0 - 1.0;
                    nm.xy *= normalStrength;
                    n = normalize(mat3(t * inv, b * inv, n) * nm);
                }
            }
        #endif

            vec3 v = normalize(viewPos - fragPos);
            float ndv = max(dot(n, v), 1e-3);
            float rough = clamp(roughness, 0.04, 1.0);
            float a = rough * rough;
            float a2 = a * a;
            vec3 f0 = mix(vec3(0.04), albedo, metallic);
            vec3 diffuse = albedo * (1.0 - metallic);
            vec3 l = -sunDir;
            float ao, sunShade;
            occlude(fragPos, n, l, ao, sunShade);

            // Image-based part: hemisphere diffuse and the studio environment for reflections.
            vec3 color = diffuse * hemisphere(n) * ao;
        #ifndef MATTE
            vec3 fr = f0 + (max(vec3(1.0 - rough), f0) - f0) * pow5(1.0 - ndv);
            color += environment(reflect(-v, n), rough) * fr * mix(ao, 1.0, 0.4) * mix(0.35, 1.0, metallic);
        #endif

            // Sun. Lights below the horizon add nothing through ndl = 0 rather than a branch.
            float ndl = max(dot(n, l), 0.0);
            color += directLight(n, v, l, ndl, sunColor * sunShade, diffuse, f0, a, a2, ndv);

            // Point lights (muzzle flashes, lamps).
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - fragPos;
                float d2 = dot(d, d);
                float range = pointPos[i].w;
                vec3 pl = d * inversesqrt(max(d2, 1e-8));
                // Out of range the falloff is zero and behind the surface ndl is: no branches.
                float q2 = d2 / (range * range);
                float fall = max(1.0 - q2, 0.0);
                fall = fall * fall / (1.0 + 4.0 * q2);
                color += directLight(n, v, pl, max(dot(n, pl), 0.0), pointColor[i] * fall, diffuse, f0, a, a2, ndv);
            }

            // Projectors: a coloured cone of light.
            for (int i = 0; i < spotCount; i++)
            {
                vec3 d = spotPos[i].xyz - fragPos;
                float d2 = dot(d, d);
                float range = spotPos[i].w;
                vec3 sl = d * inversesqrt(max(d2, 1e-8));
                float cosa = dot(-sl, spotDir[i].xyz);
                float edge = spotDir[i].w;
                float cone = smoothstep(edge, mix(edge, 1.0, 0.35), cosa);
                color += albedo * spotColor[i] * max(dot(n, sl), 0.0) * cone * max(1.0 - d2 / (range * range), 0.0);
            }

        #ifdef BAKE
            finalColor = vec4(color, 1.0);
            return;
        #endif
            color = color * exposure + emission;
            // Filmic curve: highlights roll off instead of clipping to white.
            color = clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0);
            finalColor = vec4(sqrt(color), alpha);
        }
        """;
}
