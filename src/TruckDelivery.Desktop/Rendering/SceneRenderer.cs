using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using Camera = TruckDelivery.Engine.Rendering.Camera;
using EngineMaterial = TruckDelivery.Engine.Rendering.Material;
using EngineColor = TruckDelivery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

using ShadowQuality = TruckDelivery.Game.Ui.ShadowQuality;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: cameras that draw into textures first, then the screen's cameras by depth,
/// each with its clear (sky gradient, colour or depth only), opaque surfaces, then transparent ones
/// back to front. Lighting is one sun (the brightest directional light), a few point lights,
/// ambient with a sky/ground hemisphere, soft specular, emission and distance fog.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The mirror into OpenGL's axes is a change of axes, not a reflection of the picture: a front
    // that winds clockwise in the game still winds clockwise on screen. OpenGL calls counter-clockwise
    // "front", so the world is drawn culling OpenGL's front faces, and a mirrored camera culls the others.
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private readonly GpuResources _gpu;
    private readonly LitPrograms _lit;
    private readonly Shader _sky;
    private readonly bool _hasLit;
    private readonly bool _hasSky;
    private Raylib_cs.Material _material;
    private readonly SkyLocations _skyLoc;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private readonly List<ChunkDraw> _opaque = new();
    private readonly List<ChunkDraw> _single = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<(Camera Camera, int Index)> _ordered = new();
    private readonly List<Camera> _screenCameras = new();
    private RenderSettings _settings = new();
    private Light? _sun;
    private readonly List<Light> _lights = new();
    private readonly List<(Light Light, float Distance)> _nearLights = new();
    private bool _framePrepared;
    private bool _preparedForThisFrame;
    // The scene the depth map was made in: a map from the scene before is not used.
    private object? _shadowScene;
    private readonly ParticleRenderer _particles;
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly RenderSettings _defaultSettings = new();
    private ShadowMap? _shadows;
    private readonly Raylib_cs.Texture2D _clouds;
    private double _skyTime;
    /// <summary>Seconds for the cloud band to drift once round the sky.</summary>
    private const double CloudTurnSeconds = 3600.0;
    private readonly StaticWorld _static;
    private static readonly Matrix4x4 WorldTransform = GlSpace.ToRaylib(GlSpace.Model(Matrix4x4.Identity));
    private bool _shadowsThisFrame;
    private Vector3 _eye;
    private int _pass;

    public RenderStats Stats { get; } = new();

    /// <summary>Smoothed edges: by the window's multisampling where it has it, else by a pass over the picture.</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>False while the resolution governor has taken the smoothing pass back to save time.</summary>
    public bool SmoothingAllowed { get; set; } = true;

    /// <summary>
    /// Share of their draw distance at which small props (lamps, signs, benches, parked cars) are
    /// dropped: 1 as built, less on a machine that cannot afford them.
    /// </summary>
    public float PropDistanceScale
    {
        get => _propDistanceScale;
        set => _propDistanceScale = Math.Clamp(value, 0.25f, 1f);
    }
    private float _propDistanceScale = 1f;

    /// <summary>
    /// Share of the window's width and height the 3D picture is drawn at (0.5 to 1). Below 1 the
    /// world goes into an off-screen picture that is stretched over the window, with the UI drawn
    /// sharp on top: fewer pixels to shade where filling them is what a frame waits for.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, 0.5f, 1f);
    }
    private float _renderScale = 1f;
    private RenderTexture2D _scaledTarget;
    private readonly Shader _aa;
    private readonly bool _hasAa;
    private readonly int _aaTexelLoc;

    /// <summary>The window was made with multisampling: edges come out smooth without a pass of our own.</summary>
    public bool Multisampled { get; set; }
    private bool _multisampling = true;

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _lit = new LitPrograms(hardwareShadowCompare: GlNative.CanCompareDepth);
        _hasLit = _lit.Ready;
        if (!_hasLit) Log.Error("render: the lighting shader did not compile; drawing unlit with raylib's default shader");
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _hasSky = Raylib.IsShaderValid(_sky) && _sky.Id != Rlgl.GetShaderIdDefault();
        if (!_hasSky) Log.Error("render: the sky shader did not compile; skies are drawn as a flat gradient");
        _material = Raylib.LoadMaterialDefault();
        _skyLoc = new SkyLocations(_sky);
        _particles = new ParticleRenderer();
        _static = new StaticWorld(gpu);
        _clouds = SkyClouds.Upload();
        _aa = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        _hasAa = Raylib.IsShaderValid(_aa) && _aa.Id != Rlgl.GetShaderIdDefault();
        if (!_hasAa) Log.Warning("render: the edge smoothing pass did not compile; edges stay as drawn");
        _aaTexelLoc = Raylib.GetShaderLocation(_aa, "texel");
        Shadows = ShadowQuality.High;
    }

    /// <summary>
    /// The sun's shadows: off, or a depth map of low or high resolution, made again when this
    /// changes (low is also remade half as often). TRUCK_DELIVERY_SHADOWS=0 keeps them off
    /// whatever is asked.
    /// </summary>
    public ShadowQuality Shadows
    {
        get => _shadowQuality;
        set
        {
            var size = value switch { ShadowQuality.High => ShadowMap.HighSize, ShadowQuality.Low => ShadowMap.LowSize, _ => 0 };
            _shadowQuality = value;
            if (_shadows?.Size == size) return;
            _shadows?.Dispose();
            _shadows = null;
            _shadowScene = null;
            if (size == 0 || !_hasLit || Environment.GetEnvironmentVariable("TRUCK_DELIVERY_SHADOWS") == "0") return;
            _shadows = new ShadowMap(size);
            if (_shadows.Ready) return;
            _shadows.Dispose();
            _shadows = null;
        }
    }
    private ShadowQuality _shadowQuality = (ShadowQuality)(-1);

    /// <summary>Mesh draws issued in the last frame (each chunk of a large mesh counts).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The screen's cameras. Cameras that draw into textures and the sun's depth map come after the
    /// UI, in <see cref="RenderForNextFrame"/>: what they draw is used from the next frame on.
    /// </summary>
    public void Render(GameRuntime runtime, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        _gpu.BeginFrame();
        _settings = runtime.ActiveScene?.RenderSettings ?? _defaultSettings;

        _static.Follow(runtime);
        _skyTime = runtime.Clock.UnscaledTime;
        _renderers.Clear();
        foreach (var r in runtime.ComponentsOfType<MeshRenderer>())
            if (r.Enabled && r.Mesh != null && !r.Merged) _renderers.Add(r);

        _lights.Clear();
        foreach (var light in runtime.ComponentsOfType<Light>()) _lights.Add(light);
        _sun = BrightestSun(_lights);

        _cameras.Clear();
        foreach (var c in runtime.ComponentsOfType<Camera>())
            if (c.Enabled) _cameras.Add(c);
        // Stable by depth: equal depths keep creation order.
        _ordered.Clear();
        for (var i = 0; i < _cameras.Count; i++) _ordered.Add((_cameras[i], i));
        _ordered.Sort(static (a, b) => a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Index.CompareTo(b.Index));

        // Texture cameras and the sun's depth map are drawn at the end of the frame before, for
        // this one (see RenderForNextFrame); on the first frame, or for a caller that does not
        // ask for that, they are drawn here.
        if (!_preparedForThisFrame) DrawTexturesAndShadows(runtime, framesAhead: 0);
        _preparedForThisFrame = false;
        BindShadowMap(runtime);

        _screenCameras.Clear();
        foreach (var (camera, _) in _ordered)
            if (camera.TargetTexture == null) _screenCameras.Add(camera);
        // A later camera that paints the whole screen hides the ones before it: skip those.
        var first = 0;
        for (var i = _screenCameras.Count - 1; i >= 0; i--)
        {
            var c = _screenCameras[i];
            if (c.ClearFlags != CameraClear.DepthOnly && CoversWholeTarget(c.Viewport)) { first = i; break; }
        }
        var screenStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        _pass = RenderStats.Screen;
        // The picture goes off screen when it is drawn smaller, or when its edges are smoothed by a
        // pass over it (the window has no multisampling); the pass then stretches it too.
        var scale = _renderScale;
        var smooth = AntiAliasing && SmoothingAllowed && _hasAa && (!Multisampled || scale < 0.999f);
        if (Multisampled && _multisampling != AntiAliasing && GlNative.SetMultisample(AntiAliasing))
            _multisampling = AntiAliasing;
        var scaled = (scale < 0.999f || smooth) && UseScaledTarget((int)(screenWidth * scale), (int)(screenHeight * scale));
        var width = scaled ? _scaledTarget.Texture.Width : screenWidth;
        var height = scaled ? _scaledTarget.Texture.Height : screenHeight;
        if (scaled) Raylib.BeginTextureMode(_scaledTarget);
        Raylib.ClearBackground(RlColor.Black);
        for (var i = first; i < _screenCameras.Count; i++)
            DrawCamera(runtime, _screenCameras[i], _settings, _sun, _lights, width, height);
        Rlgl.DrawRenderBatchActive();
        if (scaled)
        {
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: a negative source height turns it the right way.
            if (smooth)
            {
                Raylib.SetShaderValue(_aa, _aaTexelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(_aa);
            }
            Raylib.DrawTexturePro(_scaledTarget.Texture, new Rectangle(0, 0, width, -height),
                new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, RlColor.White);
            if (smooth) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
        }
        Stats.Ms[RenderStats.Screen] += RenderStats.Elapsed(screenStarted);
        _framePrepared = true;
    }

    /// <summary>
    /// After the frame's screen and UI: the cameras that draw into textures (the minimap, a mirror),
    /// then the sun's depth map, all for the next frame to show. A texture drawn into and read in
    /// the same frame makes a software GL stop and wait for the drawing to finish; read one frame
    /// later, it is long finished.
    /// </summary>
    public void RenderForNextFrame(GameRuntime runtime)
    {
        if (!_framePrepared) return;
        _framePrepared = false;
        DrawTexturesAndShadows(runtime, framesAhead: 1);
        _preparedForThisFrame = true;
    }

    private void DrawTexturesAndShadows(GameRuntime runtime, int framesAhead)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _pass = RenderStats.Texture;
        // What the texture cameras see is lit with the depth map made last time.
        BindShadowMap(runtime);
        foreach (var (camera, _) in _ordered)
        {
            if (camera.TargetTexture == null) continue;
            // Keyed to the frame that shows the picture.
            if (camera.RenderInterval > 1 && (runtime.Clock.FrameCount + framesAhead) % camera.RenderInterval != 0) continue;
            var target = _gpu.Target(camera.TargetTexture);
            if (target.Id == 0) continue;
            Raylib.BeginTextureMode(target);
            DrawCamera(runtime, camera, _settings, _sun, _lights, camera.TargetTexture.Width, camera.TargetTexture.Height);
            Raylib.EndTextureMode();
        }
        Stats.Ms[RenderStats.Texture] += RenderStats.Elapsed(started);

        // The sun's map is remade every second frame (every fourth on low quality): the world
        // stands still and the truck's own shadow trails it by at most two frames' travel (half a
        // metre at 50 km/h).
        var interval = _shadowQuality == ShadowQuality.Low ? 4 : 2;
        if (_shadowScene == runtime.ActiveScene && (runtime.Clock.FrameCount + framesAhead) % interval != 0) return;
        _shadowScene = null;
        var viewer = Camera.Main(runtime);
        if (_shadows != null && _sun != null && _sun.Intensity > 0f && viewer != null)
        {
            started = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawCalls += _shadows.Render(viewer, _sun, _renderers, _static.Chunks, _gpu, Stats);
            Stats.Ms[RenderStats.Shadow] += RenderStats.Elapsed(started);
            _shadowScene = runtime.ActiveScene;
        }
    }

    // Shade with the sun's depth map when there is one made in this scene.
    private void BindShadowMap(GameRuntime runtime)
    {
        _shadowsThisFrame = _shadows != null && _shadowScene == runtime.ActiveScene && _sun != null && _sun.Intensity > 0f;
        _material.Maps[1].Texture = _shadowsThisFrame ? _shadows!.DepthTexture : default;
    }

    private static bool CoversWholeTarget(RectF v) => v.X <= 0f && v.Y <= 0f && v.XMax >= 1f && v.YMax >= 1f;

    private static Light? BrightestSun(List<Light> lights)
    {
        Light? best = null;
        foreach (var light in lights)
        {
            if (!light.Enabled || light.Type != LightType.Directional) continue;
            if (best == null || light.Intensity > best.Intensity) best = light;
        }
        return best;
    }

    private void DrawCamera(GameRuntime runtime, Camera camera, RenderSettings settings, Light? sun, List<Light> lights, int targetWidth, int targetHeight)
    {
        var v = camera.Viewport;
        var x0 = (int)MathF.Round(Math.Clamp(v.X, 0f, 1f) * targetWidth);
        var y0 = (int)MathF.Round(Math.Clamp(v.Y, 0f, 1f) * targetHeight);
        var x1 = (int)MathF.Round(Math.Clamp(v.XMax, 0f, 1f) * targetWidth);
        var y1 = (int)MathF.Round(Math.Clamp(v.YMax, 0f, 1f) * targetHeight);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w < 1 || h < 1) return;
        var glY = targetHeight - y1;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(runtime.Screen);
        if (!IsFinite(view) || !IsFinite(projection)) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, glY, w, h);
        var skyBehind = false;
        switch (camera.ClearFlags)
        {
            case CameraClear.SolidColor:
            {
                var (r, g, b, a) = camera.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
            {
                var (r, g, b, a) = ToColor(settings.HorizonColor).ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                // A perspective sky is drawn after the opaque world, behind it: only the pixels
                // the world leaves open run the sky's shader.
                skyBehind = _hasSky && !camera.Orthographic && camera.CustomProjection == null;
                if (!skyBehind) DrawSky(camera, view, projection, settings, sun, x0, y0, w, h);
                break;
            }
        }

        // The 3D pass: our own matrices in raylib's matrix state, the viewport on the camera's rect.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(GlSpace.Projection(projection, camera.FlipHorizontally)));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.View(view)));
        Rlgl.Viewport(x0, glY, w, h);
        var mirrored = camera.InvertCulling ^ camera.FlipHorizontally;
        Rlgl.SetCullFace(mirrored ? RlCullBack : RlCullFront);

        ExtractPlanes(view * projection, camera.CustomProjection != null);
        var eye = camera.Transform.Position;
        _eye = eye;
        SetFrameUniforms(eye, settings, sun, lights, fog: settings.FogEnabled && camera.UseFog);

        _transparent.Clear();
        _opaque.Clear();
        var mask = camera.CullingMask;
        foreach (var renderer in _renderers)
        {
            var layer = renderer.RenderLayer;
            if ((uint)layer < 32 && (mask & (1 << layer)) == 0) continue;
            var material = renderer.Material;
            if (material is { Transparent: true })
            {
                _transparent.Add((renderer, Vector3.DistanceSquared(renderer.Transform.Position, eye)));
                continue;
            }
            CollectVisible(renderer, _opaque);
        }
        CollectStatic(mask, eye);
        _opaque.Sort(NearFirst);
        DrawList(_opaque);
        if (skyBehind) DrawSkyBehind(camera, view, projection, settings, sun, mirrored);
        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in _transparent)
            {
                _single.Clear();
                CollectVisible(renderer, _single);
                DrawList(_single);
            }
            Rlgl.EnableDepthMask();
        }
        // Smoke and sparks last: they never write depth, so they cut no holes in each other or the glass.
        if (!camera.Orthographic)
        {
            var drawn = _particles.Draw(runtime, camera, mask, settings, sun, fog: settings.FogEnabled && camera.UseFog, Stats, _pass);
            DrawCalls += drawn;
            if (drawn > 0) Rlgl.SetCullFace(mirrored ? RlCullBack : RlCullFront);
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableScissorTest();
    }

    private void DrawSky(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderSettings settings, Light? sun, int x, int y, int w, int h)
    {
        if (!_hasSky || camera.Orthographic)
        {
            Raylib.DrawRectangleGradientV(x, y, w, h, ToRl(ToColor(settings.SkyColor)), ToRl(ToColor(settings.HorizonColor)));
            return;
        }
        if (!SetSkyUniforms(camera, view, projection, settings, sun)) return;
        // raylib's shapes sample one texel of the font atlas; the sky needs 0..1 across its rect.
        Raylib.BeginShaderMode(_sky);
        Rlgl.SetTexture(_clouds.Id != 0 ? _clouds.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>Depth a hair short of the far plane: the sky passes only where nothing was drawn.</summary>
    private const float SkyDepth = 0.999999f;

    /// <summary>The sky over the camera's whole viewport at the far plane, after the opaque world.</summary>
    private void DrawSkyBehind(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderSettings settings, Light? sun, bool mirrored)
    {
        if (!SetSkyUniforms(camera, view, projection, settings, sun)) return;
        Rlgl.DrawRenderBatchActive();
        // Straight in clip space: the quad is the viewport; the shader finds each pixel's direction.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Rlgl.SetTexture(_clouds.Id != 0 ? _clouds.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? RlCullBack : RlCullFront);
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(GlSpace.Projection(projection, camera.FlipHorizontally)));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.View(view)));
    }

    private bool SetSkyUniforms(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderSettings settings, Light? sun)
    {
        var sky = ToColor(settings.SkyColor);
        var horizon = ToColor(settings.HorizonColor);
        var viewProjection = view * projection;
        if (camera.FlipHorizontally) viewProjection *= Matrix4x4.CreateScale(-1f, 1f, 1f);
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return false;
        Raylib.SetShaderValueMatrix(_sky, _skyLoc.InvViewProj, GlSpace.ToRaylib(inverse));
        SetVec3(_sky, _skyLoc.Sky, sky);
        SetVec3(_sky, _skyLoc.Horizon, horizon);
        SetVec3(_sky, _skyLoc.Ground, horizon.Scaled(0.62f));
        var toSun = sun != null ? -sun.Transform.Forward : Vector3.UnitY;
        Raylib.SetShaderValue(_sky, _skyLoc.ToSun, toSun, ShaderUniformDataType.Vec3);
        SetVec3(_sky, _skyLoc.SunColor, sun != null ? sun.Color.Scaled(sun.Intensity) : EngineColor.Black);
        Raylib.SetShaderValue(_sky, _skyLoc.FogOn, settings.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_sky, _skyLoc.CloudDrift, (float)(_skyTime / CloudTurnSeconds % 1.0), ShaderUniformDataType.Float);
        return true;
    }

    private void SetFrameUniforms(Vector3 eye, RenderSettings settings, Light? sun, List<Light> lights, bool fog)
    {
        if (!_hasLit) return;
        _lit.BeginPass();
        var f = _lit.Frame;
        f.ViewPos = GlSpace.Point(eye);
        f.SunDir = sun != null ? GlSpace.Point(sun.Transform.Forward) : new Vector3(0, -1, 0);
        f.SunColor = sun != null ? sun.Color.Scaled(sun.Intensity) : EngineColor.Black;
        f.Ambient = ToColor(settings.AmbientColor);
        f.SkyColor = ToColor(settings.SkyColor);
        f.GroundColor = new EngineColor(0.36f, 0.33f, 0.29f);
        f.FogOn = fog;
        f.FogColor = ToColor(settings.HorizonColor);
        f.FogRange = new Vector2(settings.FogStart, settings.FogEnd);
        if (_shadowsThisFrame)
        {
            f.LightViewProjection = _shadows!.LightViewProjection;
            f.ShadowTexel = _shadows.TexelWorldSize;
        }

        // The point lights nearest the eye that reach it.
        var count = 0;
        _nearLights.Clear();
        foreach (var l in lights)
            if (l.Enabled && l.Illuminates && l.Type != LightType.Directional && l.Intensity > 0f)
                _nearLights.Add((l, Vector3.DistanceSquared(l.Transform.Position, eye)));
        // Stable, as the lights were found: equal distances keep their order.
        for (var i = 1; i < _nearLights.Count; i++)
        {
            var item = _nearLights[i];
            var j = i - 1;
            for (; j >= 0 && _nearLights[j].Distance > item.Distance; j--) _nearLights[j + 1] = _nearLights[j];
            _nearLights[j + 1] = item;
        }
        for (var i = 0; i < _nearLights.Count && i < Shaders.MaxPointLights; i++)
        {
            var light = _nearLights[i].Light;
            f.PointPos[count] = GlSpace.Point(light.Transform.Position);
            var c = light.Color.Scaled(light.Intensity);
            f.PointColor[count] = new Vector3(c.R, c.G, c.B);
            f.PointRange[count] = light.Range;
            f.PointDir[count] = GlSpace.Point(light.Transform.Forward);
            f.PointCone[count] = light.Type == LightType.Spot ? SpotCone(light.SpotAngle) : new Vector2(-3f, -2f);
            count++;
        }
        f.PointCount = count;
    }

    /// <summary>A spot's cone as the shader takes it: cosines of its outer half-angle and of a softer inner one.</summary>
    internal static Vector2 SpotCone(float spotAngle)
    {
        var half = Math.Clamp(spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        return new Vector2(MathF.Cos(half), MathF.Cos(half * 0.7f));
    }

    private static readonly EngineMaterial FallbackMaterial = new("missing material", new EngineColor(0.8f, 0.8f, 0.8f));

    /// <summary>
    /// One visible chunk of a mesh with its material and its model matrix as raylib takes it;
    /// <see cref="Shadowed"/> when it reaches into the sun's mapped square; <see cref="Distance"/>
    /// (squared, from the eye to its middle) orders the opaque draws near to far.
    /// </summary>
    private readonly record struct ChunkDraw(EngineMaterial Material, GpuMesh Gpu, int Chunk, Matrix4x4 Transform, bool Shadowed, float Distance = 0f);

    // Near to far: a pixel hidden behind what was drawn first fails the depth test before its
    // shading runs, and on a software GL the shading is what a frame waits for.
    private static readonly Comparison<ChunkDraw> NearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private void CollectVisible(MeshRenderer renderer, List<ChunkDraw> into)
    {
        var gpu = _gpu.Mesh(renderer.Mesh!);
        if (gpu.Chunks.Count == 0) return;
        var model = renderer.Transform.LocalToWorldMatrix;
        var scale = MaxScale(model);
        if (!SphereVisible(gpu.Center, gpu.Radius, model, scale)) return;
        var transform = GlSpace.ToRaylib(GlSpace.Model(model));
        var material = renderer.Material ?? FallbackMaterial;
        var cut = gpu.Chunks.Count > 1;
        for (var i = 0; i < gpu.Chunks.Count; i++)
        {
            var (center, radius) = cut ? gpu.ChunkBounds[i] : (gpu.Center, gpu.Radius);
            if (cut && !SphereVisible(center, radius, model, scale)) continue;
            var world = Vector3.Transform(center, model);
            into.Add(new ChunkDraw(material, gpu, i, transform, Shadowed(world, radius * scale), Vector3.DistanceSquared(world, _eye)));
        }
    }

    /// <summary>The static chunks a camera sees, within their draw distance; the rest count as culled.</summary>
    private void CollectStatic(int mask, Vector3 eye)
    {
        var distanceScale = _propDistanceScale;
        var chunks = _static.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            var layer = chunk.Layer;
            if ((uint)layer < 32 && (mask & (1 << layer)) == 0) continue;
            if (StaticWorld.BoxOutside(_planes, chunk.Min, chunk.Max) ||
                chunk.DrawDistance > 0f && StaticWorld.DistanceToBox(eye, chunk.Min, chunk.Max) > chunk.DrawDistance * distanceScale)
            {
                Stats.Culled[_pass]++;
                continue;
            }
            var gpu = _gpu.Mesh(chunk.Mesh);
            var center = (chunk.Min + chunk.Max) / 2f;
            var shadowed = Shadowed(center, (chunk.Max - chunk.Min).Length() / 2f);
            var distance = Vector3.DistanceSquared(center, eye);
            for (var i = 0; i < gpu.Chunks.Count; i++)
                _opaque.Add(new ChunkDraw(chunk.Material, gpu, i, WorldTransform, shadowed, distance));
        }
    }

    private bool Shadowed(Vector3 worldCenter, float radius) => _shadowsThisFrame && _shadows!.Covers(worldCenter, radius);

    /// <summary>Draws the chunks in order, setting a material once for its run of chunks and variant.</summary>
    private void DrawList(List<ChunkDraw> draws)
    {
        EngineMaterial? current = null;
        LitPrograms.Variant? variant = null;
        var flipV = 1;
        foreach (var draw in draws)
        {
            var material = draw.Material;
            if (!ReferenceEquals(material, current))
            {
                current = material;
                flipV = UseMaterial(material);
                variant = null;
            }
            if (_hasLit)
            {
                var wanted = _lit.Select(shadows: draw.Shadowed && !material.Unlit, pointLights: !material.Unlit);
                if (!ReferenceEquals(wanted, variant))
                {
                    variant = wanted;
                    _material.Shader = wanted.Shader;
                    LitPrograms.ApplyMaterial(wanted, material, flipV);
                }
            }
            var chunk = draw.Gpu.Chunks[draw.Chunk];
            Raylib.DrawMesh(chunk, _material, draw.Transform);
            DrawCalls++;
            Stats.Draws[_pass]++;
            Stats.Triangles[_pass] += chunk.TriangleCount;
        }
    }

    /// <summary>Binds a material's texture; returns whether v runs flipped for it.</summary>
    private int UseMaterial(EngineMaterial material)
    {
        var texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Mesh UVs have v going up (a quad's top edge is v = 1) while a texture's row 0 is its top,
        // and row 0 is what raylib puts at v = 0: flip v for textures. A camera's picture is stored
        // bottom row first, which already matches.
        var flipV = 1;
        if (material.RenderTexture != null)
        {
            var target = _gpu.Target(material.RenderTexture);
            if (target.Id != 0)
            {
                texture = target.Texture;
                flipV = 0;
            }
        }
        else if (material.Texture != null) texture = _gpu.Texture(material.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        return flipV;
    }

    // ---- culling ----

    private void ExtractPlanes(in Matrix4x4 m, bool sidesOnly)
    {
        // Row-vector clip = p * M: each plane comes from the matrix's columns.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c3 + c0;
        _planes[1] = c3 - c0;
        _planes[2] = c3 + c1;
        _planes[3] = c3 - c1;
        // An oblique mirror projection moves the near plane: test only the sides then.
        _planes[4] = sidesOnly ? Vector4.Zero : c2;
        _planes[5] = sidesOnly ? Vector4.Zero : c3 - c2;
        for (var i = 0; i < 6; i++)
        {
            var len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            _planes[i] = len > 1e-12f ? _planes[i] / len : Vector4.Zero;
        }
    }

    internal static float MaxScale(in Matrix4x4 model)
    {
        var sx = new Vector3(model.M11, model.M12, model.M13).Length();
        var sy = new Vector3(model.M21, model.M22, model.M23).Length();
        var sz = new Vector3(model.M31, model.M32, model.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    private bool SphereVisible(Vector3 localCenter, float localRadius, in Matrix4x4 model, float scale)
    {
        var center = Vector3.Transform(localCenter, model);
        var radius = localRadius * scale;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    // ---- helpers ----

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);

    private static EngineColor ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static void SetVec3(Shader shader, int location, EngineColor c) =>
        Raylib.SetShaderValue(shader, location, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    // The off-screen picture for a scaled 3D pass, remade when the window or the scale changes.
    private bool UseScaledTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_scaledTarget.Id != 0 && _scaledTarget.Texture.Width == width && _scaledTarget.Texture.Height == height) return true;
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        _scaledTarget = Raylib.LoadRenderTexture(width, height);
        if (_scaledTarget.Id == 0) return false;
        Raylib.SetTextureFilter(_scaledTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        _shadows?.Dispose();
        if (_clouds.Id != 0) Raylib.UnloadTexture(_clouds);
        if (_hasAa) Raylib.UnloadShader(_aa);
        _particles.Dispose();
        _lit.Dispose();
        if (_hasSky) Raylib.UnloadShader(_sky);

    }

    private sealed class SkyLocations(Shader s)
    {
        public readonly int InvViewProj = Raylib.GetShaderLocation(s, "invViewProj");
        public readonly int Sky = Raylib.GetShaderLocation(s, "skyColor");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "horizonColor");
        public readonly int Ground = Raylib.GetShaderLocation(s, "groundColor");
        public readonly int ToSun = Raylib.GetShaderLocation(s, "toSun");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int FogOn = Raylib.GetShaderLocation(s, "fogOn");
        public readonly int CloudDrift = Raylib.GetShaderLocation(s, "cloudDrift");
    }
}
