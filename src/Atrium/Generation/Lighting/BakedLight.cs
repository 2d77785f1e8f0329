using Atrium.Engine.Core;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Puts the building's baked meshes in place when its scene starts, waiting for the bake if it
/// is not done: the bake runs while the rest of the scene is assembled, and the meshes are in
/// place before the first frame combines and draws them.
/// </summary>
public sealed class BakedLight : Component
{
    internal BuildingLight.Baking? Baking { get; set; }

    protected override void OnCreated() => Apply();

    /// <summary>Waits for the bake and puts its meshes in place (once).</summary>
    public void Apply()
    {
        var baking = Baking;
        Baking = null;
        baking?.Wait();
    }
}
