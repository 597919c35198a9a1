/*
 * Renders depth from the sun's side into a texture that the lighting shader compares against. The
 * constructor makes the GPU objects and sets Ready; Render does not check it, so callers must.
 * Each Render places the square, publishes LightViewProjection and _lightView, then draws the
 * renderers and the static chunks with one material. Covers answers from the _lightView of the
 * latest Render, so it has to be asked after it.
 */
using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using Camera = TruckDelivery.Engine.Rendering.Camera;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The sun's depth map over a square of the world in front of the viewing camera, so surfaces can
/// tell whether the sun reaches them. The square moves in whole texels, which keeps shadow edges
/// from crawling as the camera moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>The depth map's side in texels: the settings' high shadows; low ones have half.</summary>
    public const int HighSize = 1024;
    public const int LowSize = 512;

    public int Size { get; }
    /// <summary>Half the side of the shadowed square, metres.</summary>
    public const float Radius = 35f;
    /// <summary>
    /// The eye stands this far toward the sun from the focus and the far plane lies at twice this,
    /// so casters up to 199 m on the sun's side of the focus still land in the map.
    /// </summary>
    private const float LightDistance = 200f;

    private readonly uint _framebuffer;
    private readonly uint _depth;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;

    public ShadowMap(int size = HighSize)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_framebuffer != 0 && _depth != 0)
            Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // raylib hands back its default shader when compiling fails, and that one counts as valid,
        // so its id is ruled out as well.
        Ready = _framebuffer != 0 && _depth != 0 && Rlgl.FramebufferComplete(_framebuffer) &&
                Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready)
        {
            Log.Warning("render: no depth map for the sun on this GPU; drawing without shadows");
            return;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Filtered compares in the sampler: one lookup per pixel instead of four.
        Rlgl.TextureParameters(_depth, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(_depth, GlTextureMagFilter, GlLinear);
        // SetDepthCompare takes no handle and works on the bound texture, hence the bind before it
        // and the unbind after.
        Rlgl.EnableTexture(_depth);
        GlNative.SetDepthCompare();
        Rlgl.DisableTexture();
    }

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601;

    public bool Ready { get; }

    /// <summary>World (OpenGL axes) to the depth map's clip space, for the lighting shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// One texel's side in metres: 70 / 1024 is about 0.068 at the high size, 70 / 512 about 0.137
    /// at the low one.
    /// </summary>
    public float TexelWorldSize => 2f * Radius / Size;

    public Raylib_cs.Texture2D DepthTexture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>Draws every opaque surface the viewer's mask shows into the sun's depth map.</summary>
    public int Render(Camera viewer, Light sun, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<StaticChunk> chunks, GpuResources gpu, RenderStats stats)
    {
        var direction = sun.Transform.Forward;
        // Without a direction there is no light view; nothing is drawn and the matrices of the
        // previous call stay in force.
        if (direction.LengthSquared() < 1e-8f) return 0;
        direction = Vector3.Normalize(direction);
        // A look-at needs an up vector that is not parallel to its direction, so a sun almost
        // overhead switches to Z.
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;

        // The centre lies 21 m ahead of the viewer: with the sun overhead and a level view the
        // square reaches 56 m forward and 14 m back.
        var focus = viewer.Transform.Position + viewer.Transform.Forward * (Radius * 0.6f);
        // Snap the square to the texel grid as the sun sees it.
        var axes = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, direction, up);
        var inLight = Vector3.Transform(focus, axes);
        var texel = TexelWorldSize;
        // At the high size 1.00 m is 14.63 texels, which rounds to 15 and becomes 1.025 m. Z is
        // left alone, as it shifts depth and not the texel grid.
        inLight.X = MathF.Round(inLight.X / texel) * texel;
        inLight.Y = MathF.Round(inLight.Y / texel) * texel;
        if (!Matrix4x4.Invert(axes, out var fromLight)) return 0;
        focus = Vector3.Transform(inLight, fromLight);

        var eye = focus - direction * LightDistance;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, focus, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(2f * Radius, 2f * Radius, 1f, LightDistance * 2f);
        var glView = GlSpace.View(view);
        var glProjection = GlSpace.Projection(projection, flipHorizontally: false);
        LightViewProjection = glView * glProjection;
        _lightView = view;

        // BeginTextureMode takes the viewport from Texture's size, so that is filled in although
        // there is no colour texture.
        var target = new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = DepthTexture,
        };
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        // This camera only opens raylib's 3D mode with its depth test; the sun's matrices replace
        // its own right after, and DrawMesh reads those.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(glProjection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(glView));
        // Both sides cast: open shapes (a single quad) shadow too; the lookup's normal offset handles acne.
        Rlgl.DisableBackfaceCulling();

        var draws = 0;
        var mask = viewer.CullingMask;
        foreach (var renderer in renderers)
        {
            var layer = renderer.RenderLayer;
            // Layers 0 to 31 have a mask bit. C# shifts by 32 as if by 0, so a layer outside that
            // range passes without the test instead of borrowing another layer's bit.
            if ((uint)layer < 32 && (mask & (1 << layer)) == 0) continue;
            if (!renderer.CastShadows || renderer.Material is { Transparent: true }) continue;
            var mesh = gpu.Mesh(renderer.Mesh!);
            if (mesh.Chunks.Count == 0) continue;
            var model = renderer.Transform.LocalToWorldMatrix;
            var scale = SceneRenderer.MaxScale(model);
            if (!InSquare(mesh.Center, mesh.Radius, model, scale, view)) continue;
            var transform = GlSpace.ToRaylib(GlSpace.Model(model));
            var cut = mesh.Chunks.Count > 1;
            for (var i = 0; i < mesh.Chunks.Count; i++)
            {
                var chunk = mesh.Chunks[i];
                if (cut && !InSquare(mesh.ChunkBounds[i].Center, mesh.ChunkBounds[i].Radius, model, scale, view)) continue;
                Raylib.DrawMesh(chunk, _material, transform);
                draws++;
                stats.Draws[RenderStats.Shadow]++;
                stats.Triangles[RenderStats.Shadow] += chunk.TriangleCount;
            }
        }

        var world = GlSpace.ToRaylib(GlSpace.Model(Matrix4x4.Identity));
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            var layer = chunk.Layer;
            if ((uint)layer < 32 && (mask & (1 << layer)) == 0 || !chunk.CastShadows) continue;
            // The box is tested as the sphere round it: 20 x 10 x 20 m has a 30 m diagonal, so the
            // radius is 15. Merged vertices are already in world space, hence the identity model.
            if (!InSquare((chunk.Min + chunk.Max) / 2f, (chunk.Max - chunk.Min).Length() / 2f, Matrix4x4.Identity, 1f, view))
            {
                stats.Culled[RenderStats.Shadow]++;
                continue;
            }
            foreach (var piece in gpu.Mesh(chunk.Mesh).Chunks)
            {
                Raylib.DrawMesh(piece, _material, world);
                draws++;
                stats.Draws[RenderStats.Shadow]++;
                stats.Triangles[RenderStats.Shadow] += piece.TriangleCount;
            }
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return draws;
    }

    /// <summary>
    /// Until a Render first fills it this is all zeros, which puts any sphere at the light's
    /// origin, so Covers says true.
    /// </summary>
    private Matrix4x4 _lightView;

    /// <summary>Whether a sphere (world space) reaches into the square the last map covers.</summary>
    public bool Covers(Vector3 center, float radius) => InSquare(center, radius, Matrix4x4.Identity, 1f, _lightView);

    /// <summary>
    /// Takes the sphere into the sun's view, where the limits are 35 m each way in X and Y and 0 to
    /// 400 m in Z, all widened by the radius. A sphere of radius 2 passes at X = 36.5 but not at
    /// 37.5. One that just misses a corner may pass, which costs a draw but loses no shadow.
    /// </summary>
    private static bool InSquare(Vector3 localCenter, float localRadius, in Matrix4x4 model, float scale, in Matrix4x4 lightView)
    {
        var center = Vector3.Transform(Vector3.Transform(localCenter, model), lightView);
        var r = localRadius * scale;
        return MathF.Abs(center.X) <= Radius + r && MathF.Abs(center.Y) <= Radius + r &&
               center.Z >= -r && center.Z <= LightDistance * 2f + r;
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
