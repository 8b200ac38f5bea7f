using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Draws the loaded scenes in the window with raylib: a sky gradient, every visible <see cref="MeshRenderer"/> under one
/// lit shader with the brightest <see cref="Light"/> and distance fog, blob shadows, world hooks, transparent surfaces,
/// particles and trails, then the camera's <see cref="FogImageEffect"/> and the screen hooks. It follows the runtime's
/// quality level each frame: render scale, edge smoothing, fog, particle density and shadow detail.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    static readonly Material DefaultMaterial = new(Color.White) { Name = "Default" };

    GameRuntime? _runtime;
    readonly GpuCache _gpu = new();
    readonly StaticBatcher _static = new();
    EffectDrawer? _effects;
    Shader _batch, _composite;
    LitProgram _litFull = null!, _litLambert = null!, _litLambertPlain = null!;
    // This frame's programs for textured and untextured surfaces, and the one in use.
    LitProgram _lit = null!, _litPlain = null!, _litCurrent = null!;
    bool _ready;

    /// <summary>One lit program and its uniform locations: the full model and the cheaper diffuse one share names.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int Mvp, Model, Normal, Color, Texture, ViewPos, LightDir, LightColor, Ambient, Lit, Emission, FogColor, FogRange, FogOn, Uv;

        public LitProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Mvp = Loc(Shader, "mvp"); Model = Loc(Shader, "matModel"); Normal = Loc(Shader, "matNormal");
            Color = Loc(Shader, "colDiffuse"); Texture = Loc(Shader, "texture0");
            ViewPos = Loc(Shader, "viewPos"); LightDir = Loc(Shader, "lightDir"); LightColor = Loc(Shader, "lightColor");
            Ambient = Loc(Shader, "ambientColor"); Lit = Loc(Shader, "lit"); Emission = Loc(Shader, "emission");
            FogColor = Loc(Shader, "fogColor"); FogRange = Loc(Shader, "fogRange"); FogOn = Loc(Shader, "fogOn"); Uv = Loc(Shader, "uvTransform");
        }
    }
    // Batch shader uniforms.
    int _batchViewPos, _batchFogColor, _batchFogRange, _batchFogOn, _batchFogAlpha;
    // Composite shader uniforms.
    int _compDepth, _compTexel, _compSmooth, _compFogOn, _compFogColor, _compFogParams, _compClip;

    RenderTexture2D _target;
    bool _hasTarget;
    RenderScaleTracker? _scale;

    readonly List<DrawItem> _opaque = new(), _transparent = new();
    readonly List<BlobShadowPlanner.Item> _shadowItems = new();
    readonly List<BlobShadow> _blobs = new();
    readonly BlobShadowPlanner _shadowPlanner = new();
    readonly List<ParticleSystem> _systems = new();
    readonly List<TrailRenderer> _trails = new();
    readonly Stopwatch _watch = new();

    /// <summary>One renderer (its mesh, or the coarser stand-in when it is small on screen) or one static batch.</summary>
    readonly record struct DrawItem(MeshRenderer? Renderer, Mesh Mesh, StaticBatcher.Batch? Batch, Matrix4x4 World, float Depth);

    /// <summary>Below this size on screen (the longest side of its box), in pixels, a mesh with a coarser stand-in is drawn with that, and below a
    /// third of it with the stand-in's own.</summary>
    public const float LowDetailPixels = 24f;

    internal static Mesh DetailFor(Mesh mesh, float pixels)
    {
        for (float limit = LowDetailPixels; mesh.LowDetail is { } low && pixels < limit; limit /= 3) mesh = low;
        return mesh;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Called once the 3D scene's commands are issued and flushed, before compositing and the screen hooks:
    /// the host may wait for the GPU there while it reads input.</summary>
    public Action? SceneIssued { get; set; }

    /// <summary>Called every couple of milliseconds while draw calls are issued: on a software rasteriser issuing can
    /// take most of a frame, and a click pressed and released inside it would reach the window as one poll.</summary>
    public Action? WhileDrawing { get; set; }
    readonly System.Diagnostics.Stopwatch _sinceWhileDrawing = System.Diagnostics.Stopwatch.StartNew();
    const double WhileDrawingMilliseconds = 2;

    void MaybeWhileDrawing()
    {
        if (WhileDrawing == null || _sinceWhileDrawing.Elapsed.TotalMilliseconds < WhileDrawingMilliseconds) return;
        WhileDrawing();
        _sinceWhileDrawing.Restart();
    }

    /// <summary>The render scale the off-screen picture is built at now (a level switched without applying expensive
    /// changes keeps the old scale until the window is resized).</summary>
    public float AppliedRenderScale => _scale?.Applied ?? 1f;

    /// <summary>The depth of the last 3D pass, while the main camera renders a depth texture (or its fog effect is on);
    /// screen hooks may sample it. Null when the pass went straight to the window.</summary>
    public Raylib_cs.Texture2D? DepthTexture { get; private set; }

    public void Initialise(GameRuntime runtime)
    {
        _runtime = runtime;
        GlRenderer = GlRendererName.Query();
        if (GlRenderer != null)
        {
            runtime.Quality.SetProfile(QualityLevels.ProfileOf(GlRenderer));
            runtime.Log.Write($"GL renderer: {GlRenderer} ({runtime.Quality.Profile} profile{(WindowMultisampled ? ", 4× multisampled window" : "")}).");
        }
        _litFull = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _litLambert = new LitProgram(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        _litLambertPlain = new LitProgram(Shaders.VertexLitVertex, Shaders.VertexLitPlainFragment);
        _lit = _litPlain = _litCurrent = _litFull;
        _batch = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        _composite = Raylib.LoadShaderFromMemory(Shaders.CompositeVertex, Shaders.CompositeFragment);
        if (!Raylib.IsShaderValid(_litFull.Shader) || !Raylib.IsShaderValid(_litLambert.Shader) || !Raylib.IsShaderValid(_litLambertPlain.Shader) || !Raylib.IsShaderValid(_batch) || !Raylib.IsShaderValid(_composite))
            runtime.Log.Write("A renderer shader did not compile; raylib's log names the line.");
        _batchViewPos = Loc(_batch, "viewPos"); _batchFogColor = Loc(_batch, "fogColor"); _batchFogRange = Loc(_batch, "fogRange");
        _batchFogOn = Loc(_batch, "fogOn"); _batchFogAlpha = Loc(_batch, "fogTintsAlpha");
        _compDepth = Loc(_composite, "depthTexture"); _compTexel = Loc(_composite, "texel"); _compSmooth = Loc(_composite, "smoothEdges");
        _compFogOn = Loc(_composite, "fogOn"); _compFogColor = Loc(_composite, "fogColor"); _compFogParams = Loc(_composite, "fogParams");
        _compClip = Loc(_composite, "clipRange");
        _effects = new EffectDrawer(_gpu);
        _scale = new RenderScaleTracker(runtime.Quality);
        _ready = true;
    }

    static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>The GL's renderer string, read when the window opened; null before, or where the GL would not say.</summary>
    public string? GlRenderer { get; private set; }
    bool WindowMultisampled => _runtime?.Quality.WindowMultisampling ?? false;
    /// <summary>The 3D picture's scale under the frame-time target.</summary>
    public DynamicResolution Resolution { get; } = new();

    public void FrameFinished(double busySeconds)
    {
        int fps = _runtime?.Time.TargetFrameRate ?? 60;
        Resolution.FrameFinished(busySeconds, 1.0 / (fps > 0 ? fps : 60));
    }

    public void Draw(GameRuntime runtime)
    {
        if (!_ready) Initialise(runtime);
        _watch.Restart();
        _gpu.BeginFrame();
        var quality = runtime.Quality.Current;
        Stats.Quality = quality.Name;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        _scale!.Window(w, h);
        DepthTexture = null;
        var cam = runtime.MainCamera;
        if (cam == null)
        {
            Raylib.ClearBackground(Rl(new Color(0.53f, 0.78f, 0.95f)));
            Stats.MeshesDrawn = Stats.MeshesCulled = Stats.Triangles = Stats.DrawCalls = Stats.Shadows = Stats.Particles = Stats.TrailSegments = 0;
            Stats.SceneWidth = Stats.SceneHeight = 0;
            ScreenHooks(runtime);
            Finish(runtime);
            return;
        }

        if (!runtime.Ui.ScreenCovered) _coveredFrames = 0;
        else
        {
            Covered(runtime, cam, quality, w, h);
            return;
        }

        var fx = cam.GetBehaviour<FogImageEffect>();
        bool fogFx = fx is { IsActiveAndEnabled: true };
        bool depth = cam.RendersDepthTexture || fogFx;
        var plan = RenderPlan.For(quality, Resolution.Current(_scale.Applied), depth, w, h, WindowMultisampled);
        Stats.Offscreen = !plan.Direct; Stats.DepthTexture = plan.DepthTexture; Stats.FogEffect = fogFx;
        Stats.EdgeSmoothing = plan.EdgeSmoothing;
        Stats.SceneWidth = plan.Width; Stats.SceneHeight = plan.Height;

        if (plan.Direct)
        {
            DrawScene(runtime, cam, quality, w, h);
            if (SceneIssued != null) { Rlgl.DrawRenderBatchActive(); SceneIssued(); }
        }
        else
        {
            EnsureTarget(plan.Width, plan.Height);
            Raylib.BeginTextureMode(_target);
            DrawScene(runtime, cam, quality, plan.Width, plan.Height);
            Raylib.EndTextureMode();
            SceneIssued?.Invoke();
            if (plan.DepthTexture) DepthTexture = _target.Depth;
            Composite(runtime, cam, fogFx ? fx : null, plan.EdgeSmoothing, w, h, plan.Width, plan.Height);
        }
        ScreenHooks(runtime);
        _gpu.Sweep();
        Finish(runtime);
    }

    /// <summary>A frame under an opaque cover: the 3D picture cannot be seen, so it is not drawn, but what it would
    /// show for the first time is uploaded now, so the frame the cover lifts does not pay for it.</summary>
    void Covered(GameRuntime runtime, Camera cam, QualityLevel quality, int w, int h)
    {
        bool depth = cam.RendersDepthTexture || cam.GetBehaviour<FogImageEffect>() is { IsActiveAndEnabled: true };
        var plan = RenderPlan.For(quality, Resolution.Current(_scale!.Applied), depth, w, h, WindowMultisampled);
        var settings = RenderSettings.Of(runtime);
        var view = Matrix4x4.CreateTranslation(-cam.ShakeOffset) * cam.ViewMatrix;
        var eye = cam.Transform.Position + cam.ShakeOffset;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        Collect(settings, view * cam.ProjectionMatrix, eye, forward, plan.Height / (2f * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f)), covered: true);
        // A slice a frame: a cover is up for many frames, and a new level brings dozens of meshes at once.
        long start = Stopwatch.GetTimestamp();
        foreach (var list in (ReadOnlySpan<List<DrawItem>>)[_opaque, _transparent])
            foreach (var d in list)
            {
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= CoveredUploadMilliseconds) break;
                Upload(d);
            }
        // Not in the cover's first frames, which build the scene beneath it.
        if (++_coveredFrames > 2 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < CoveredUploadMilliseconds && UploadWaiting(runtime, start))
            Rehearse(cam, plan, start);
        Stats.Offscreen = Stats.DepthTexture = Stats.FogEffect = Stats.EdgeSmoothing = false;
        Stats.MeshesDrawn = Stats.Triangles = Stats.DrawCalls = Stats.Shadows = Stats.Particles = Stats.TrailSegments = 0;
        Stats.SceneWidth = plan.Width; Stats.SceneHeight = plan.Height;
        Raylib.ClearBackground(Rl(settings.HorizonFor(cam)));
        if (SceneIssued != null) { Rlgl.DrawRenderBatchActive(); SceneIssued(); }
        ScreenHooks(runtime);
        _gpu.Sweep();
        Finish(runtime);
    }

    // ---- under the cover ----

    readonly List<MeshRenderer> _waiting = new();
    readonly HashSet<Texture2D> _waitingPictures = new(ReferenceEqualityComparer.Instance);
    int _waitingVersion = -1, _coveredFrames;

    /// <summary>Uploads what the loaded scenes' renderers drawn nowhere yet will need, the hidden ones among them
    /// (a level's play set is switched on as the cover lifts): a picture with mipmaps made on its first draw costs
    /// 3–4 ms on a software GL, which waits there for the frame drawn so far, so one such picture a frame at most.
    /// Returns false when out of time.</summary>
    bool UploadWaiting(GameRuntime runtime, long start)
    {
        if (_waitingVersion != SceneStructure.Version)
        {
            _waitingVersion = SceneStructure.Version;
            _waiting.Clear();
            foreach (var scene in runtime.Scenes.Loaded)
                foreach (var o in scene.AllObjects())
                    foreach (var b in o.Behaviours)
                        if (b is MeshRenderer { Mesh: not null } r) _waiting.Add(r);
        }
        // Each frame from the start: what is uploaded costs a lookup and stays marked as in use until the cover lifts.
        foreach (var r in _waiting)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= CoveredUploadMilliseconds) return false;
            if (r.IsDestroyed || r.Mesh is not { } mesh) continue;
            _gpu.Mesh(mesh);
            var picture = (r.Material ?? DefaultMaterial).Texture ?? Textures.White;
            if (_waitingPictures.Add(picture))
            {
                _gpu.Texture(picture);
                return false;
            }
            _gpu.Texture(picture);
        }
        return true;
    }

    /// <summary>One tiny draw of the effect batch in one picture and state.</summary>
    readonly record struct Rehearsal(Texture2D Texture, bool DepthWrite, BlendMode Blend);

    readonly List<Rehearsal> _rehearsals = new();
    bool _rehearsalsPlanned, _rehearsedDirect;

    /// <summary>Draws, into one pixel of the picture the cover hides, each effect look in every state the frame draws
    /// it in, one a frame: a software GL builds its shader code per program, picture kind and state on first use,
    /// and the first burst of particles comes as the cover lifts. The pass goes where the real one does, to the same
    /// kind of target, and nothing of it shows: the batch shader drops clear pixels and the cover is drawn over all.</summary>
    void Rehearse(Camera cam, RenderPlan plan, long start)
    {
        if (!_rehearsalsPlanned || _rehearsedDirect != plan.Direct) PlanRehearsals();
        _rehearsedDirect = plan.Direct;
        if (_rehearsals.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var fx = _effects!;
        fx.Eye = cam.Transform.Position + cam.ShakeOffset;
        fx.Right = Vector3.Transform(Vector3.UnitX, rot); fx.Up = Vector3.Transform(Vector3.UnitY, rot);
        Rlgl.DrawRenderBatchActive();
        if (!plan.Direct)
        {
            EnsureTarget(plan.Width, plan.Height);
            Raylib.BeginTextureMode(_target);
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Begin3D(Matrix4x4.CreateTranslation(-cam.ShakeOffset) * cam.ViewMatrix, cam.ProjectionMatrix);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_batch);
        // One a frame: each may build shader code.
        if (_rehearsals.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < CoveredUploadMilliseconds)
        {
            var r = _rehearsals[^1];
            _rehearsals.RemoveAt(_rehearsals.Count - 1);
            if (!r.DepthWrite) Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(r.Blend);
            fx.Warm([r.Texture]);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndShaderMode();
        End3D();
        Rlgl.DisableScissorTest();
        if (!plan.Direct) Raylib.EndTextureMode();
    }

    void PlanRehearsals()
    {
        _rehearsalsPlanned = true;
        _rehearsals.Clear();
        // Confetti writes depth; soft looks and sparks do not, blended or added.
        foreach (var picture in (ReadOnlySpan<Texture2D>)[Textures.White, Textures.SoftDisc, Textures.SofterDisc, Textures.Puff])
        {
            _rehearsals.Add(new Rehearsal(picture, true, BlendMode.Alpha));
            _rehearsals.Add(new Rehearsal(picture, false, BlendMode.Alpha));
            _rehearsals.Add(new Rehearsal(picture, false, BlendMode.Additive));
        }
    }

    /// <summary>Most of a covered frame's time the uploads may take.</summary>
    const double CoveredUploadMilliseconds = 3;

    void Upload(in DrawItem d)
    {
        _gpu.Mesh(d.Mesh);
        if (d.Batch is { } b) _gpu.Texture(b.Key.Texture ?? Textures.White);
        else TextureOf(d.Renderer!.Material ?? DefaultMaterial);
    }

    void Finish(GameRuntime runtime)
    {
        _watch.Stop();
        Stats.DrawMilliseconds = _watch.Elapsed.TotalMilliseconds;
        RenderSettings.Of(runtime).LastFrameStats = Stats;
    }

    static void ScreenHooks(GameRuntime runtime)
    {
        foreach (var hook in runtime.RenderHooks.Screen) runtime.Guard("screen drawing hook", () => hook(runtime));
        // The host may read the screen back before EndDrawing flushes; everything drawn must be in it.
        Rlgl.DrawRenderBatchActive();
    }

    // ---- targets ----

    void EnsureTarget(int w, int h)
    {
        if (_hasTarget && !_scale!.RebuildRequested && _target.Texture.Width == w && _target.Texture.Height == h) return;
        UnloadTarget();
        _scale!.RebuildRequested = false;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // A depth texture rather than a renderbuffer, so the fog effect can read it.
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
        if (!ok) _runtime?.Log.Write($"The off-screen picture of {w}×{h} could not be made complete.");
    }

    void UnloadTarget()
    {
        if (!_hasTarget) return;
        // Unloading the framebuffer also deletes its depth attachment.
        Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    void Composite(GameRuntime runtime, Camera cam, FogImageEffect? fx, bool smooth, int w, int h, int tw, int th)
    {
        var src = new Rectangle(0, 0, tw, -th);
        var dst = new Rectangle(0, 0, w, h);
        // The picture covers the window: blending it would only read back what it replaces (and, where see-through
        // things left its alpha below one, mix in a stale frame).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (fx == null && !smooth)
        {
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _compTexel, new Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_composite, _compSmooth, smooth ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _compFogOn, fx != null ? 1f : 0f, ShaderUniformDataType.Float);
        if (fx != null)
        {
            var c = fx.Color ?? RenderSettings.Of(runtime).FogColorFor(cam);
            Raylib.SetShaderValue(_composite, _compFogColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_composite, _compFogParams, new Vector4(fx.Density, fx.StartDistance, fx.ExcludeSky ? 1 : 0, MathX.Clamp01(fx.MaxOpacity)), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_composite, _compClip, new Vector2(cam.NearClip, cam.FarClip), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValueTexture(_composite, _compDepth, _target.Depth);
        }
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ---- the scene ----

    void DrawScene(GameRuntime runtime, Camera cam, QualityLevel quality, int w, int h)
    {
        var settings = RenderSettings.Of(runtime);
        bool lambert = quality.Lighting == LightingModel.Lambert;
        _lit = lambert ? _litLambert : _litFull;
        _litPlain = lambert ? _litLambertPlain : _litFull;
        var horizon = settings.HorizonFor(cam);
        var view = Matrix4x4.CreateTranslation(-cam.ShakeOffset) * cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        Sky(cam, view, horizon, w, h);

        var eye = cam.Transform.Position + cam.ShakeOffset;
        var rot = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var light = settings.Sun ?? settings.FallbackLight;
        var lightDir = MathX.Normalized(light.Direction);
        if (lightDir == Vector3.Zero) lightDir = -Vector3.UnitY;
        var lightColor = light.Color.Scaled(light.Intensity);
        bool fog = settings.FogActive(quality);
        Stats.DistanceFog = fog;
        var fogColor = settings.FogColorFor(cam);

        Collect(settings, view * proj, eye, forward, h / (2f * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f)));

        Begin3D(view, proj);
        SetLitFrame(_lit, eye, lightDir, lightColor, light.Ambient, fog, fogColor, settings);
        if (_litPlain != _lit) SetLitFrame(_litPlain, eye, lightDir, lightColor, light.Ambient, fog, fogColor, settings);
        int tris = 0, calls = 0;
        var viewProj = view * proj;
        BeginMeshes(viewProj);
        _cullClosed = true;
        foreach (var d in _opaque) { tris += DrawMesh(d); calls++; MaybeWhileDrawing(); }
        _cullClosed = false;
        EndMeshes();

        var fx = _effects!;
        fx.Eye = eye; fx.Right = Vector3.Transform(Vector3.UnitX, rot); fx.Up = Vector3.Transform(Vector3.UnitY, rot);
        fx.LightDirection = lightDir; fx.LightColor = lightColor; fx.Ambient = light.Ambient;

        Raylib.BeginShaderMode(_batch);
        SetBatchFrame(eye, fog, fogColor, settings, tintsAlpha: false);
        Rlgl.DisableDepthMask();
        _shadowPlanner.Plan(_shadowItems, quality.ShadowDetail, lightDir, light.ShadowStrength, _blobs);
        fx.Shadows(_blobs, quality.ShadowDetail >= 2 ? Textures.SofterDisc : Textures.SoftDisc);
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
        Stats.Shadows = _blobs.Count;

        // World hooks draw with raylib's own shader in our matrices, after the solid scene so they can rely on its depth.
        foreach (var hook in runtime.RenderHooks.World)
        {
            runtime.Guard("world drawing hook", () => hook(runtime, cam));
            Rlgl.DrawRenderBatchActive();
        }
        // A hook may leave culling on; quads of particles and trails face either way.
        Rlgl.DisableBackfaceCulling();

        Rlgl.DisableDepthMask();
        BeginMeshes(viewProj);
        foreach (var d in _transparent) { tris += DrawMesh(d); calls++; MaybeWhileDrawing(); }
        EndMeshes();
        Stats.Triangles = tris;
        Stats.DrawCalls = calls;

        Raylib.BeginShaderMode(_batch);
        SetBatchFrame(eye, fog, fogColor, settings, tintsAlpha: false);
        _trails.Clear();
        foreach (var t in settings.Trails) if (t.IsActiveAndEnabled) _trails.Add(t);
        Stats.TrailSegments = fx.Trails(_trails, runtime.Time.Time);
        _systems.Clear();
        foreach (var ps in settings.ParticleSystems) if (ps.IsActiveAndEnabled && ps.ParticleCount > 0) _systems.Add(ps);
        int particles = 0;
        Rlgl.EnableDepthMask();
        particles += fx.Particles(_systems, ParticleLook.Confetti);
        Rlgl.DisableDepthMask();
        particles += fx.Particles(Filter(_systems, additive: false), ParticleLook.SoftBillboard);
        particles += fx.Particles(Filter(_systems, additive: false), ParticleLook.Spark);
        Raylib.BeginBlendMode(BlendMode.Additive);
        SetBatchFrame(eye, fog, fogColor, settings, tintsAlpha: true);
        particles += fx.Particles(Filter(_systems, additive: true), ParticleLook.SoftBillboard);
        particles += fx.Particles(Filter(_systems, additive: true), ParticleLook.Spark);
        Raylib.EndBlendMode();
        Stats.Particles = particles;
        Rlgl.EnableDepthMask();
        Raylib.EndShaderMode();
        End3D();
    }

    static List<ParticleSystem> Filter(List<ParticleSystem> all, bool additive)
    {
        var list = new List<ParticleSystem>(all.Count);
        foreach (var ps in all) if (ps.Additive == additive) list.Add(ps);
        return list;
    }

    static void Sky(Camera cam, Matrix4x4 view, Color horizon, int w, int h)
    {
        Raylib.ClearBackground(Rl(horizon));
        var top = cam.ClearColor.WithAlpha(1f);
        // Where the horizon crosses the middle of the screen, from the camera's pitch.
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = fwd.Y < 0 ? -1 : h * 2;
        else
        {
            var d = Vector3.TransformNormal(Vector3.Normalize(flat), view);
            float f = 1f / MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
            float ndcY = d.Z <= 1e-4f ? (fwd.Y < 0 ? 1.5f : -1.5f) : f * d.Y / d.Z;
            horizonY = (1f - ndcY) / 2f * h;
        }
        if (horizonY <= 0) return;
        int hy = (int)MathF.Ceiling(horizonY);
        Raylib.DrawRectangleGradientV(0, 0, w, hy, Rl(top), Rl(horizon));
    }

    void Collect(RenderSettings settings, Matrix4x4 viewProj, Vector3 eye, Vector3 forward, float focalPixels, bool covered = false)
    {
        _opaque.Clear(); _transparent.Clear(); _shadowItems.Clear();
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(viewProj, planes);
        int culled = 0, drawn = 0;
        _static.BeginFrame(covered);
        foreach (var r in settings.Renderers)
        {
            if (!r.Visible || r.Mesh is not { } mesh || mesh.Vertices.Length == 0 || mesh.Indices.Length == 0 || !r.IsActiveAndEnabled) continue;
            var world = r.Transform.WorldMatrix;
            var box = Bounds.Transformed(mesh.BoundsMin, mesh.BoundsMax, world);
            var parent = r.Transform.Parent;
            _shadowItems.Add(new BlobShadowPlanner.Item(parent != null ? parent.SceneObject : r.SceneObject, box, r.CastsShadow));
            var material = r.Material ?? DefaultMaterial;
            float depth = Vector3.Dot(box.Center - eye, forward);
            var size = box.Size;
            var drawnMesh = DetailFor(mesh, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * focalPixels / MathF.Max(depth, 0.01f));
            // Members of a static batch are culled with their batch; a batch keeps the detail its members had as they joined.
            if (_static.Track(r, drawnMesh, material, world)) continue;
            if (!Visible(planes, box)) { culled++; continue; }
            var item = new DrawItem(r, drawnMesh, null, world, depth);
            if (material.Transparent) _transparent.Add(item); else _opaque.Add(item);
            drawn++;
        }
        _static.EndFrame();
        foreach (var b in _static.Batches)
        {
            if (!Visible(planes, b.Bounds)) { culled += b.Members.Count; continue; }
            _opaque.Add(new DrawItem(null, b.Mesh, b, Matrix4x4.Identity, Vector3.Dot(b.Bounds.Center - eye, forward)));
            drawn += b.Members.Count;
        }
        // Near to far lets the depth test skip hidden pixels; see-through surfaces blend far to near.
        _opaque.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        Stats.MeshesCulled = culled;
        Stats.MeshesDrawn = drawn;
        Stats.StaticBatches = _static.BatchCount;
    }

    /// <summary>The six planes (inside where a·x + b·y + c·z + d ≥ 0) of a row-vector view-projection matrix.</summary>
    internal static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    internal static bool Visible(ReadOnlySpan<Vector4> planes, Bounds box)
    {
        var c = box.Center; var e = box.Size / 2;
        foreach (var p in planes)
        {
            float s = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (s + r < 0) return false;
        }
        return true;
    }

    static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The world is left-handed and hand-built meshes differ in winding: draw both sides, the shader sorts out facing.
        Rlgl.DisableBackfaceCulling();
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static void SetLitFrame(LitProgram p, Vector3 eye, Vector3 lightDir, Color lightColor, Color ambient, bool fog, Color fogColor, RenderSettings s)
    {
        Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.FogColor, new Vector4(fogColor.R, fogColor.G, fogColor.B, fogColor.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.FogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
    }

    void SetBatchFrame(Vector3 eye, bool fog, Color fogColor, RenderSettings s, bool tintsAlpha)
    {
        Raylib.SetShaderValue(_batch, _batchViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_batch, _batchFogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_batch, _batchFogColor, new Vector4(fogColor.R, fogColor.G, fogColor.B, fogColor.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_batch, _batchFogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_batch, _batchFogAlpha, tintsAlpha ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Makes the lit shader current for a run of meshes; per-draw state then changes only where it differs.</summary>
    void BeginMeshes(Matrix4x4 viewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_lit.Shader.Id);
        _litCurrent = _lit;
        _viewProj = viewProj;
        _boundTexture = uint.MaxValue;
        int slot = 0;
        Rlgl.SetUniform(_lit.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        // Meshes without vertex colours read this constant instead.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        _viewProjSign = MathF.Sign(viewProj.GetDeterminant());
        Rlgl.DisableBackfaceCulling();
        _culling = 0;
    }

    void EndMeshes()
    {
        // Whatever side was culled last, the rest of the frame (the picture's quad among it) expects raylib's default.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        _culling = 0;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    Matrix4x4 _viewProj;
    uint _boundTexture;
    // Inner faces of closed opaque meshes are skipped: on a software rasteriser every triangle costs setup and binning.
    bool _cullClosed;
    int _culling, _viewProjSign;
    const int CullFront = 0, CullBack = 1;

    /// <summary>Which side of <paramref name="mesh"/> drawn with <paramref name="world"/> faces away: +1 the side GL
    /// calls back, −1 the front, 0 none (open or mixed meshes, and everything see-through, show both sides).</summary>
    int HiddenSide(Mesh mesh, in Matrix4x4 world)
    {
        if (!_cullClosed || !mesh.Closed) return 0;
        return mesh.Winding * MathF.Sign(world.GetDeterminant()) * _viewProjSign;
    }

    void SetCulling(int side)
    {
        if (side == _culling) return;
        if (side == 0) Rlgl.DisableBackfaceCulling();
        else
        {
            if (_culling == 0) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(side > 0 ? CullFront : CullBack);
        }
        _culling = side;
    }

    void UseProgram(LitProgram p)
    {
        if (p == _litCurrent) return;
        Rlgl.EnableShader(p.Shader.Id);
        _litCurrent = p;
    }

    uint TextureOf(Material mat) => (mat.Texture != null ? _gpu.Texture(mat.Texture) : _gpu.Texture(Textures.White)).Id;

    void SetSurface(uint texture, Vector4 color, Vector4 uv, bool lit, float emission)
    {
        if (texture != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _boundTexture = texture;
        }
        float litF = lit ? 1f : 0f;
        var p = _litCurrent;
        Rlgl.SetUniform(p.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Uv, &uv, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.Lit, &litF, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(p.Emission, &emission, (int)ShaderUniformDataType.Float, 1);
    }

    void SetMatrices(Matrix4x4 world)
    {
        // rlgl reads matrices in its column convention: hand it the transposes of ours. The normal matrix is the
        // inverse transpose of the model matrix, which in that convention is our plain inverse.
        Matrix4x4.Invert(world, out var inverse);
        var p = _litCurrent;
        Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(p.Normal, inverse);
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(world * _viewProj));
    }

    int DrawMesh(in DrawItem d)
    {
        var mesh = d.Mesh;
        var chunks = _gpu.Mesh(mesh);
        if (d.Batch is { } b)
        {
            // The batch carries each member's colour in its vertices.
            var k = b.Key;
            UseProgram(k.Texture != null ? _lit : _litPlain);
            SetSurface(_gpu.Texture(k.Texture ?? Textures.White).Id, Vector4.One, k.Uv, k.Lit, k.Emission);
        }
        else
        {
            var mat = d.Renderer!.Material ?? DefaultMaterial;
            UseProgram(mat.Texture != null ? _lit : _litPlain);
            SetSurface(TextureOf(mat), new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A),
                new Vector4(mat.Tiling.X, mat.Tiling.Y, mat.Offset.X, mat.Offset.Y), mat.Lit, mat.Emission);
        }
        SetMatrices(d.World);
        SetCulling(HiddenSide(mesh, d.World));
        foreach (var chunk in chunks)
        {
            Rlgl.EnableVertexArray(chunk.VaoId);
            Rlgl.DrawVertexArrayElements(0, chunk.TriangleCount * 3, null);
        }
        return mesh.TriangleCount;
    }

    internal static Raylib_cs.Color Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _scale?.Detach();
        UnloadTarget();
        _gpu.Dispose();
        Raylib.UnloadShader(_litFull.Shader);
        Raylib.UnloadShader(_litLambert.Shader);
        Raylib.UnloadShader(_litLambertPlain.Shader);
        Raylib.UnloadShader(_batch);
        Raylib.UnloadShader(_composite);
    }
}
