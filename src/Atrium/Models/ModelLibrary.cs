using Atrium.BuildingModel;

namespace Atrium.Models;

/// <summary>
/// The models of one building description, each file read once, all of them before anything
/// is built: a model that cannot be used refuses the description with the field that asked for it.
/// </summary>
public sealed class ModelLibrary
{
    /// <summary>A model is refused above this size (a .glb, or a .gltf with its buffers and pictures together).</summary>
    public const long MaxModelBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, ImportedModel> _models;

    private ModelLibrary(Dictionary<string, ImportedModel> models) => _models = models;

    public ImportedModel this[ModelReference reference] => _models[reference.FullPath];

    public static ModelLibrary Load(BuildingDescription description)
    {
        var models = new Dictionary<string, ImportedModel>();
        foreach (var reference in description.AllModels)
        {
            if (models.ContainsKey(reference.FullPath)) continue;
            try
            {
                models[reference.FullPath] = GltfModelReader.Read(reference.FullPath, description.Folder, MaxModelBytes);
            }
            catch (ModelFormatException e)
            {
                throw new BuildingFormatException(description.Source, reference.Field, e.Message);
            }
        }
        return new ModelLibrary(models);
    }
}
