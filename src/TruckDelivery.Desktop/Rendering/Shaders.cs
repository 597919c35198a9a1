/*
 * Supplies the GLSL source for lit geometry, particles, the sun's depth map, the sky and the final
 * edge smoothing. The C# side is plain string work: LitFragmentWith writes the chosen defines into
 * LitFragment, so each combination of flags is its own program to compile. Vertex and fragment
 * texts are joined by matching out and in names, so a rename has to be made in both. The depth
 * pass must be drawn before lit draws compiled with SHADOWS, which sample its result as texture1,
 * and edge smoothing follows the scene because it reads the drawn picture. The lit and particle
 * programs repeat one linear fog ramp and should change together.
 */
namespace TruckDelivery.Desktop.Rendering;

/// <summary>The GLSL 330 programs the renderer draws with. Positions and directions are in OpenGL's (mirrored) world.</summary>
internal static class Shaders
{
    /// <summary>
    /// Must equal the literal 4 in LitFragment, which sizes the five point-light arrays and bounds
    /// the lamp loop; the number is not inserted into the text, so changing it here alone leaves
    /// the shader at four. A pointCount of 2 leaves the loop at i = 2, zero leaves it at once, and
    /// anything above 4 is cut off by the loop bound. A lamp's light falls with the square of the
    /// remaining range: at half its range 0.5 * 0.5 = 0.25 is left, and at full range nothing. Both
    /// cosines below -1 make the cone term 1 in any direction, but the outer must still be smaller
    /// than the inner, since smoothstep is undefined otherwise.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// matModel and mvp must carry the same model transform: the first places fragPosition for
    /// lighting, shadows and fog, the second places the vertex on screen, and a mismatch would
    /// light a surface as if it stood elsewhere. The normal goes in with w = 0 so that translation
    /// cannot bend it, and LitFragment normalizes it again because interpolation between vertices
    /// shortens it. The depth shift is multiplied by w to survive the perspective divide: with a
    /// depthBias of 0.001 and w = 50, z drops by 0.05 and the divided depth by 0.001, the same at
    /// any distance. Zero leaves depth untouched.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float depthBias;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // A decal pulled toward the eye in depth, so it wins against the surface it lies on.
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    /// <summary>
    /// The lit program with only the features a draw needs compiled in. A software rasteriser runs
    /// both sides of a branch on every pixel and unrolls fixed loops, so a feature switched off
    /// by a uniform still costs its full price: the sun's shadow taps and the lamp loop are left
    /// out of the source instead when a draw lies outside the shadowed square or no lamp is near.
    /// </summary>
    public static string LitFragmentWith(bool shadows, bool pointLights, bool shadowCompare) =>
        LitFragment.Replace("#version 330\n",
            "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + (pointLights ? "#define POINT_LIGHTS\n" : "") +
            (shadowCompare ? "#define SHADOW_COMPARE\n" : ""));

    /// <summary>
    /// The version line must stay first, spelled exactly so and ending in a bare line feed, because
    /// LitFragmentWith finds it by that text and GLSL wants it ahead of the defines. Compiled as it
    /// stands, with no defines, sunVisibility returns 1 and no lamps are added. The -0.3 there
    /// matches the wrapped diffuse, which reaches zero at that ndl; at ndl = 0 it still gives 0.3 /
    /// 1.3, about 0.23. Full shadow keeps a quarter of the diffuse but removes the highlight.
    /// softClip turns 1.0 into about 0.93, and fog is mixed in afterwards so that distant surfaces
    /// reach fogColor exactly.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec2 texScale;
        uniform int flipV;
        uniform int unlit;
        uniform float gloss;
        uniform vec3 emission;
        uniform int glowMask;     // the texture's alpha says where the emission shows (lit windows)

        uniform vec3 viewPos;
        uniform vec3 sunDir;      // the way the sunlight travels
        uniform vec3 sunColor;    // colour times intensity
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;

        #ifdef POINT_LIGHTS
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform vec3 pointDir[4];     // a spot's axis
        uniform vec2 pointCone[4];    // cosines of its outer and inner half-angles; below -1 for a point light
        #endif

        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        #ifdef SHADOWS
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow texture1;   // the sun's depth map, compared and filtered by the sampler
        #else
        uniform sampler2D texture1;   // the sun's depth map
        #endif
        uniform mat4 lightViewProj;
        uniform float shadowTexel;    // one depth-map texel in world units
        #endif

        out vec4 finalColor;

