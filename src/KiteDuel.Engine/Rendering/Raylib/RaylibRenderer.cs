using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.UI;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Draws the world in a Raylib window. Our space is left-handed and Raylib's right-handed: every model matrix
/// gets a final Z flip and the camera is converted the same way, so meshes are uploaded exactly as authored.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IWindowSettings, ISceneQuality
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly GpuResources _gpu;
    private readonly FontLibrary _fonts;
    private readonly UiPainter _ui;
    private readonly Dictionary<LitVariant, LitShader> _lit = new();
    private readonly RL.Shader _skyShader, _farShader;
    private RL.Material _material;
    private readonly Action<string> _log;
    private readonly List<(float Dist, Billboard B)> _billboards = new();
    private readonly List<MeshDraw> _transparent = new();
    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _cutout = new();

    /// <summary>A mesh to draw this frame: its sort distance and whether any of it lies far enough for fog.</summary>
    private readonly record struct MeshDraw(float Dist, MeshRenderer R, bool Fogged);
    private readonly List<LineRenderer> _lines = new();
    private readonly List<Billboard> _backgrounds = new();
    private string? _screenshotPath;
    private string? _screenshotError;
    private float _sceneScale = 1f;
    /// <summary>The smaller picture the scene is drawn into while <see cref="SceneScale"/> is below 1.</summary>
    private RL.RenderTexture2D _sceneTarget;
    /// <summary>The size of what the scene is being drawn into: the window, or the smaller picture.</summary>
    private int _viewWidth, _viewHeight;

    /// <summary>Set by the first renderer: the process has had its window.</summary>
    private static int _windowOpened;

    public RaylibRenderer(int width, int height, bool fullscreen, string title, Action<string> log, bool vsync = true)
    {
        // The native window library keeps GL entry points from the first window; after that window closes the GL
        // driver is unloaded, and a second window in the same process can jump into the unloaded code and take the
        // whole process down. Refuse it loudly instead: one window per process, shared by whoever draws.
        if (Interlocked.Exchange(ref _windowOpened, 1) != 0)
            throw new InvalidOperationException("this process has already opened its window; a second one is not supported: share the first renderer");
        _log = log;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var font = FontLibrary.Prepare(log);
        // Fullscreen is set once the window is open (see Fullscreen): a borderless window at the monitor's size.
        var flags = RL.ConfigFlags.ResizableWindow;
        if (vsync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(width, height, title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display with OpenGL 3.3?)");
        Diagnostics.StartupTrace.Mark("gl-context");
        if (fullscreen) Fullscreen = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Escape is the game's back key, not "close the window"
        _gpu = new GpuResources();
        _fonts = new FontLibrary(font);
        Measurer = new RaylibTextMeasurer(() => _fonts.Font);
        _skyShader = RL.Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _farShader = RL.Raylib.LoadShaderFromMemory(Shaders.FarVertex, Shaders.FarFragment);
        _ui = new UiPainter(_gpu, _fonts, Measurer, _skyShader);
        _material = RL.Raylib.LoadMaterialDefault();
    }

    public bool HasWindow => true;
    public bool CloseRequested => RL.Raylib.WindowShouldClose();
    public bool Minimized => RL.Raylib.IsWindowMinimized();
    public bool Focused => RL.Raylib.IsWindowFocused();
    public Vector2 CanvasSize => Mapping.CanvasSize;

    /// <summary>
    /// Fullscreen is a borderless window over the whole monitor at the monitor's own size: no change of video
    /// mode, so the picture, the interface and the mouse all use the same pixels. Off, the window comes back
    /// at its size and place before.
    /// </summary>
    public bool Fullscreen
    {
        get => RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            RL.Raylib.ToggleBorderlessWindowed();
            if (!value) return;
            int monitor = RL.Raylib.GetCurrentMonitor();
            int w = RL.Raylib.GetMonitorWidth(monitor), h = RL.Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0 && (RL.Raylib.GetScreenWidth() != w || RL.Raylib.GetScreenHeight() != h)) RL.Raylib.SetWindowSize(w, h);
            _log($"Fullscreen at {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()} (monitor {w}x{h})");
        }
    }
    public (int Width, int Height) WindowSize => (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    public (int Width, int Height) MonitorSize
    {
        get
        {
            int m = RL.Raylib.GetCurrentMonitor();
            return (RL.Raylib.GetMonitorWidth(m), RL.Raylib.GetMonitorHeight(m));
        }
    }

    public bool VSync
    {
        get => RL.Raylib.IsWindowState(RL.ConfigFlags.VSyncHint);
        set
        {
            if (value) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (Fullscreen) Fullscreen = false;
        var (mw, mh) = MonitorSize;
        if (mw > 0 && mh > 0) { width = Math.Min(width, mw); height = Math.Min(height, mh); }
        RL.Raylib.SetWindowSize(width, height);
        if (mw > 0 && mh > 0) RL.Raylib.SetWindowPosition(Math.Max(0, (mw - width) / 2), Math.Max(0, (mh - height) / 2));
        _log($"Window at {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}");
    }

    public ITextMeasurer Measurer { get; }
    public string FontDescription => _fonts.Description;

    public CanvasMapping Mapping => CanvasMapping.For(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    public Vector2 ScreenToCanvas(Vector2 screen) => Mapping.ToCanvas(screen);

    public void CaptureNextFrame(string path, Action<string?> done) => _requests.Enqueue((path, done));

    private readonly Queue<(string Path, Action<string?> Done)> _requests = new();

    public string? Screenshot(World world, string path)
    {
        _screenshotPath = path;
        _screenshotError = null;
        Draw(world);
        return _screenshotError;
    }

    public float SceneScale
    {
        get => _sceneScale;
        set => _sceneScale = Math.Clamp(float.IsFinite(value) ? value : 1f, ISceneQuality.MinScale, 1f);
    }

    public bool BlendMipmaps
    {
        get => _gpu.BlendMipmaps;
        set => _gpu.BlendMipmaps = value;
    }

    public void Draw(World world)
    {
        var env = world.Service<SceneEnvironment>() ?? new SceneEnvironment();
        PrepareScene(world);
        RL.Raylib.BeginDrawing();
        RenderProfile.Begin();
        var cam = FindCamera(world);
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (cam != null && _sceneScale < 0.999f) DrawSceneScaled(world, cam, env, w, h);
        else
        {
            RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
            RenderProfile.Mark("clear");
            (_viewWidth, _viewHeight) = (w, h);
            if (cam != null) DrawScene(world, cam, env);
        }
        var ui = world.Service<UiSystem>();
        if (ui != null)
        {
            ui.Measurer = Measurer;
            _ui.Draw(ui, Mapping);
            RenderProfile.Mark("interface");
        }
        if (_screenshotPath == null && _requests.Count > 0)
        {
            var (path, done) = _requests.Dequeue();
            _screenshotPath = path;
            RL.Rlgl.DrawRenderBatchActive();
            Capture();
            done(_screenshotError);
            _screenshotError = null;
        }
        else if (_screenshotPath != null)
        {
            RL.Rlgl.DrawRenderBatchActive(); // the interface is still batched until flushed
            Capture();
        }
        RL.Raylib.EndDrawing();
        RenderProfile.Mark("present");
        RenderProfile.EndFrame();
    }

    /// <summary>
    /// The scene into the smaller picture, then that picture stretched over the whole window, replacing every
    /// pixel, so the window needs no clear of its own.
    /// </summary>
    private void DrawSceneScaled(World world, Camera cam, SceneEnvironment env, int w, int h)
    {
        // A share of one over a whole number makes each picture pixel that many window pixels across; the
        // picture is then rounded up to cover the window, its last row and column cut at the edges.
        float k = 1 / _sceneScale;
        int whole = MathF.Abs(k - MathF.Round(k)) < 0.01f ? (int)MathF.Round(k) : 0;
        int tw = whole > 0 ? (w + whole - 1) / whole : Math.Max(1, (int)MathF.Round(w * _sceneScale));
        int th = whole > 0 ? (h + whole - 1) / whole : Math.Max(1, (int)MathF.Round(h * _sceneScale));
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != tw || _sceneTarget.Texture.Height != th)
        {
            if (_sceneTarget.Id != 0) RL.Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = RL.Raylib.LoadRenderTexture(tw, th);
            // Shares other than one over a whole number are filtered when drawn up, as uneven doubling would show.
            RL.Raylib.SetTextureFilter(_sceneTarget.Texture, RL.TextureFilter.Bilinear);
        }
        RL.Raylib.BeginTextureMode(_sceneTarget);
        RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
        RenderProfile.Mark("clear");
        (_viewWidth, _viewHeight) = (tw, th);
        DrawScene(world, cam, env);
        RL.Raylib.EndTextureMode();
        if (whole > 0)
        {
            // Scaled up by the driver's own blit (each window pixel takes its nearest picture pixel): on a software
            // renderer that costs about three quarters of drawing the picture as a textured quad. Rows count up
            // from the bottom on both sides, so the picture's top row is laid at the window's top.
            RL.Rlgl.BindFramebuffer(GlReadFramebuffer, _sceneTarget.Id);
            RL.Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, tw, th, 0, h - th * whole, tw * whole, h, GlColorBufferBit);
            RL.Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        }
        else
        {
            RL.Rlgl.DisableColorBlend();
            // A render texture's rows run bottom to top: a negative source height turns it the right way up.
            RL.Raylib.DrawTexturePro(_sceneTarget.Texture, new RL.Rectangle(0, 0, tw, -th), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
        }
        RenderProfile.Mark("scene scaled up");
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Raylib's own blit, corners in, corners out (the managed binding of it takes no arguments).</summary>
    [System.Runtime.InteropServices.DllImport(RL.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private static Camera? FindCamera(World world)
    {
        Camera? best = null;
        foreach (var go in world.AllObjects())
        {
            var c = go.GetComponent<Camera>();
            if (c is { Enabled: true } && go.ActiveInHierarchy && (best == null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    private static Vector3 ToRh(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static RL.Color ToRl(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private void DrawScene(World world, Camera cam, SceneEnvironment env)
    {
        var t = cam.Transform;
        var eye = t.Position;
        var camera = new RL.Camera3D
        {
            Position = ToRh(eye),
            Target = ToRh(eye + t.Forward),
            Up = ToRh(t.Up),
            FovY = cam.FieldOfView,
            Projection = RL.CameraProjection.Perspective,
        };
        float aspect = _viewWidth / (float)Math.Max(1, _viewHeight);
        Collect(world, eye, new ViewFrustum(eye, t.Rotation, cam.FieldOfView, aspect, cam.Far), env.FogStart);
        RL.Rlgl.SetClipPlanes(cam.Near, cam.Far);

        SetLighting(env, eye);
        // The sky first, over every pixel, without blending or a depth test: the software rasteriser then
        // treats each fully covered tile as a plain fill and drops the clear it no longer needs.
        RL.Rlgl.DisableColorBlend();
        DrawSkyGradient(env, cam, t.Forward);
        RL.Rlgl.EnableColorBlend();
        RenderProfile.Mark("sky");
        RL.Raylib.BeginMode3D(camera);
        // Opaque meshes first, nearest first, so that what they hide is rejected by the depth test before it
        // is shaded. The Z flip mirrors the picture, so our front faces reach the screen wound clockwise: cull
        // the counter-clockwise ones while meshes draw. Billboards and the interface keep the usual winding.
        _opaque.Sort(NearestFirst);
        RL.Rlgl.SetCullFace(0);
        // Nothing drawn in this group can be seen through, so it is written without blending.
        RL.Rlgl.DisableColorBlend();
        foreach (var d in _opaque) DrawMeasured(d);
        RL.Rlgl.EnableColorBlend();
        // Meshes with see-through texels (cut-out cloth, soft edges) go farthest first, so a soft edge blends
        // over what lies behind it.
        _cutout.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        foreach (var d in _cutout) DrawMeasured(d);
        RL.Rlgl.SetCullFace(1);
        RenderProfile.Mark("opaque meshes");

        // Far backgrounds (the sun) sit at the far end of the depth range: drawn after the meshes they fill
        // only the sky the meshes left uncovered, and never hide anything.
        RL.Rlgl.DisableDepthMask();
        RL.Raylib.BeginShaderMode(_farShader);
        foreach (var b in _backgrounds) DrawBillboard(camera, b, eye);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableDepthMask();
        RenderProfile.Mark("backgrounds");

        foreach (var l in _lines) DrawLine(l, eye, cam);
        RL.Rlgl.DrawRenderBatchActive();
        RenderProfile.Mark("lines");

        _billboards.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        _transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.SetCullFace(0);
        foreach (var d in _transparent) DrawRenderer(d);
        RL.Rlgl.DrawRenderBatchActive();
        RenderProfile.Mark("transparent");
        RL.Rlgl.SetCullFace(1);
        foreach (var (_, b) in _billboards) DrawBillboard(camera, b, eye);
        RL.Rlgl.DrawRenderBatchActive();
        RenderProfile.Mark("billboards");
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
    }

    private static int NearestFirst(MeshDraw a, MeshDraw b)
    {
        int order = a.R.DrawOrder.CompareTo(b.R.DrawOrder);
        return order != 0 ? order : a.Dist.CompareTo(b.Dist);
    }

    private void DrawMeasured(MeshDraw d)
    {
        DrawRenderer(d);
        if (RenderProfile.PerMesh) RenderProfile.Mark($"mesh {d.R.GameObject.Name} ({d.R.Mesh!.TriangleCount} triangles)");
    }

    private void Collect(World world, Vector3 eye, ViewFrustum view, float fogStart)
    {
        _opaque.Clear(); _cutout.Clear(); _transparent.Clear(); _lines.Clear(); _billboards.Clear(); _backgrounds.Clear();
        foreach (var go in world.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case MeshRenderer { Visible: true, Mesh: not null } mr:
                        var (centre, radius) = ViewFrustum.Bounds(mr.Mesh, go.Transform.LocalToWorld);
                        if (!view.Sees(centre, radius)) break;
                        bool fogged = Vector3.Distance(eye, centre) + radius >= fogStart;
                        if (mr.Material.Transparent) _transparent.Add(new(Vector3.Distance(eye, go.Transform.Position), mr, fogged));
                        else (SolidColours(mr) ? _opaque : _cutout).Add(new(ViewFrustum.NearestDistance(mr.Mesh, go.Transform.LocalToWorld, eye), mr, fogged));
                        break;
                    case LineRenderer { Visible: true } lr:
                        _lines.Add(lr);
                        break;
                    case Billboard bb:
                        if (bb.Background) _backgrounds.Add(bb);
                        else _billboards.Add((Vector3.Distance(eye, go.Transform.Position), bb));
                        break;
                }
            }
        }
    }

    /// <summary>Every pixel the renderer's material gives is fully opaque: no transparent-pixel test, no blending.</summary>
    private bool SolidColours(MeshRenderer r)
    {
        var m = r.Material;
        return m.Color.A == 255 && (m.Texture == null || _gpu.IsOpaque(m.Texture)) && _gpu.IsOpaque(r.Mesh!);
    }

    /// <summary>
    /// The sky as horizontal bands in screen space, coloured by the elevation each row looks at. The camera
    /// never rolls (it looks at the kite with +Y up), so a row of the screen is one elevation. Much cheaper
    /// than a textured dome on a software renderer, and exactly as smooth.
    /// </summary>
    private void DrawSkyGradient(SceneEnvironment env, Camera cam, Vector3 forward)
    {
        int w = _viewWidth, h = _viewHeight;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float focal = h * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad);
        const int bands = 24;
        RL.Raylib.BeginShaderMode(_skyShader);
        float prevY = 0;
        var prev = SkyAt(env, pitch + MathF.Atan(h * 0.5f / focal));
        for (int i = 1; i <= bands; i++)
        {
            float y = h * i / (float)bands;
            var c = SkyAt(env, pitch + MathF.Atan((h * 0.5f - y) / focal));
            RL.Raylib.DrawRectangleGradientV(0, (int)prevY, w, (int)MathF.Ceiling(y - prevY) + 1, ToRl(prev), ToRl(c));
            prevY = y; prev = c;
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndShaderMode();
    }

    /// <summary>Sky colour looking at an elevation (radians): deep at the zenith, pale at the horizon, haze below.</summary>
    private static Color SkyAt(SceneEnvironment env, float elevation)
    {
        if (elevation < 0) return Color.Lerp(env.SkyHorizon, env.FogColor, Math.Clamp(-elevation * 6f, 0f, 1f));
        float t = Math.Clamp(elevation / (MathF.PI / 2), 0f, 1f);
        return Color.Lerp(env.SkyHorizon, env.SkyTop, MathF.Pow(t, 0.55f));
    }

    private SceneEnvironment? _lighting;
    private Vector3 _lightingEye;

    private void SetLighting(SceneEnvironment env, Vector3 eye)
    {
        _lighting = env;
        _lightingEye = eye;
        foreach (var lit in _lit.Values) SetLighting(lit);
    }

    private void SetLighting(LitShader lit)
    {
        var env = _lighting ?? new SceneEnvironment();
        lit.SetLighting(ToRh(Vector3.Normalize(env.SunDirection)), Rgb(env.SunColor), Rgb(env.Ambient), Rgb(env.FogColor),
            new Vector2(env.FogStart, env.FogEnd), ToRh(_lightingEye));
    }

    /// <summary>The variant of the lit shader for a draw, made (and given the frame's light) on first use.</summary>
    private LitShader Lit(LitVariant v)
    {
        if (_lit.TryGetValue(v, out var lit)) return lit;
        lit = new LitShader(v);
        _lit[v] = lit;
        SetLighting(lit);
        return lit;
    }

    private void DrawRenderer(MeshDraw d)
    {
        var r = d.R;
        var m = r.Material;
        var uv = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        if (m.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        // A renderer in the blended groups keeps the transparent-pixel test: its pixels may be see-through.
        var lit = Lit(new LitVariant(m.Texture != null, m.Transparent || !SolidColours(r), d.Fogged, m.DoubleSided));
        DrawMesh(r.Mesh!, lit, m.Texture, m.Color, r.Transform.LocalToWorld, m.Unlit, uv);
        if (m.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawMesh(Mesh mesh, LitShader lit, Texture? texture, Color color, Matrix4x4 world, bool unlit, Vector4 uv)
    {
        lit.SetSurface(unlit, uv);
        _material.Shader = lit.Shader;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = texture != null ? _gpu.Texture(texture) : _gpu.White;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(color);
        RenderProfile.Count("mesh draws");
        RenderProfile.Count("mesh triangles", mesh.TriangleCount);
        // System.Numerics uses row vectors, Raylib column vectors: transpose after the Z flip.
        RL.Raylib.DrawMesh(_gpu.Mesh(mesh), _material, Matrix4x4.Transpose(world * FlipZ));
    }

    /// <summary>
    /// A picture facing the camera, centred on its position. Only the box of the picture that can show anything
    /// is drawn (clouds are mostly clear round the edges): the same pixels, fewer of them blended.
    /// </summary>
    private void DrawBillboard(RL.Camera3D camera, Billboard b, Vector3 eye)
    {
        var tex = b.Texture != null ? _gpu.Texture(b.Texture) : _gpu.White;
        var pos = ToRh(b.Transform.Position);
        var size = new Vector2(b.Width, b.Height) * new Vector2(b.Transform.LossyScale.X, b.Transform.LossyScale.Y);
        var source = b.Texture != null ? _gpu.VisibleBox(b.Texture) : new RL.Rectangle(0, 0, tex.Width, tex.Height);
        if (source.Width <= 0 || source.Height <= 0) return;
        // The part's size, and the whole picture's centre measured from the part's lower left corner.
        var scale = new Vector2(size.X / tex.Width, size.Y / tex.Height);
        var part = new Vector2(source.Width, source.Height) * scale;
        var origin = size / 2 - new Vector2(source.X, tex.Height - source.Y - source.Height) * scale;
        RL.Raylib.DrawBillboardPro(camera, tex, source, pos, camera.Up, part, origin, 0, ToRl(b.Color));
    }

    /// <summary>
    /// A string as a ribbon facing the eye. Its width in pixels is kept between about one and three, so a
    /// far string stays visible and the end at the hand, a hand's breadth from the eye, is not a thick band.
    /// </summary>
    private void DrawLine(LineRenderer l, Vector3 eye, Camera cam)
    {
        if (l.PositionCount < 2) return;
        float pixel = 2f * MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad) / MathF.Max(1, _viewHeight);
        RL.Rlgl.SetTexture(_gpu.White.Id);
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        for (int i = 0; i + 1 < l.PositionCount; i++)
        {
            var a = l.GetPosition(i); var b = l.GetPosition(i + 1);
            if (Vector3.DistanceSquared(a, b) < 1e-10f) continue;
            float ta = i / (float)(l.PositionCount - 1), tb = (i + 1) / (float)(l.PositionCount - 1);
            float wa = OnScreenWidth(Mathf.Lerp(l.StartWidth, l.EndWidth, ta), Vector3.Distance(eye, a) * pixel);
            float wb = OnScreenWidth(Mathf.Lerp(l.StartWidth, l.EndWidth, tb), Vector3.Distance(eye, b) * pixel);
            var ca = Color.Lerp(l.StartColor, l.EndColor, ta); var cb = Color.Lerp(l.StartColor, l.EndColor, tb);
            var dir = b - a;
            var toEye = eye - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toEye);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side) * 0.5f;
            var a0 = ToRh(a - side * wa); var a1 = ToRh(a + side * wa); var b0 = ToRh(b - side * wb); var b1 = ToRh(b + side * wb);
            Vertex(a0, ca); Vertex(b0, cb); Vertex(b1, cb);
            Vertex(a0, ca); Vertex(b1, cb); Vertex(a1, ca);
            // Both windings, so the ribbon shows whichever way it faces.
            Vertex(a0, ca); Vertex(b1, cb); Vertex(b0, cb);
            Vertex(a0, ca); Vertex(a1, ca); Vertex(b1, cb);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private static float OnScreenWidth(float width, float worldPerPixel) =>
        Math.Clamp(width, worldPerPixel * 1.3f, worldPerPixel * 3f);

    private static void Vertex(Vector3 p, Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.TexCoord2f(0.5f, 0.5f);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Capture()
    {
        var path = _screenshotPath!;
        _screenshotPath = null;
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var span = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngWriter.Encode(w, h, span));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _screenshotError = $"cannot write {path}: {e.Message}";
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        _ui.Dispose();
        if (_sceneTarget.Id != 0) RL.Raylib.UnloadRenderTexture(_sceneTarget);
        _gpu.Dispose();
        _fonts.Dispose();
        foreach (var lit in _lit.Values) lit.Dispose();
        RL.Raylib.UnloadShader(_skyShader);
        RL.Raylib.UnloadShader(_farShader);
        RL.Raylib.CloseWindow();
    }
}
