using System.Globalization;
using Atrium.BuildingModel;

namespace Atrium.Models;

/// <summary>
/// The models of one building description, each file read once, all of them before anything
/// is built: a model that cannot be used refuses the description with the field that asked for it.
/// </summary>
public sealed class ModelLibrary
{
    /// <summary>Triangles of every placement of a model together (a piece in a plan counts on each floor that has the plan).</summary>
    public const long MaxPlacedTriangles = 1_000_000;

    private readonly Dictionary<string, ImportedModel> _models;

    private ModelLibrary(Dictionary<string, ImportedModel> models, IReadOnlyCollection<string> files)
    {
        _models = models;
        Files = files;
    }

    public ImportedModel this[ModelReference reference] => _models[reference.FullPath];

    /// <summary>The real paths of every file read: the models with their buffers and pictures.</summary>
    public IReadOnlyCollection<string> Files { get; }

    public static ModelLibrary Load(BuildingDescription description)
    {
        var models = new Dictionary<string, ImportedModel>();
        var files = new HashSet<string>();
        foreach (var reference in description.AllModels)
        {
            if (models.ContainsKey(reference.FullPath)) continue;
            try
            {
                models[reference.FullPath] = GltfModelReader.Read(reference.FullPath, description.Folder, ModelLimits.MaxBytes, out var read);
                files.UnionWith(read);
            }
            catch (ModelFormatException e)
            {
                throw new BuildingFormatException(description.Source, reference.Field, e.Message);
            }
        }
        long placed = 0;
        foreach (var reference in Placements(description))
        {
            placed += models[reference.FullPath].Mesh.TriangleCount;
            if (placed > MaxPlacedTriangles)
                throw new BuildingFormatException(description.Source, reference.Field, string.Create(CultureInfo.InvariantCulture,
                    $"the models placed come to more than {MaxPlacedTriangles:N0} triangles together, each placement counted"));
        }
        return new ModelLibrary(models, files);
    }

    private static IEnumerable<ModelReference> Placements(BuildingDescription d) =>
        Enumerable.Range(0, d.Floors.Count).SelectMany(d.ApartmentsOn).SelectMany(a => a.Plan.Furniture)
            .Select(f => f.Model).OfType<ModelReference>().Concat(d.Models.Select(m => m.Model));
}