        // 1 lit, 0 in the sun's shadow; outside the mapped square everything is lit.
        float sunVisibility(vec3 n, float ndl)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            // Faces turned from the sun get no sunlight anyway.
            if (ndl < -0.3) return 1.0;
            // Pushing the lookup out along the normal keeps faces from shadowing themselves; faces
            // the sun grazes need the longest push.
            vec3 p = fragPosition + n * shadowTexel * (1.5 + 2.0 * (1.0 - clamp(ndl, 0.0, 1.0)));
            vec4 clip = lightViewProj * vec4(p, 1.0);
            vec3 ndc = clip.xyz / clip.w;
            vec3 uvz = ndc * 0.5 + 0.5;
            if (uvz.x <= 0.0 || uvz.x >= 1.0 || uvz.y <= 0.0 || uvz.y >= 1.0 || uvz.z >= 1.0) return 1.0;
            float bias = mix(0.0015, 0.0004, clamp(ndl, 0.0, 1.0));
        #ifdef SHADOW_COMPARE
            // One tap: the sampler compares the four texels around the point and blends the answers.
            float lit = texture(texture1, vec3(uvz.xy, uvz.z - bias));
        #else
            // Four depth texels around the point, their lit-or-not blended by where the point lies
            // between them: soft edges for a quarter of the lookups a wide filter would take.
            vec2 size = vec2(textureSize(texture1, 0));
            vec2 f = uvz.xy * size - 0.5;
            vec2 i = floor(f);
            vec2 w = f - i;
            vec2 c = (i + 0.5) / size;
            vec2 t = 1.0 / size;
            float z = uvz.z - bias;
            float l00 = z > texture(texture1, c).r ? 0.0 : 1.0;
            float l10 = z > texture(texture1, c + vec2(t.x, 0.0)).r ? 0.0 : 1.0;
            float l01 = z > texture(texture1, c + vec2(0.0, t.y)).r ? 0.0 : 1.0;
            float l11 = z > texture(texture1, c + t).r ? 0.0 : 1.0;
            float lit = mix(mix(l00, l10, w.x), mix(l01, l11, w.x), w.y);
        #endif
            // Fade out toward the edge of the map rather than stopping at a line.
            vec2 edge = min(uvz.xy, 1.0 - uvz.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        #endif
        }

        // Keeps highlights from clipping flat to white while mid-tones stay as authored.
        vec3 softClip(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }

