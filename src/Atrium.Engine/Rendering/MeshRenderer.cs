using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering;

/// <summary>Draws the object's mesh with one shared material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = Array.Empty<Material?>();
    private StaticBatch? _batch;

    /// <summary>Shared materials, one per sub-mesh; an empty slot leaves that sub-mesh undrawn.</summary>
    public Material?[] Materials
    {
        get => _materials;
        set => _materials = value ?? Array.Empty<Material?>();
    }

    /// <summary>The first material.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>The static batch that draws this renderer's mesh instead; null when it draws itself.</summary>
    public StaticBatch? Batch
    {
        get => _batch;
        internal set
        {
            if (_batch == value) return;
            _batch = value;
            if (SceneObjectOrNull is { } owner) owner.Scene.ActivityVersion++;
        }
    }

    /// <summary>
    /// How much of the light baked into its mesh it shows (0 to 1; 1 by default), times the
    /// scene's share: 0 lights it by the lights alone (a floor opened to the sky).
    /// </summary>
    public float BakedLightShare { get; set; } = 1f;

    public bool IsBatched => Batch is { IsDestroyed: false };

    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The mesh bounds in world space; empty at the object's position without a mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(SceneObject.Position, default);
            return mesh.Bounds.Transform(SceneObject.LocalToWorld);
        }
    }
}
