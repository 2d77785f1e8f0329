namespace Atrium.Desktop.Tests.Drawing;

/// <summary>The site seen from above through the orthographic map camera, as the program shows it.</summary>
[Collection("Window")]
public sealed class MapViewDrawingTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    private Picture MapOfBlockA(bool batching)
    {
        string script = Path.Combine(_window.Folder, "map.txt");
        File.WriteAllText(script, "0.2 click MapButton\n");
        // The flight to the map takes a second.
        _window.Run(_ => null!, frames: 100, adjust: o => o with
        {
            SceneBuilder = null,
            Scene = "BlockA",
            InputScript = script,
            NoBatching = !batching,
            Language = "sk-SK",
        });
        return _window.ReadPicture();
    }

    private static bool IsGrass((byte R, byte G, byte B) c) => c.G > c.R + 25 && c.G > c.B + 25;

    [WindowFact]
    public void The_map_shows_the_batched_building_and_trees_as_the_separate_meshes_would()
    {
        var merged = MapOfBlockA(batching: true);
        var separate = MapOfBlockA(batching: false);

        // The building stands in the middle of the site: its roof, not the lawn around it.
        Assert.False(IsGrass(merged[merged.Width / 2, merged.Height / 2]), $"the middle is {merged[merged.Width / 2, merged.Height / 2]}");
        int differing = merged.Points.Count(p => Math.Abs(merged[p.X, p.Y].G - separate[p.X, p.Y].G) > 24);
        Assert.True(differing < merged.Width * merged.Height / 100, $"{differing} pixels differ");
    }
}
