/*
 * Turns live particles into camera-facing quads on the CPU and draws them with raylib. Draw
 * gathers the emitters the camera may see, packs and sorts the smoke, and has WriteQuad fill the
 * CPU arrays of two meshes; DrawQuads then uploads the filled part and issues the draw. The
 * emitter list, sort arrays and meshes are scratch shared by all calls, so each call overwrites
 * what the last camera left. The constructor makes GPU objects and Dispose releases them, so both
 * need a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using Camera = TruckDelivery.Engine.Rendering.Camera;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Draws every live particle emitter as soft quads facing the camera (streaks along their flight
/// for sparks), after the rest of the world: smoke back to front with alpha, then sparks added on
/// top, neither writing depth. The quads of a frame go into two vertex buffers made once and
/// refreshed in place, one draw call each.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    /// <summary>
    /// Indices are 16 bits and a quad takes four vertices, so a buffer can address at most 16384
    /// quads; 2048 quads end at vertex 8191.
    /// </summary>
    public const int MaxAlpha = 2048;
    public const int MaxAdditive = 1024;

    private readonly Shader _shader;
    /// <summary>
    /// False when the shader failed: the meshes were then never made, so Draw returns 0 and Dispose
    /// does nothing.
    /// </summary>
    private readonly bool _ready;
    private Raylib_cs.Material _material;
    private readonly int _tintLoc, _additiveLoc, _viewPosLoc, _fogOnLoc, _fogColorLoc, _fogRangeLoc;
    private Raylib_cs.Mesh _alphaMesh, _additiveMesh;

    private readonly List<ParticleEmitter> _emitters = new();
    // Alpha particles of the frame as (emitter << 16 | particle), with their distance to sort by.
    private readonly int[] _alphaItems = new int[MaxAlpha];
    private readonly float[] _alphaKeys = new float[MaxAlpha];

    public ParticleRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        // raylib hands back its default shader when compiling fails, so a valid shader alone
        // proves nothing; the id must differ too.
        _ready = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_ready)
        {
            Log.Error("render: the particle shader did not compile; smoke and sparks are not drawn");
            return;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _tintLoc = Raylib.GetShaderLocation(_shader, "tint");
        _additiveLoc = Raylib.GetShaderLocation(_shader, "additive");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogOnLoc = Raylib.GetShaderLocation(_shader, "fogOn");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRangeLoc = Raylib.GetShaderLocation(_shader, "fogRange");
        _alphaMesh = MakeQuadBuffer(MaxAlpha);
        _additiveMesh = MakeQuadBuffer(MaxAdditive);
    }

    /// <summary>Draws the particles <paramref name="camera"/> sees; returns the draw calls made.</summary>
    public int Draw(GameRuntime runtime, Camera camera, int cullingMask, RenderSettings settings, Light? sun, bool fog, RenderStats stats, int pass)
    {
        if (!_ready) return 0;
        _emitters.Clear();
        foreach (var e in runtime.ComponentsOfType<ParticleEmitter>())
        {
            if (!e.Enabled || e.LiveCount == 0) continue;
            var layer = e.RenderLayer;
            // Only layers 0 to 31 have a mask bit. The cast turns a negative layer into a huge
            // number, so layers out of range are drawn for every mask; without the test the shift
            // would wrap and layer 33 would read bit 1.
            if ((uint)layer < 32 && (cullingMask & (1 << layer)) == 0) continue;
            _emitters.Add(e);
        }
        if (_emitters.Count == 0) return 0;

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        // Sort the smoke by distance along the view, far first; sparks add light in any order.
        var alpha = 0;
        var additive = 0;
        for (var e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            var live = emitter.Particles;
            if (emitter.Blend == ParticleBlend.Additive)
            {
                // A full buffer drops the remaining sparks, so emitters found first win. Particles
                // behind the eye are skipped before they take a slot.
                for (var i = 0; i < live.Length && additive < MaxAdditive; i++)
                    if (Vector3.Dot(live[i].Position - eye, forward) > 0f) WriteQuad(_additiveMesh, additive++, emitter, live[i], eye, right, up);
                continue;
            }
            for (var i = 0; i < live.Length && alpha < MaxAlpha; i++)
            {
                var depth = Vector3.Dot(live[i].Position - eye, forward);
                if (depth <= 0f) continue;
                // Negated because the sort is ascending: depths 5 and 20 become -5 and -20, and
                // the farther one comes first.
                _alphaKeys[alpha] = -depth;
                // Emitter 3, particle 7 packs to 196615; shifting right by 16 gives back 3 and the
                // low 16 bits give 7. This holds while particle indices stay below 65536.
                _alphaItems[alpha] = e << 16 | i;
                alpha++;
            }
        }
        // Sorts only the entries filled by this call and moves the items along with their keys;
        // what lies beyond is left from earlier calls.
        Array.Sort(_alphaKeys, _alphaItems, 0, alpha);
        for (var k = 0; k < alpha; k++)
        {
            var item = _alphaItems[k];
            var emitter = _emitters[item >> 16];
            // The slot number is the sorted rank: one draw call blends its quads in index order,
            // so the order in the buffer is the order on screen.
            WriteQuad(_alphaMesh, k, emitter, emitter.Particles[item & 0xffff], eye, right, up);
        }

        // Flushes what raylib has queued, which would otherwise be drawn later under the state
        // changed below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Converted like the corners in WriteQuad, so the shader gets eye and vertices in the same
        // axes.
        Raylib.SetShaderValue(_shader, _viewPosLoc, GlSpace.Point(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogOnLoc, fog ? 1 : 0, ShaderUniformDataType.Int);
        var fogColor = settings.HorizonColor;
        Raylib.SetShaderValue(_shader, _fogColorLoc, new Vector3(fogColor.X, fogColor.Y, fogColor.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRangeLoc, new Vector2(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        var calls = 0;
        if (alpha > 0)
        {
            Raylib.SetShaderValue(_shader, _tintLoc, SmokeLight(settings, sun), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _additiveLoc, 0, ShaderUniformDataType.Int);
            DrawQuads(_alphaMesh, alpha, stats, pass);
            calls++;
        }
        if (additive > 0)
        {
            // Sparks keep their own colour whatever the scene's light.
            Raylib.SetShaderValue(_shader, _tintLoc, Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _additiveLoc, 1, ShaderUniformDataType.Int);
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawQuads(_additiveMesh, additive, stats, pass);
            Raylib.EndBlendMode();
            calls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>How bright smoke looks in this scene's light: its ambient and sky, and some of the sun.</summary>
    private static Vector3 SmokeLight(RenderSettings settings, Light? sun)
    {
        var a = settings.AmbientColor;
        var s = settings.SkyColor;
        // Grey example: ambient 0.5 and sky 0.5 give 0.45 + 0.11 = 0.56; a white sun of intensity
        // 1 adds 0.6, and the 1.16 is capped at 1 per channel. The sun's direction plays no part.
        var light = new Vector3(a.X, a.Y, a.Z) * 0.9f + new Vector3(s.X, s.Y, s.Z) * 0.22f;
        if (sun != null) light += new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity * 0.6f;
        return Vector3.Min(light, Vector3.One);
    }

    private void DrawQuads(Raylib_cs.Mesh mesh, int quads, RenderStats stats, int pass)
    {
        var n = quads * 4;
        // Uploads only the filled front of each array: 10 quads are 40 vertices, so 480 bytes of
        // positions, 320 of texture coordinates and 160 of colours. The indices never change and
        // are not sent again.
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, n * 4, 0);
        // Only the quads written this frame: the index count follows the triangle count.
        var drawn = mesh;
        // The mesh is a struct, so the smaller count stays in this copy.
        drawn.TriangleCount = quads * 2;
        Raylib.DrawMesh(drawn, _material, Matrix4x4.Identity);
        stats.Draws[pass]++;
        stats.Triangles[pass] += quads * 2;
    }

    /// <summary>
    /// Fills slot quad: 12 position floats, 8 texture floats and 16 colour bytes. The pointers are
    /// not bounds-checked, so callers must keep quad below the mesh's capacity. Corners run a, b,
    /// c, d round the edge, as the index pattern expects.
    /// </summary>
    private static void WriteQuad(Raylib_cs.Mesh mesh, int quad, ParticleEmitter emitter, in Particle p, Vector3 eye, Vector3 right, Vector3 up)
    {
        var life = p.LifeFraction;
        var half = emitter.SizeAt(life) * p.SizeScale * 0.5f;
        Vector3 a, b, c, d;
        var streak = p.Velocity * emitter.StretchWithVelocity;
        // Compares squares: the streak must be longer than the particle's full size. With half at
        // 0.1, a speed of 10 stretched by 0.05 gives 0.5, more than 0.2, so it is drawn as a
        // streak.
        if (emitter.StretchWithVelocity > 0f && streak.LengthSquared() > half * half * 4f)
        {
            // A streak: long along its flight, as wide as its size across the view.
            var side = Vector3.Cross(streak, p.Position - eye);
            // Flight straight along the line of sight makes the cross product vanish, and
            // normalizing it would give NaN; the camera's right stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * half : right * half;
            var tail = p.Position - streak;
            a = tail - side;
            b = tail + side;
            c = p.Position + side;
            d = p.Position - side;
        }
        else
        {
            var r = right * half;
            var u = up * half;
            a = p.Position - r - u;
            b = p.Position + r - u;
            c = p.Position + r + u;
            d = p.Position - r + u;
        }
        var color = emitter.ColorAt(life);
        var v = mesh.Vertices + quad * 12;
        Put(v, GlSpace.Point(a));
        Put(v + 3, GlSpace.Point(b));
        Put(v + 6, GlSpace.Point(c));
        Put(v + 9, GlSpace.Point(d));
        var t = mesh.TexCoords + quad * 8;
        t[0] = 0f; t[1] = 0f; t[2] = 1f; t[3] = 0f; t[4] = 1f; t[5] = 1f; t[6] = 0f; t[7] = 1f;
        var col = mesh.Colors + quad * 16;
        byte cr = GpuResources.ToByte(color.R), cg = GpuResources.ToByte(color.G), cb = GpuResources.ToByte(color.B), ca = GpuResources.ToByte(color.A);
        for (var k = 0; k < 4; k++)
        {
            col[k * 4] = cr; col[k * 4 + 1] = cg; col[k * 4 + 2] = cb; col[k * 4 + 3] = ca;
        }
    }

    private static void Put(float* at, Vector3 p)
    {
        at[0] = p.X; at[1] = p.Y; at[2] = p.Z;
    }

    /// <summary>
    /// Allocates through raylib because UnloadMesh frees these arrays with raylib's own allocator.
    /// </summary>
    private static Raylib_cs.Mesh MakeQuadBuffer(int quads)
    {
        var m = new Raylib_cs.Mesh
        {
            VertexCount = quads * 4,
            TriangleCount = quads * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(quads * 4 * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(quads * 4 * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(quads * 4 * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(quads * 6 * sizeof(ushort))),
        };
        for (var q = 0; q < quads; q++)
        {
            // Quad 1 starts at vertex 4, giving triangles 4, 5, 6 and 4, 6, 7, which share the a
            // to c diagonal.
            var v = (ushort)(q * 4);
            var i = m.Indices + q * 6;
            i[0] = v; i[1] = (ushort)(v + 1); i[2] = (ushort)(v + 2);
            i[3] = v; i[4] = (ushort)(v + 2); i[5] = (ushort)(v + 3);
        }
        // True asks for buffers that will be updated often; the ref lets raylib store the buffer
        // ids in m, so it must be uploaded before it is returned.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadMesh(_alphaMesh);
        Raylib.UnloadMesh(_additiveMesh);
        Raylib.UnloadShader(_shader);
    }
}
