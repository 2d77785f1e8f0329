/*
 * Runs the normal start with no scene named and records, after each frame, the active scene and
 * the width of its loading bar. The leading frames in the loading scene are then split from the
 * rest, which must all belong to the building.
 */
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Scenes;

namespace Atrium.Desktop.Tests.Session;

[Collection("Window")]
public sealed class LoadingStartTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void The_normal_start_shows_the_loading_bar_rising_until_the_building_takes_its_place()
    {
        var frames = new List<(string Scene, float Bar)>();
        _window.Run(_ => new Scene("unused"), frames: 300, adjust: o => o with
        {
            SceneBuilder = null,
            AfterFrame = f =>
            {
                // A frame without a bar is noted as -1, so a bar that disappears while the loading
                // scene is still active breaks the rising check below.
                var bar = f.Runner.ActiveScene?.FindComponent<ScreenFade>()?.progressBar;
                frames.Add((f.Runner.Scenes.ActiveSceneName, bar?.LocalScale.X ?? -1f));
            },
        });

        var loading = frames.TakeWhile(f => f.Scene == SceneCatalog.Interloader).Select(f => f.Bar).ToList();
        Assert.NotEmpty(loading);
        Assert.True(loading.Max() > 0f, "the bar never moved");
        for (int i = 1; i < loading.Count; i++) Assert.True(loading[i] >= loading[i - 1], string.Join(", ", loading));
        // The index is the first frame after loading, so a run still loading after 300 frames
        // fails here too.
        Assert.Equal(SceneCatalog.BlockA, frames[loading.Count].Scene);
        Assert.All(frames.Skip(loading.Count), f => Assert.Equal(SceneCatalog.BlockA, f.Scene));
    }
}
