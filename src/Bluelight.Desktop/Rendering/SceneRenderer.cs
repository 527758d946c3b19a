using System.Diagnostics;
using System.Numerics;
using Bluelight.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Bluelight.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D world with raylib: sky, opaque meshes near to far, sprites, particles, transparent
/// meshes far to near, then world text. What is drawn comes from the engine's <see cref="RenderCollector"/>;
/// this class only uploads and issues draws. Call <see cref="Load"/> once the window exists.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Comparison<RenderItem> NearToFar = static (a, b) => a.SqrDistance.CompareTo(b.SqrDistance);

    private readonly RenderCollector _collector = new();
    private readonly RenderQueue _queue = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly EffectDrawer _effects = new();
    private readonly Stopwatch _watch = new();
    private WorldShader? _full;
    private WorldShader? _cheap;
    private WorldShader? _cheapPlain;
    private WorldShader? _water;
    private bool _loaded;
    private readonly MeshDrawer _drawer = new();

    /// <summary>Draw every material with the cheap shader (lowest tier or when the full one failed to build).</summary>
    public bool ForceCheapShader { get; set; }

    /// <summary>
    /// Draws the static scenery with the cheap shader while vehicles keep the lit one: on a software
    /// rasteriser the scenery's pixels are most of the frame.
    /// </summary>
    public bool CheapStaticWorld { get; set; }

    private RenderTexture2D _target;

    public int DrawCalls { get; private set; }

    /// <summary>Vertices and triangles the last frame's 3D view sent (a software renderer transforms each on the calling thread).</summary>
    public int VerticesDrawn { get; private set; }

    public int TrianglesDrawn { get; private set; }

    /// <summary>CPU time of the last <see cref="Draw"/>, milliseconds (the GPU may still be busy).</summary>
    public double LastDrawMs { get; private set; }

    public RenderQueue LastQueue => _queue;

    public string? LoadError { get; private set; }

    public void Load(string assetsDir)
    {
        _full = new WorldShader(ShaderSources.FullVertex, ShaderSources.FullFragment);
        _cheap = new WorldShader(ShaderSources.CheapVertex, ShaderSources.CheapFragment);
        _cheapPlain = new WorldShader(ShaderSources.CheapPlainVertex, ShaderSources.CheapPlainFragment);
        _water = new WorldShader(WaterShaderSources.Vertex, WaterShaderSources.Fragment);
        if (!_full.IsValid)
        {
            LoadError = "The full world shader did not compile; using the cheap one.";
            ForceCheapShader = true;
        }

        if (!_cheap.IsValid)
        {
            LoadError = "The world shaders did not compile; drawing unlit.";
        }

        _effects.Load(assetsDir);
        _loaded = true;
    }

    /// <summary>
    /// Share of the window's resolution the 3D view is drawn at (1 = full). Below 1 the view goes through an
    /// off-screen target that is stretched over the window, so a software rasteriser fills fewer pixels; the
    /// interface is still drawn at full resolution on top.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// The lowest tier's stand-in factor: its view is drawn at 0.75 scale (a cell looks 1.33 times smaller), and a
    /// little more is taken on top, as a far car's vertices cost that tier's frame more than a pixel of detail.
    /// </summary>
    public const float LowestTierLodScale = 1.6f;

    /// <summary>Distance factor for picking stand-ins (see <see cref="RenderCollector.LodDistanceScale"/>).</summary>
    public float LodDistanceScale
    {
        get => _collector.LodDistanceScale;
        set => _collector.LodDistanceScale = value;
    }

    /// <summary>True while a view drawn ahead by <see cref="DrawAhead"/> waits for <see cref="Draw"/> to show it.</summary>
    public bool ViewDrawnAhead { get; private set; }

    /// <summary>
    /// Draws the main camera's view into the off-screen target now, to be shown by the next <see cref="Draw"/>.
    /// A software rasteriser fills the target on its own threads once flushed, so the work done
    /// between the two (the simulation) runs while it fills instead of before it; the view shown is then the
    /// one of a frame before. Does nothing at full resolution (no target to fill apart).
    /// </summary>
    public void DrawAhead(Bluelight.Engine.Scene.Scene scene, int width, int height)
    {
        ViewDrawnAhead = false;
        if (RenderScale >= 0.999f || width <= 0 || height <= 0)
        {
            return;
        }

        DrawIntoTarget(scene, width, height);
        GlFlush.Run();
        ViewDrawnAhead = true;
    }

    /// <summary>Draws the scene's main camera view over the whole window (call between BeginDrawing and the UI).</summary>
    public void Draw(Bluelight.Engine.Scene.Scene scene, int width, int height)
    {
        if (ViewDrawnAhead)
        {
            ViewDrawnAhead = false;
            ShowTarget(width, height);
            return;
        }

        if (RenderScale >= 0.999f || width <= 0 || height <= 0)
        {
            DrawView(scene, width, height);
            return;
        }

        DrawIntoTarget(scene, width, height);
        ShowTarget(width, height);
    }

    private void DrawIntoTarget(Bluelight.Engine.Scene.Scene scene, int width, int height)
    {
        int rw = Math.Max(16, (int)(width * RenderScale));
        int rh = Math.Max(16, (int)(height * RenderScale));
        if (_target.Id == 0 || _target.Texture.Width != rw || _target.Texture.Height != rh)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(rw, rh);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_target);
        DrawView(scene, rw, rh);
        Raylib.EndTextureMode();
    }

    private void ShowTarget(int width, int height)
    {
        int rw = _target.Texture.Width, rh = _target.Texture.Height;

        // Render targets are stored upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void DrawView(Bluelight.Engine.Scene.Scene scene, int width, int height)
    {
        _watch.Restart();
        DrawCalls = 0;
        VerticesDrawn = 0;
        TrianglesDrawn = 0;
        Camera? cam = RenderRegistry.Of(scene).MainCamera;
        if (!_loaded || cam == null || RenderSettings.Of(scene).WorldCovered)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(12, 16, 24, 255));
            LastDrawMs = _watch.Elapsed.TotalMilliseconds;
            return;
        }

        cam.SetPixelSize(width, height);
        RenderSettings settings = RenderSettings.Of(scene);
        _collector.Collect(scene, cam, _queue);
        _queue.Opaque.Sort(NearToFar);
        _meshes.BeginFrame();

        SkyPainter.Paint(cam, settings, _queue, width, height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClipPlane, _queue.DrawDistance);
        Vector3 pos = cam.Transform.Position;
        var rlCam = new Camera3D
        {
            Position = RaylibSpace.Point(pos),
            Target = RaylibSpace.Point(pos + cam.Transform.Forward),
            Up = RaylibSpace.Point(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(rlCam);
        _full?.SetFrame(_queue, settings);
        _cheap?.SetFrame(_queue, settings);
        if (_cheapPlain != null && _cheapPlain.IsValid)
        {
            _cheapPlain.SetFrame(_queue, settings);
        }
        if (_water != null && _water.IsValid)
        {
            // Water moves on the scene's clock, so it stands still while the game is paused.
            _water.SetFrame(_queue, settings);
            _water.SetSkyAndTime(settings, scene.Time.Time);
        }

        DrawItems(_queue.Opaque);
        _effects.DrawSprites(_queue, settings, _textures);
        _effects.DrawParticles(_queue, settings);
        if (_queue.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawItems(_queue.Transparent);
            Rlgl.EnableDepthMask();
        }

        _effects.DrawTexts(_queue, settings);
        Raylib.EndMode3D();
        LastDrawMs = _watch.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        _meshes.Dispose();
        _textures.Dispose();
        _effects.Dispose();
        _full?.Dispose();
        _cheap?.Dispose();
        _cheapPlain?.Dispose();
        _water?.Dispose();
        _loaded = false;
    }

    // Untextured materials skip the texture read and its coordinates.
    private WorldShader? CheapFor(EngineMaterial m) => m.Texture == null && _cheapPlain != null && _cheapPlain.IsValid ? _cheapPlain : _cheap;

    private void DrawItems(List<RenderItem> items)
    {
        EngineMaterial? last = null;
        WorldShader? lastShader = null;
        _drawer.Begin();
        bool culling = true;
        for (int i = 0; i < items.Count; i++)
        {
            RenderItem it = items[i];
            bool cheap = ForceCheapShader || it.Material.Shader == ShaderKind.Cheap || (CheapStaticWorld && it.IsStatic);
            WorldShader? shader = it.Material.Water && _water != null && _water.IsValid ? _water : cheap ? CheapFor(it.Material) : _full;
            if (shader == null || !shader.IsValid)
            {
                shader = _cheap != null && _cheap.IsValid ? _cheap : null;
            }

            if (shader == null)
            {
                continue;
            }

            if (!ReferenceEquals(it.Material, last) || shader != lastShader)
            {
                Texture2D texture = _textures.Get(it.Material.Texture);
                shader.SetMaterial(it.Material, texture);
                _drawer.Use(shader.Shader, texture.Id, WorldShader.ToRl(it.Material.AlbedoColor));
                last = it.Material;
                lastShader = shader;
            }

            bool wantCulling = !it.Material.DoubleSided;
            if (wantCulling != culling)
            {
                if (wantCulling)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }

                culling = wantCulling;
            }

            Matrix4x4 model = RaylibSpace.ModelMatrix(it.World);
            List<RlMesh> parts = _meshes.Get(it.Mesh);
            for (int p = 0; p < parts.Count; p++)
            {
                RlMesh part = parts[p];
                _drawer.Draw(part, model);
                DrawCalls++;
                VerticesDrawn += part.VertexCount;
                TrianglesDrawn += part.TriangleCount;
            }
        }

        _drawer.End();
        if (!culling)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }
}