        void main()
        {
            vec2 uv = fragTexCoord * texScale;
            if (flipV == 1) uv.y = 1.0 - uv.y;
            // ---- albedo ----
            vec4 texel = texture(texture0, uv);
            vec3 glow = emission;
            if (glowMask == 1)
            {
                glow *= 1.0 - texel.a;
                texel.a = 1.0;
            }
            vec4 base = fragColor * baseColor * texel;
            vec3 color;
            if (unlit == 1)
            {
                color = base.rgb + glow;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 l = -sunDir;
                float ndl = dot(n, l);
                // Wrapped diffuse: faces turned a little away from the sun still get some of it.
                float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                float sun = sunVisibility(n, ndl);
                diffuse *= mix(0.25, 1.0, sun);
                float up = n.y * 0.5 + 0.5;
                vec3 hemi = mix(groundColor, skyColor, up);
                vec3 light = ambient * mix(0.7, 1.1, up) + hemi * 0.22 + sunColor * diffuse;

                #ifdef POINT_LIGHTS
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPos[i] - fragPosition;
                    float dist = length(d);
                    vec3 toLight = d / max(dist, 0.0001);
                    float fall = clamp(1.0 - dist / max(pointRange[i], 0.001), 0.0, 1.0);
                    float cone = smoothstep(pointCone[i].x, pointCone[i].y, dot(-toLight, pointDir[i]));
                    light += pointColor[i] * fall * fall * cone * max(dot(n, toLight), 0.0);
                }
                #endif

                color = base.rgb * light;

                // Soft highlight and a faint sky rim on glossy paint; matte surfaces (most of the
                // world) skip the work.
                if (gloss > 0.0)
                {
                    vec3 h = normalize(l + v);
                    float shininess = mix(8.0, 96.0, gloss);
                    float specular = pow(max(dot(n, h), 0.0), shininess) * gloss * smoothstep(0.0, 0.15, ndl) * sun;
                    color += sunColor * specular * 0.55;
                    float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0);
                    color += skyColor * rim * gloss * 0.18;
                }
                color += glow;
            }
            color = softClip(color);
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // Particles: soft round (or streaked) quads in world positions, coloured per vertex.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The falloff is computed in texture coordinates, so a stretched quad gives a streak without
    /// other changes. The centre has soft = 1; halfway to the edge the squared radius is 0.25, soft
    /// is 0.75 and alpha is scaled by about 0.56; edges and corners reach 0 and are discarded,
    /// which also keeps them from writing depth. The additive flag changes just the fog step, so
    /// the blend mode set for the draw has to agree with it. With fogRange 50 to 250 and a distance
    /// of 150, f is 0.5: added light loses half its alpha, while smoke keeps its alpha and moves
    /// halfway to fogColor.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 tint;        // the scene's light on smoke; white for light of its own
        uniform int additive;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float soft = clamp(1.0 - dot(p, p), 0.0, 1.0);
            vec4 c = vec4(fragColor.rgb * tint, fragColor.a * soft * soft);
            if (c.a < 0.004) discard;
            if (fogOn == 1)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // Haze swallows added light; smoke takes the haze's colour.
                if (additive == 1) c.a *= 1.0 - f;
                else c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    // Smooths the picture's edges as it is put on the window (and stretched, when drawn smaller).
    // Five taps, because on a software GL every tap over the whole window costs: the texel itself
    // and four between texels on the diagonals (each the mean of four texels). Where they differ
    // sharply (a step of an edge) the texel leans toward their mean; flat and gently shaded areas
    // keep their texel, so textures stay sharp.
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;           // one texel of the picture in texture coordinates
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            vec3 nw = texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // How much of a step there is here, against the local brightness (dark steps count too).
            float step = (hi - lo) / max(hi, 0.08);
            float blend = smoothstep(0.12, 0.5, step) * 0.85;
            vec3 around = 0.25 * (nw + ne + sw + se);
            finalColor = vec4(mix(m, around, blend), 1.0) * fragColor;
        }
        """;

    // Depth only: what the sun sees.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The white output carries no information; the rasteriser writes depth from gl_Position by
    /// itself. No texture is read and nothing is discarded, so a see-through texel still casts a
    /// shadow. The mvp of this pass must be the lit pass's lightViewProj times the model matrix, or
    /// sunVisibility compares depths from different spaces. With the default depth range, a device
    /// depth of 0.2 is stored as 0.6, the same mapping as ndc * 0.5 + 0.5 there. A face square to
    /// the sun is looked up 1.5 texels out along its normal and 0.0004 nearer; at ndl = 0 that
    /// grows to 3.5 texels and 0.0015.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Needs a quad covering the picture with texture coordinate (0, 0) at the top left, since
    /// SkyFragment maps that corner to (-1, 1) and rebuilds the view direction from it. It
    /// unprojects two depths and subtracts them after their divides, so the camera's position
    /// cancels out. A direction with dir.y = 0.25 lies halfway from horizonColor to skyColor,
    /// because the square root is taken; 0.19 falls at half the cloud band's height, and above 0.38
    /// clouds stop. Turns has to remain a whole number: atan jumps a full circle behind the viewer,
    /// which shifts the lookup by 3 whole pictures and hides the seam when the texture repeats.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Works in the game's own left-handed world: the direction sets the gradient, the sun and the
    // clouds. The horizon is the haze's colour, so the far world fades into the sky.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;   // the cloud band: red how lit, alpha how thick
        uniform mat4 invViewProj;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform int fogOn;
        uniform float cloudDrift;     // turns of the band so far
        out vec4 finalColor;

        const float CloudTop = 0.38;  // sine of the band's upper edge, about 22 degrees
        const float Turns = 3.0;      // the band's picture repeats this often round the compass

        void main()
        {
            vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec4 nearPoint = invViewProj * vec4(ndc, 0.0, 1.0);
            vec4 farPoint = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float t = dir.y;
            vec3 color;
            if (t >= 0.0) color = mix(horizonColor, skyColor, pow(clamp(t, 0.0, 1.0), 0.5));
            // Below the horizon is only seen past the world's edge: haze there, or a dim ground.
            else color = fogOn == 1 ? horizonColor : mix(horizonColor, groundColor, clamp(-t * 6.0, 0.0, 1.0));

            float toward = dot(dir, toSun);
            float glow = max(toward, 0.0);
            color += sunColor * (pow(glow, 12.0) * 0.12 + pow(glow, 300.0) * 0.3);

            // Clouds: lit tops toward the sky's own light, grey-blue undersides, thinning at the horizon.
            float v = t / CloudTop;
            vec4 cloud = texture(texture0, vec2(atan(dir.x, dir.z) * (Turns / 6.2831853) + cloudDrift, clamp(v, 0.0, 1.0)));
            float thick = cloud.a * smoothstep(0.0, 0.18, v) * step(v, 1.0);
            vec3 shade = mix(horizonColor, skyColor, 0.35);
            vec3 cloudColor = mix(shade * 0.78, shade * 0.45 + sunColor * 0.55 + glow * glow * sunColor * 0.25, cloud.r);
            color = mix(color, cloudColor, thick);

            // The sun's disc shows through thin cloud only.
            float disc = smoothstep(0.99955, 0.99975, toward);
            color = mix(color, vec3(1.0, 0.98, 0.92) * max(sunColor, vec3(0.6)), disc * (1.0 - thick));

            if (fogOn == 1) color = mix(color, horizonColor, 1.0 - smoothstep(0.0, 0.06, abs(t)));
            finalColor = vec4(min(color, vec3(1.0)), 1.0);
        }
        """;
}
