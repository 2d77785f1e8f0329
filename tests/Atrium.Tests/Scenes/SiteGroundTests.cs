/*
 * Generates a building's site without running it and checks that each hill stands on grass, by
 * comparing the world bounds of the rendered meshes.
 */
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;

namespace Atrium.Tests.Scenes;

public class SiteGroundTests
{
    [Fact]
    public void Grass_reaches_under_every_hill_so_none_floats_over_the_sky()
    {
        var scene = new Scene("Site");
        BuildingGenerator.Generate(scene, new DescriptionBuilder().Build());
        var renderers = scene.FindComponents<MeshRenderer>();
        var grass = renderers.Where(r => r.Material?.Name == "Grass").Select(r => r.WorldBounds).ToList();
        var hills = renderers.Where(r => r.SceneObject.Name == "Hill").Select(r => r.WorldBounds).ToList();
        // Without a hill the loop below would pass without checking anything.
        Assert.NotEmpty(hills);

        foreach (var hill in hills)
        {
            // One patch has to cover the hill's whole footprint in X and Z; two patches that cover
            // it only together do not count. Its top may lie at most 1 cm above the ground level.
            bool under = grass.Any(g => g.Min.X <= hill.Min.X && g.Max.X >= hill.Max.X && g.Min.Z <= hill.Min.Z && g.Max.Z >= hill.Max.Z
                && g.Max.Y <= SiteBuilder.GroundTop + 0.01f);
            Assert.True(under, $"no grass under the hill at {hill.Center}");
        }
    }
}
