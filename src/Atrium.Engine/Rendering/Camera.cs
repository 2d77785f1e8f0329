using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;

namespace Atrium.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's pose: +z of the object is the viewing direction,
/// +y its up. Matrices follow the world's left-handed convention (row vectors, clip z from
/// −1 at the near plane to 1 at the far plane); the renderer alone converts them for the GPU.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees: 60 by default, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Parallel projection instead of perspective; off by default.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in metres when orthographic: 5 by default, at least 0.1 mm.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(value, 1e-4f);
    }

    /// <summary>
    /// Distance of the near clipping plane along the view, in metres: 0.3 by default. It must lie
    /// below <see cref="FarClip"/> (and above 0 for a perspective camera), or the projection is
    /// degenerate; nothing checks it, since the two are set one after the other.
    /// </summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane along the view, in metres: 1000 by default.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth, 0 by default; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer): all of them by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Colour a solid-colour clear fills with; null uses the scene's sky colour.</summary>
    public Color? BackgroundColor { get; set; }

    public Color EffectiveBackground => BackgroundColor ?? Scene.RenderSettings.SkyColor;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Normalized part of the screen this camera draws into (0..1, from the bottom-left).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Whether this camera also renders a depth texture (kept for scenes that ask for it).</summary>
    public bool DepthTextureMode { get; set; }

    /// <summary>
    /// How much brighter than the scene's light this camera shows things (default 1): a camera
    /// in the rooms opens up to their light as a photograph of an interior does.
    /// </summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Whether light baked into meshes is shown (default true); off, everything is lit by the lights alone, evenly (a plan).</summary>
    public bool ShowsBakedLight { get; set; } = true;

    /// <summary>The screen size the camera uses when its scene has no runner yet.</summary>
    public static Vector2 FallbackScreenSize => new(1280, 720);

    /// <summary>The screen in pixels, at least 1 × 1.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var screen = RunnerOrNull?.Screen;
            return screen != null ? new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height)) : FallbackScreenSize;
        }
    }

    /// <summary>The viewport in pixels from the bottom-left corner.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = ScreenSize;
            var v = Viewport;
            float x0 = Math.Clamp(v.X, 0f, 1f), y0 = Math.Clamp(v.Y, 0f, 1f);
            float x1 = Math.Clamp(v.XMax, 0f, 1f), y1 = Math.Clamp(v.YMax, 0f, 1f);
            return new Rect(x0 * s.X, y0 * s.Y, MathF.Max(0, x1 - x0) * s.X, MathF.Max(0, y1 - y0) * s.Y);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 && r.Width > 0 ? r.Width / r.Height : 1f;
        }
    }

    public bool DrawsLayer(int layer) => LayerMask.Contains(CullingMask, layer);

    /// <summary>The enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? FindMain(Scene scene)
    {
        foreach (var c in scene.FindComponents<Camera>())
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) return c;
        return null;
    }

    /// <summary>Enabled cameras of active objects in drawing order.</summary>
    public static List<Camera> InDrawOrder(Scene scene)
    {
        var list = new List<Camera>();
        InDrawOrder(scene, list);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first), for a lookup made every frame.</summary>
    public static void InDrawOrder(Scene scene, List<Camera> into)
    {
        scene.FindComponents(into);
        into.RemoveAll(c => !c.IsActiveAndEnabled);
        // Insertion sort is stable: equal depths keep creation order; there are few cameras.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int at = i;
            while (at > 0 && into[at - 1].Depth.CompareTo(c.Depth) > 0)
            {
                into[at] = into[at - 1];
                at--;
            }
            into[at] = c;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var o = SceneObject;
            var camToWorld = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space: x, y in −1..1 across the viewport, z −1 at near, 1 at far, w = z for perspective.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            float a = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>Screen pixels (from the bottom-left) and z = distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        var r = PixelRect;
        return new Vector3(r.X + (ndc.X + 1f) * 0.5f * r.Width, r.Y + (ndc.Y + 1f) * 0.5f * r.Height, view.Z);
    }

    /// <summary>The world point at screen pixels (x, y) and distance z along the forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var camPoint = ScreenToCameraSpace(new Vector2(screen.X, screen.Y), screen.Z);
        var o = SceneObject;
        return o.Position + Vector3.Transform(camPoint, o.Rotation);
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 pixelsFromBottomLeft)
    {
        var o = SceneObject;
        var nearPoint = ScreenToCameraSpace(pixelsFromBottomLeft, NearClip);
        var origin = o.Position + Vector3.Transform(nearPoint, o.Rotation);
        var dirCam = Orthographic ? Vector3.UnitZ : nearPoint;
        return new Ray(origin, Vector3.Transform(dirCam, o.Rotation));
    }

    private Vector3 ScreenToCameraSpace(Vector2 pixel, float depth)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (pixel.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (pixel.Y - r.Y) / r.Height * 2f - 1f : 0f;
        float halfH = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
        float halfW = halfH * Aspect;
        return new Vector3(nx * halfW, ny * halfH, depth);
    }
}
