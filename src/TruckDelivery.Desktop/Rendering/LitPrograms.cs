/*
 * Compiles four variants of the lit shader and keeps their uniforms current with as few uploads as
 * the pass allows. For each camera pass the caller fills Frame and calls BeginPass; Select then
 * picks a variant per draw and copies Frame into it if it has not yet been used in this pass.
 * ApplyMaterial adds the values of one surface to the variant that Select returned. Frame must be
 * complete before the pass's first Select, because a variant already served does not see later
 * changes until the next BeginPass.
 */
using System.Numerics;
using Raylib_cs;
using EngineMaterial = TruckDelivery.Engine.Rendering.Material;
using EngineColor = TruckDelivery.Engine.Rendering.Color;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The lit shader in its variants (with or without the sun's shadow lookup, with or without the
/// lamp loop) and the uniforms they share. A camera pass fills <see cref="Frame"/> once; each
/// variant gets those values the first time the pass draws with it.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    /// <summary>
    /// The index is a pair of bits: 2 for the shadow lookup, 1 for the lamp loop. The constructor
    /// and Select must agree on this, so slot 3 has both and slot 0 neither.
    /// </summary>
    private readonly Variant[] _variants = new Variant[4];
    /// <summary>
    /// Compared with each variant's own Pass to tell whether its shared uniforms are out of date.
    /// </summary>
    private int _pass;

    /// <param name="hardwareShadowCompare">The sun's depth map compares and filters in the sampler (one tap).</param>
    public LitPrograms(bool hardwareShadowCompare)
    {
        Ready = true;
        for (var i = 0; i < _variants.Length; i++)
        {
            var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex,
                Shaders.LitFragmentWith(shadows: (i & 2) != 0, pointLights: (i & 1) != 0, hardwareShadowCompare));
            // raylib hands back its default shader when compiling fails, which can pass as valid,
            // so the id is compared too.
            var valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            _variants[i] = new Variant(shader, valid);
            // One failed variant makes the whole set not ready, since Select could return any of
            // the four.
            Ready &= valid;
        }
    }

    /// <summary>False when a variant did not compile: the renderer then draws with raylib's default shader.</summary>
    public bool Ready { get; }

    /// <summary>What every lit draw of the current camera pass shares.</summary>
    public readonly FrameValues Frame = new();

    /// <summary>A new camera pass: each variant takes <see cref="Frame"/> again on its first draw.</summary>
    public void BeginPass() => _pass++;

    /// <summary>The variant for a draw, its shared uniforms up to date.</summary>
    public Variant Select(bool shadows, bool pointLights)
    {
        // With no lamps in the frame the variant without the loop is taken even if the draw asks
        // for lamps: shadows with PointCount 0 gives slot 2, with PointCount 3 slot 3.
        var v = _variants[(shadows ? 2 : 0) | (pointLights && Frame.PointCount > 0 ? 1 : 0)];
        if (v.Pass != _pass)
        {
            // Later draws of the pass with this variant skip the upload, as a shader program keeps
            // its uniform values until they are set again.
            v.Pass = _pass;
            ApplyFrame(v);
        }
        return v;
    }

    /// <summary>
    /// Writes to the given variant alone; the others hold their own copies and get them when Select
    /// first returns them in the pass.
    /// </summary>
    private void ApplyFrame(Variant v)
    {
        var s = v.Shader;
        var f = Frame;
        Raylib.SetShaderValue(s, v.ViewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.SunDir, f.SunDir, ShaderUniformDataType.Vec3);
        SetVec3(s, v.SunColor, f.SunColor);
        SetVec3(s, v.Ambient, f.Ambient);
        SetVec3(s, v.SkyColor, f.SkyColor);
        SetVec3(s, v.GroundColor, f.GroundColor);
        Raylib.SetShaderValue(s, v.FogOn, f.FogOn ? 1 : 0, ShaderUniformDataType.Int);
        SetVec3(s, v.FogColor, f.FogColor);
        Raylib.SetShaderValue(s, v.FogRange, f.FogRange, ShaderUniformDataType.Vec2);
        // A location of -1 means this variant has no shadow lookup, so the matrix conversion and
        // both uploads are skipped.
        if (v.LightViewProj >= 0)
        {
            Raylib.SetShaderValueMatrix(s, v.LightViewProj, GlSpace.ToRaylib(f.LightViewProjection));
            Raylib.SetShaderValue(s, v.ShadowTexel, f.ShadowTexel, ShaderUniformDataType.Float);
        }
        if (v.PointCount >= 0)
        {
            // Must not exceed Shaders.MaxPointLights: raylib reads this many elements straight
            // from arrays of that length.
            var count = f.PointCount;
            Raylib.SetShaderValue(s, v.PointCount, count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                // Just the first count entries are sent; leftovers from a pass with more lamps
                // stay in the arrays beyond it.
                Raylib.SetShaderValueV(s, v.PointPos, f.PointPos, ShaderUniformDataType.Vec3, count);
                Raylib.SetShaderValueV(s, v.PointColor, f.PointColor, ShaderUniformDataType.Vec3, count);
                Raylib.SetShaderValueV(s, v.PointRange, f.PointRange, ShaderUniformDataType.Float, count);
                Raylib.SetShaderValueV(s, v.PointDir, f.PointDir, ShaderUniformDataType.Vec3, count);
                Raylib.SetShaderValueV(s, v.PointCone, f.PointCone, ShaderUniformDataType.Vec2, count);
            }
        }
    }

    /// <summary>One surface's uniforms on a variant.</summary>
    public static void ApplyMaterial(Variant v, EngineMaterial material, int flipV)
    {
        // All surface values are set each time, even defaults, because the program would otherwise
        // keep those of the surface drawn before.
        var s = v.Shader;
        Raylib.SetShaderValue(s, v.BaseColor, material.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, v.TexScale, material.TextureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, v.FlipV, flipV, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, v.Unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        // Held to 0 to 1 here, so a material with gloss 1.7 draws as 1; the other values go
        // through as they are.
        Raylib.SetShaderValue(s, v.Gloss, Math.Clamp(material.Gloss, 0f, 1f), ShaderUniformDataType.Float);
        SetVec3(s, v.Emission, material.Emission);
        Raylib.SetShaderValue(s, v.GlowMask, material.GlowMask ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, v.DepthBias, material.DepthBias, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Drops alpha, as these uniforms have three components, and does not clamp, so channels above
    /// 1 reach the shader.
    /// </summary>
    private static void SetVec3(Shader shader, int location, EngineColor c) =>
        Raylib.SetShaderValue(shader, location, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // A variant that failed may hold raylib's default shader, which this class does not own,
        // so it is left alone.
        foreach (var v in _variants)
            if (v.Valid) Raylib.UnloadShader(v.Shader);
    }

    /// <summary>
    /// One instance is reused for all passes, so a value that is not set again carries over from
    /// the previous pass.
    /// </summary>
    internal sealed class FrameValues
    {
        public Vector3 ViewPos, SunDir;
        public EngineColor SunColor, Ambient, SkyColor, GroundColor, FogColor;
        public bool FogOn;
        public Vector2 FogRange;
        public Matrix4x4 LightViewProjection;
        public float ShadowTexel;
        public int PointCount;
        /// <summary>
        /// The five lamp arrays run in parallel: index i is the same lamp in each, and entries
        /// count from 0 up to PointCount.
        /// </summary>
        public readonly Vector3[] PointPos = new Vector3[Shaders.MaxPointLights];
        public readonly Vector3[] PointColor = new Vector3[Shaders.MaxPointLights];
        public readonly float[] PointRange = new float[Shaders.MaxPointLights];
        public readonly Vector3[] PointDir = new Vector3[Shaders.MaxPointLights];
        public readonly Vector2[] PointCone = new Vector2[Shaders.MaxPointLights];
    }

    /// <summary>One compiled variant and where its uniforms live (-1 for those compiled out).</summary>
    internal sealed class Variant(Shader s, bool valid)
    {
        public readonly Shader Shader = s;
        public readonly bool Valid = valid;
        /// <summary>
        /// Starts below the first pass number, 0, so the first Select uploads the shared values
        /// even if BeginPass was not called yet.
        /// </summary>
        public int Pass = -1;
        /// <summary>
        /// Locations are looked up once here, as a lookup by name for each draw would be slow. The
        /// strings must match the uniform names in the shader source; a name not found gives -1,
        /// and OpenGL ignores a value set there.
        /// </summary>
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int TexScale = Raylib.GetShaderLocation(s, "texScale");
        public readonly int FlipV = Raylib.GetShaderLocation(s, "flipV");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int Gloss = Raylib.GetShaderLocation(s, "gloss");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int GlowMask = Raylib.GetShaderLocation(s, "glowMask");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int SkyColor = Raylib.GetShaderLocation(s, "skyColor");
        public readonly int GroundColor = Raylib.GetShaderLocation(s, "groundColor");
        public readonly int PointCount = Raylib.GetShaderLocation(s, "pointCount");
        public readonly int PointPos = Raylib.GetShaderLocation(s, "pointPos");
        public readonly int PointColor = Raylib.GetShaderLocation(s, "pointColor");
        public readonly int PointRange = Raylib.GetShaderLocation(s, "pointRange");
        public readonly int PointDir = Raylib.GetShaderLocation(s, "pointDir");
        public readonly int PointCone = Raylib.GetShaderLocation(s, "pointCone");
        public readonly int DepthBias = Raylib.GetShaderLocation(s, "depthBias");
        public readonly int FogOn = Raylib.GetShaderLocation(s, "fogOn");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
    }
}
