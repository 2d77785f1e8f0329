using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Scenes;

/// <summary>
/// 2,000 lit boxes of four materials for measuring drawing: merged by static batching into one
/// mesh per material, or drawn one by one with --no-batching.
/// </summary>
public static class BoxBenchScene
{
    public const string Name = "BoxBench";
    public const int Columns = 50;
    public const int Rows = 40;

    public static Scene Build(SceneRunner runner)
    {
        _ = runner;
        var scene = new Scene(Name);
        scene.RenderSettings.FogEnabled = true;
        scene.RenderSettings.FogColor = scene.RenderSettings.SkyColor;
        scene.RenderSettings.FogStart = 40;
        scene.RenderSettings.FogEnd = 160;
        SceneKit.MainCamera(scene, new Vector3(0, 38, -52), new Vector3(35, 0, 0));
        SceneKit.Sun(scene, new Vector3(50, 30, 0));

        var materials = new[]
        {
            new Material("Plaster", new Color(0.93f, 0.92f, 0.89f)),
            new Material("Brick", new Color(0.72f, 0.36f, 0.27f)),
            new Material("Accent", new Color(0.16f, 0.45f, 0.62f)),
            new Material("Stone", new Color(0.6f, 0.6f, 0.58f)),
        };
        var root = scene.CreateObject("Boxes");
        root.AddComponent<BatchOnFirstRun>();
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            int i = row * Columns + col;
            float height = 0.6f + (i * 7919 % 13) * 0.12f;
            // Each box its own mesh, as separately modelled objects would be.
            var box = SceneKit.MeshObject(scene, $"Box {i}", Primitives.Box(new Vector3(0.9f, height, 0.9f)), materials[i % materials.Length],
                new Vector3((col - Columns / 2f) * 1.5f, height / 2, row * 1.5f), root);
            box.IsStatic = true;
        }
        return scene;
    }
}
