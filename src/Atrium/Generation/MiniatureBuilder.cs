using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>
/// A small model of a building from its description, for the chooser: one box per storey with a
/// darker band at each slab, the balconies and the roof, in one mesh of three materials. Its
/// origin is the centre of the footprint at ground level.
/// </summary>
public static class MiniatureBuilder
{
    private static readonly Color FacadeColor = new(0.93f, 0.91f, 0.87f);
    private static readonly Color BandColor = new(0.36f, 0.39f, 0.42f);
    private static readonly Color RoofColor = new(0.45f, 0.44f, 0.42f);
    private const float Band = 0.25f;

    public static SceneObject Build(Scene scene, SceneObject parent, BuildingDescription d)
    {
        var model = scene.CreateObject("Model " + d.Name, parent);
        var b = new MeshBuilder();
        var centre = new Vector3(d.Width / 2, 0, d.Depth / 2);
        for (int i = 0; i < d.Floors.Count; i++)
        {
            float e = d.Floors[i].Elevation, h = d.StoreyHeight(i);
            b.SubMesh = 0;
            b.AddBox(new Vector3(0, e + Band + (h - Band) / 2, 0), new Vector3(d.Width, h - Band, d.Depth));
            b.SubMesh = 1;
            b.AddBox(new Vector3(0, e + Band / 2, 0), new Vector3(d.Width + 0.1f, Band, d.Depth + 0.1f));
            foreach (var balcony in d.ApartmentsOn(i).SelectMany(a => a.Plan.Balconies))
            {
                var f = new FacadeFrame(balcony.Side, d.Width, d.Depth);
                var a = f.At(balcony.Offset - balcony.Width / 2, 0, e - 0.2f) - centre;
                var z = f.At(balcony.Offset + balcony.Width / 2, balcony.Depth, e + 1f) - centre;
                b.AddBox((a + z) / 2, Vector3.Abs(z - a));
            }
        }
        float roof = d.Floors[^1].Elevation + d.TopStoreyHeight;
        b.SubMesh = 2;
        b.AddBox(new Vector3(0, roof + 0.2f, 0), new Vector3(d.Width + 0.3f, 0.4f, d.Depth + 0.3f));

        model.AddComponent<MeshFilter>().Mesh = b.ToMesh("Model of " + d.Name);
        model.AddComponent<MeshRenderer>().Materials = new Material?[]
        {
            new Material("Model facade", FacadeColor), new Material("Model bands", BandColor), new Material("Model roof", RoofColor),
        };
        return model;
    }

    /// <summary>The height of the model's top, for framing it.</summary>
    public static float Height(BuildingDescription d) => d.Floors[^1].Elevation + d.TopStoreyHeight + 0.4f;
}
