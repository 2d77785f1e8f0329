using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

public class SiteGroundTests
{
    [Theory]
    [InlineData("BlockA")]
    [InlineData("BlockB")]
    public void Grass_reaches_under_every_hill_so_none_floats_over_the_sky(string building)
    {
        var scene = BuildingScene.Build(building).Scene;
        var renderers = scene.FindComponents<MeshRenderer>();
        var grass = renderers.Where(r => r.Material?.Name == "Grass").Select(r => r.WorldBounds).ToList();
        var hills = renderers.Where(r => r.SceneObject.Name == "Hill").Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(hills);

        foreach (var hill in hills)
        {
            bool under = grass.Any(g => g.Min.X <= hill.Min.X && g.Max.X >= hill.Max.X && g.Min.Z <= hill.Min.Z && g.Max.Z >= hill.Max.Z
                && g.Max.Y <= SiteBuilder.GroundTop + 0.01f);
            Assert.True(under, $"no grass under the hill at {hill.Center}");
        }
    }
}
