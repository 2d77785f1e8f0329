using Atrium.Desktop.Rendering;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Tests.Rendering;

/// <summary>The shader's fog ramp must cover a point as the scene's own fog rule says.</summary>
public sealed class FogRampTests
{
    [Theory]
    [InlineData(90f, 520f)]
    [InlineData(0f, 1f)]
    [InlineData(50f, 50f)]   // no ramp: a step at the end
    [InlineData(60f, 10f)]   // end before start: also a step at the end
    public void The_ramp_gives_the_scene_fog_at_every_distance(float start, float end)
    {
        var settings = new RenderSettings { FogEnabled = true, FogStart = start, FogEnd = end };
        var ramp = LitShader.FogRamp(start, end);
        foreach (float d in new[] { 0f, 5f, 9.999f, 10f, 49.99f, 50f, 50.01f, 60f, 89f, 90f, 91f, 300f, 519f, 520f, 2000f })
        {
            float shader = Math.Clamp((d - ramp.X) * ramp.Y + ramp.Z, 0f, 1f);
            Assert.True(MathF.Abs(shader - settings.FogFactor(d)) < 1e-5f, $"start {start}, end {end}, distance {d}: {shader} instead of {settings.FogFactor(d)}");
        }
    }
}
