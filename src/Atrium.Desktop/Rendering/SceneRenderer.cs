using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;
using Raylib_cs;
using EngineColor = Atrium.Engine.Rendering.Color;
using EngineMaterial = Atrium.Engine.Rendering.Material;
using EngineMesh = Atrium.Engine.Rendering.Mesh;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// Draws a scene's cameras in depth order: opaque meshes, then transparent ones back to front,
/// then particles. The engine's projection already yields OpenGL clip space (its camera space
/// is left-handed like OpenGL's window space), so the conversion of the left-handed world is
/// here alone: matrices are transposed for the library, and since front faces run clockwise
/// on screen, the faces OpenGL calls front are the ones culled.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Opaque triangles submitted between flushes. A software rasterizer prepares triangles on
    /// this thread and shades pixels on its workers only once commands are flushed; flushing
    /// in slices lets the workers shade one slice while the next is prepared (measured: the
    /// whole building's frame from ~16 to ~12 ms). Without slices the overlap is lost; 1,500
    /// and 6,000 measured the same as this.
    /// </summary>
    public const int FlushTriangles = 3000;

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<(EngineMesh, GpuMeshCache.CellBinding?)> _drawn = new();
    private readonly CellVisibility _visibility = new();
    private readonly List<CellSpaces> _cellSpaces = new();
    private CellSpaces? _cells;
    private Matrix4x4[] _worldToSpace = Array.Empty<Matrix4x4>();
    private readonly List<Light> _lights = new();
    // Kept between frames so the per-frame lookups allocate nothing.
    private readonly List<StaticBatch> _batches = new();
    // The active renderers that draw themselves, found again only when the scene's activity changed.
    private readonly List<MeshRenderer> _renderers = new();
    private Scene? _renderersScene;
    private int _renderersActivity;
    private readonly List<Light> _sceneLights = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<Camera> _cameras = new();
    private EngineMaterial? _currentMaterial;
    private Vector3 _eye;
    private Vector3 _towardViewer;
    private bool _orthographic;
    private int[] _rangeFirsts = new int[8];
    private int[] _rangeCounts = new int[8];
    private int[] _indexCounts = new int[8];
    private nint[] _byteOffsets = new nint[8];

    /// <param name="Fogged">Whether part of it lies where the fog has begun.</param>
    private readonly record struct DrawItem(MeshRenderer Renderer, EngineMesh Mesh, int SubMesh, EngineMaterial Material, Matrix4x4 World, float Distance, float Extent,
        bool Fogged);

    public GpuMeshCache Meshes => _meshes;

    /// <summary>
    /// Whether triangles turned away from the camera are left out before they are submitted
    /// (see <see cref="FacingGroups"/>); the picture is the same either way.
    /// </summary>
    public bool FacingCulling { get; set; } = true;

    /// <summary>
    /// Whether what lies in the rooms of a building that a camera cannot see into (see
    /// <see cref="CellVisibility"/>) is left out before it is submitted; the picture is the same
    /// either way. Off, the triangles are still sorted by the rooms they lie in, in the same order.
    /// </summary>
    public bool Occlusion { get; set; } = true;

    /// <summary>Whether the 3D picture's edges are smoothed (see <see cref="EdgeSmoothing"/>).</summary>
    public bool AntiAliasing { get; set; } = true;

    // Made with the renderer, while the window opens, rather than in the first frame.
    private readonly EdgeSmoothing _smoothing = new();

    /// <summary>The pictures of the world-space canvases, drawn by every camera as signs in the scene.</summary>
    public WorldCanvasPainter? Signs { get; set; }

    /// <summary>Draws every enabled camera of the scene into the current frame.</summary>
    public void Draw(Scene scene, RenderStats stats, int screenWidth, int screenHeight)
    {
        _meshes.BeginFrame();
        _textures.BeginFrame();
        scene.FindComponents(_batches);
        foreach (var batch in _batches) batch.Refresh();
        var renderers = _renderers;
        if (_renderersScene != scene || _renderersActivity != scene.ActivityVersion)
        {
            _renderersScene = scene;
            _renderersActivity = scene.ActivityVersion;
            scene.FindComponents(renderers);
            renderers.RemoveAll(r => r.IsBatched);
        }
        _lights.Clear();
        scene.FindComponents(_sceneLights);
        foreach (var light in _sceneLights)
            if (light.IsActiveAndEnabled && light.Intensity > 0f) _lights.Add(light);
        var emitters = _emitters;
        scene.FindComponents(emitters);
        scene.FindComponents(_cellSpaces);
        _cells = _cellSpaces.Count > 0 ? _cellSpaces[0] : null;

        var cameras = _cameras;
        Camera.InDrawOrder(scene, cameras);
        if (cameras.Count == 0) Raylib.ClearBackground(RaylibColors.ToRaylib(scene.RenderSettings.SkyColor));
        var smoothing = AntiAliasing && cameras.Count > 0 ? _smoothing : null;
        stats.AntiAliasing = smoothing != null ? EdgeSmoothing.Method : "none";
        smoothing?.Begin(screenWidth, screenHeight);
        foreach (var camera in cameras)
            DrawCamera(scene, camera, renderers, emitters, stats, screenWidth, screenHeight);
        smoothing?.End();
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    private void DrawCamera(Scene scene, Camera camera, List<MeshRenderer> renderers, List<ParticleEmitter> emitters,
        RenderStats stats, int screenWidth, int screenHeight)
    {
        var r = camera.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        int w = (int)MathF.Round(r.XMax) - x, h = (int)MathF.Round(r.YMax) - y;
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        var cameraPosition = camera.SceneObject.Position;
        SetEye(camera);
        CollectDraws(camera, renderers, viewProjection, cameraPosition);
        SeeIntoCells(camera, viewProjection);
        _drawn.Clear();
        foreach (var item in _opaque) _drawn.Add((item.Mesh, BindingIfStale(item)));
        foreach (var item in _transparent) _drawn.Add((item.Mesh, BindingIfStale(item)));
        _meshes.Prepare(_drawn);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrices.ToRaylib(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        _shader.Begin();
        _shader.SetScene(scene.RenderSettings, _lights, camera);
        _currentMaterial = null;
        int sinceFlush = 0;
        foreach (var item in _opaque)
        {
            int before = stats.Triangles;
            DrawItemMeshes(item, viewProjection, stats);
            sinceFlush += stats.Triangles - before;
            if (sinceFlush < FlushTriangles) continue;
            GlDirect.Flush();
            sinceFlush = 0;
        }
        if (_transparent.Count > 0) Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawItemMeshes(item, viewProjection, stats);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        LitShader.End();

        if (_transparent.Count > 0 || emitters.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            var right = camera.SceneObject.Right;
            var up = camera.SceneObject.Up;
            foreach (var emitter in emitters)
            {
                if (!emitter.IsActiveAndEnabled || !camera.DrawsLayer(emitter.SceneObject.Layer)) continue;
                if (ParticleDrawer.Draw(emitter, right, up))
                {
                    Rlgl.DrawRenderBatchActive();
                    stats.CountDraw(emitter.Particles.Count * 2);
                }
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        if (Signs != null)
        {
            // Signs are labels over the scene: seen from both sides, never hidden by what stands in front.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            int signs = Signs.DrawSigns(camera);
            for (int i = 0; i < signs; i++) stats.CountDraw(2);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Works out which cells the camera can see into, and where the cell spaces are now.</summary>
    private void SeeIntoCells(Camera camera, Matrix4x4 viewProjection)
    {
        if (_cells == null || !Occlusion) return;
        _visibility.Compute(_cells, camera, viewProjection);
        var spaces = _cells.Spaces;
        if (_worldToSpace.Length != spaces.Count) _worldToSpace = new Matrix4x4[spaces.Count];
        for (int s = 0; s < spaces.Count; s++) _worldToSpace[s] = spaces[s].Frame.WorldToLocal;
    }

    /// <summary>
    /// For a mesh about to be uploaded, the cell space its triangles are to be sorted by: the one
    /// whose interior holds most of it as it stands now.
    /// </summary>
    private GpuMeshCache.CellBinding? BindingIfStale(DrawItem item)
    {
        if (_cells == null || !_meshes.IsStale(item.Mesh)) return null;
        var bounds = item.Mesh.Bounds.Transform(item.World);
        GpuMeshCache.CellBinding? best = null;
        float most = 0f;
        var spaces = _cells.Spaces;
        for (int s = 0; s < spaces.Count; s++)
        {
            var interior = spaces[s].Interior.Transform(spaces[s].Frame.LocalToWorld);
            var overlap = Vector3.Max(Vector3.Zero, Vector3.Min(bounds.Max, interior.Max) - Vector3.Max(bounds.Min, interior.Min));
            float volume = overlap.X * overlap.Y * overlap.Z;
            if (volume <= most) continue;
            most = volume;
            best = new GpuMeshCache.CellBinding(spaces[s], s, item.World * spaces[s].Frame.WorldToLocal,
                item.Renderer.Materials.Select(m => m?.IsTransparent ?? false).ToArray());
        }
        return best;
    }

    /// <summary>The cells (by bit) whose triangles of the item's mesh are drawn: all unless it stands in its cell space as when it was sorted.</summary>
    private ulong VisibleCells(DrawItem item, GpuMeshCache.CellBinding? binding)
    {
        if (_cells == null || !Occlusion || binding == null || !_visibility.Hides || binding.SpaceIndex >= _worldToSpace.Length
            || !ReferenceEquals(_cells.Spaces[binding.SpaceIndex], binding.Space))
            return ulong.MaxValue;
        var now = item.World * _worldToSpace[binding.SpaceIndex];
        return Vectors.SamePlacement(now, binding.MeshToSpace) ? _visibility.VisibleIn(binding.SpaceIndex) : ulong.MaxValue;
    }

    private static bool AllHidden(IReadOnlyList<GpuMeshCache.Part> parts, ulong cells)
    {
        for (int p = 0; p < parts.Count; p++)
            if (parts[p].Cells == 0 || (parts[p].Cells & cells) != 0) return false;
        return true;
    }


    private void SetEye(Camera camera)
    {
        var o = camera.SceneObject;
        _eye = o.Position;
        _towardViewer = -o.Forward;
        _orthographic = camera.Orthographic;
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.EffectiveBackground;
            Rlgl.ClearColor(RaylibColors.ToByte(c.R), RaylibColors.ToByte(c.G), RaylibColors.ToByte(c.B), 255);
            GlDirect.ClearAll();
        }
        else
        {
            GlDirect.ClearDepth();
        }
        Rlgl.DisableScissorTest();
    }

    private void CollectDraws(Camera camera, List<MeshRenderer> renderers, Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        _opaque.Clear();
        _transparent.Clear();
        var settings = camera.SceneObject.Scene.RenderSettings;
        bool fog = settings.FogEnabled;
        float fogStart = MathF.Min(settings.FogStart, settings.FogEnd);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.IsBatched) continue;
            if (!camera.DrawsLayer(renderer.SceneObject.Layer)) continue;
            var filter = renderer.SceneObject.GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var world = renderer.SceneObject.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            if (IsOutside(bounds, viewProjection)) continue;
            mesh = filter!.MeshAt(DetailDistance(camera, bounds, cameraPosition));
            if (mesh == null || mesh.VertexCount == 0) continue;
            float distance = Vector3.Distance(bounds.Center, cameraPosition);
            float extent = bounds.Size.Length();
            bool fogged = fog && FarthestCorner(bounds, cameraPosition) > fogStart;
            var materials = renderer.Materials;
            for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
            {
                var material = materials[s];
                if (material == null) continue;
                var item = new DrawItem(renderer, mesh, s, material, world, distance, extent, fogged);
                (material.IsTransparent ? _transparent : _opaque).Add(item);
            }
        }
        // Large before small, near before far among equals: the streets and the hills come first
        // and go to the pixel workers in the first flushed slice, so they are shaded while this
        // thread still prepares the building's many small triangles (drawn last, ~1 ms a frame
        // more at 1280x720). A floor's walls and slabs also come before its furniture, whose
        // hidden pixels then fail the depth test before shading. Ground goes after everything
        // standing on it, smaller first (the site's grass before the fields it lies on): shading
        // the grass under the streets and the fields under the grass took a fifth of the frame at
        // 1920x1080 on four rasterizer threads. A material switch costs little next to the
        // matrices set for every draw, so materials are not grouped.
        _opaque.Sort((a, b) =>
        {
            bool ga = a.Material.Ground, gb = b.Material.Ground;
            if (ga != gb) return ga ? 1 : -1;
            int e = ga ? a.Extent.CompareTo(b.Extent) : b.Extent.CompareTo(a.Extent);
            return e != 0 ? e : a.Distance.CompareTo(b.Distance);
        });
        // Back to front, so glass behind glass blends in the right order.
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>
    /// How far a mesh is for choosing its detail: from the nearest point of its bounds, or for an
    /// orthographic camera, which shows things the same size wherever it stands (the plan's, 800 m
    /// up), from where a perspective camera of its field of view shows them that size.
    /// </summary>
    private static float DetailDistance(Camera camera, Bounds bounds, Vector3 from) => camera.Orthographic
        ? camera.OrthographicSize / MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2f)
        : NearestPoint(bounds, from);

    private static float NearestPoint(Bounds bounds, Vector3 from) => Vector3.Distance(Vector3.Clamp(from, bounds.Min, bounds.Max), from);

    private static float FarthestCorner(Bounds bounds, Vector3 from)
    {
        var far = Vector3.Max(Vector3.Abs(bounds.Min - from), Vector3.Abs(bounds.Max - from));
        return far.Length();
    }

    /// <summary>Whether a box lies wholly outside one plane of the view volume (clip-space test).</summary>
    private static bool IsOutside(Bounds bounds, Matrix4x4 viewProjection)
    {
        Span<Vector4> corners = stackalloc Vector4[8];
        var lo = bounds.Min;
        var hi = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            corners[i] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        }
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOut = true;
            for (int i = 0; i < 8 && allOut; i++)
            {
                var c = corners[i];
                float d = plane switch
                {
                    0 => c.W + c.X,
                    1 => c.W - c.X,
                    2 => c.W + c.Y,
                    3 => c.W - c.Y,
                    4 => c.W + c.Z,
                    _ => c.W - c.Z,
                };
                allOut = d < 0f;
            }
            if (allOut) return true;
        }
        return false;
    }

    private unsafe void DrawItemMeshes(DrawItem item, Matrix4x4 viewProjection, RenderStats stats)
    {
        var parts = _meshes.Get(item.Mesh, item.SubMesh, BindingIfStale(item));
        if (parts.Count == 0) return;
        ulong cells = VisibleCells(item, parts[0].Binding);
        if (AllHidden(parts, cells)) return;
        if (!ReferenceEquals(item.Material, _currentMaterial))
        {
            _currentMaterial = item.Material;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Get(item.Material.Texture).Id);
        }
        // Straight to the vertex arrays: the library's mesh call redoes shader, material and
        // matrix set-up for every draw, which halves the rate of many small meshes.
        _shader.Prepare(item.Material, item.World, viewProjection, item.Fogged, item.Renderer.BakedLightShare);
        float determinant = item.World.GetDeterminant();
        var viewer = Vector3.Zero;
        bool cull = FacingCulling && determinant > 0f && LocalViewer(item.World, out viewer);
        // A mirroring matrix turns the winding round, so the other side is the back.
        bool mirrored = determinant < 0f;
        if (mirrored) Rlgl.SetCullFace(1);
        // By index: a foreach over the interface would allocate an enumerator for every draw.
        for (int p = 0; p < parts.Count; p++) DrawRanges(parts[p], cull, viewer, cells, stats);
        if (mirrored) Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// The triangles of a part that lie in the given cells (or in none) and, when culling, may
    /// face the viewer (in the part's space), in one call.
    /// </summary>
    private void DrawRanges(GpuMeshCache.Part part, bool cull, Vector3 viewer, ulong cells, RenderStats stats)
    {
        if (part.Cells != 0 && (part.Cells & cells) == 0) return;
        var facing = part.Facing;
        EnsureRanges(facing.MaxRanges);
        int ranges = !cull ? facing.AllRanges(cells, _rangeFirsts, _rangeCounts)
            : _orthographic ? facing.FrontRangesFromDirection(viewer, cells, _rangeFirsts, _rangeCounts)
            : facing.FrontRangesFromPoint(viewer, cells, _rangeFirsts, _rangeCounts);
        if (ranges == 0 || !Rlgl.EnableVertexArray(part.Mesh.VaoId)) return;
        int submitted = 0;
        for (int i = 0; i < ranges; i++)
        {
            _indexCounts[i] = _rangeCounts[i] * 3;
            _byteOffsets[i] = _rangeFirsts[i] * 3 * sizeof(ushort);
            submitted += _rangeCounts[i];
        }
        GlDirect.MultiDrawTriangles(_indexCounts.AsSpan(0, ranges), _byteOffsets.AsSpan(0, ranges));
        stats.CountDraw(submitted);
    }

    /// <summary>
    /// The camera in the mesh's own space: its position, or for orthographic cameras the
    /// direction towards it. False when the transform cannot be inverted; the caller draws
    /// every face then, as it does for mirrored and flattened meshes.
    /// </summary>
    private bool LocalViewer(Matrix4x4 world, out Vector3 viewer)
    {
        viewer = default;
        if (!Matrix4x4.Invert(world, out var worldToLocal)) return false;
        viewer = _orthographic ? Vector3.TransformNormal(_towardViewer, worldToLocal) : Vector3.Transform(_eye, worldToLocal);
        return float.IsFinite(viewer.X) && float.IsFinite(viewer.Y) && float.IsFinite(viewer.Z);
    }

    private void EnsureRanges(int count)
    {
        if (_rangeFirsts.Length >= count) return;
        int size = Math.Max(count, _rangeFirsts.Length * 2);
        _rangeFirsts = new int[size];
        _rangeCounts = new int[size];
        _indexCounts = new int[size];
        _byteOffsets = new nint[size];
    }

    public void Dispose()
    {
        _smoothing.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
