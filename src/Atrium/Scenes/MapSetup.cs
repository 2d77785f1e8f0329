using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The map view's scripts on the map camera's object: the pan and zoom of the orthographic
/// camera, kept over the site, and the jump to a street with its highlight of the streets.
/// </summary>
public sealed class MapSetup
{
    /// <summary>The closest zoom: half the visible height, in metres.</summary>
    public const float ClosestSize = 8f;

    /// <summary>The farthest zoom, as a share of the starting framing.</summary>
    public const float FarthestPerFraming = 1.5f;

    private static readonly Color HighlightColor = new(1f, 0.78f, 0.2f, 0.55f);

    // The highlight floats just over the pavements, so that it never fights with them for depth.
    private const float HighlightLift = 0.06f;

    private MapSetup(ViewsSetup views, GeneratedBuilding building, SceneInterface registry)
    {
        var map = views.MapObject;
        float framing = views.MapCamera.OrthographicSize;
        var site = building.Description.Site;

        Controls = map.AddComponent<CameraOrthographicUniversal>();
        // Dragging with the left button (one finger on a phone) pans; the wheel or a pinch zooms.
        Controls.allowCameraMove = true;
        Controls.movementMouseButton = CameraOrthographicUniversal.MouseButton.Left;
        Controls.moveCameraWithOneFinger = true;
        Controls.minSize = ClosestSize;
        Controls.maxSize = framing * FarthestPerFraming;
        Controls.ortographicSize = framing;
        // The middle of the picture stays over the site.
        Controls.orthographicSizeLimit = new Vector2(site.Width / 2f, site.Depth / 2f);

        Highlight = BuildHighlight(map.Scene, building.Streets);
        Legend = MapLegendPanel.Build(map, views.MapCamera);

        Jump = map.AddComponent<GotoStreet>();
        Jump.sceneInterface = registry;
        Jump.spawnableObjectsLayer = LayerMask.GetMask(SiteLayers.Street);
        Jump.spawnableHighlightObject = Highlight;
        Jump.backButton = views.BackButton.SceneObject;
        // A viewer put on a street looks at the building.
        var d = building.Description;
        Jump.faceTowards = new Vector3(d.Position.X + d.Width / 2f, d.Floors[0].Elevation + 1.5f, d.Position.Y + d.Depth / 2f);
    }

    public CameraOrthographicUniversal Controls { get; }
    public GotoStreet Jump { get; }

    /// <summary>The north arrow and the scale bar in the map's corner.</summary>
    public MapLegend Legend { get; }

    /// <summary>The streets and pavements drawn over in a light colour while the map is shown.</summary>
    public SceneObject Highlight { get; }

    /// <summary>Adds the map's scripts once the registry exists.</summary>
    public static MapSetup Build(ViewsSetup views, GeneratedBuilding building, SceneInterface registry) => new(views, building, registry);

    private static SceneObject BuildHighlight(Scene scene, IReadOnlyList<SceneObject> streets)
    {
        var root = scene.CreateObject("StreetHighlight");
        var material = new Material("Street highlight", HighlightColor) { Unlit = true, Transparent = true };
        foreach (var piece in streets)
        {
            var box = piece.GetComponent<BoxCollider>()!;
            var mark = scene.CreateObject(piece.Name + " highlight", root);
            mark.Position = piece.Position + new Vector3(0f, box.Size.Y / 2f + HighlightLift, 0f);
            mark.Rotation = piece.Rotation;
            var mesh = new MeshBuilder();
            mesh.AddBox(Vector3.Zero, new Vector3(box.Size.X, 0.001f, box.Size.Z), faces: BoxFaces.Top);
            mark.AddComponent<MeshFilter>().Mesh = mesh.ToMesh(mark.Name);
            mark.AddComponent<MeshRenderer>().Material = material;
        }
        root.SetActive(false);
        return root;
    }
}
