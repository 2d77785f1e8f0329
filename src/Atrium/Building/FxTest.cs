using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>Makes its camera render a depth texture and holds the frame rate at 60.</summary>
public sealed class FxTest : Component
{
    protected override void OnFirstRun()
    {
        if (SceneObject.GetComponent<Camera>() is { } camera) camera.DepthTextureMode = true;
    }

    protected override void OnFrame()
    {
        if (Runner.TargetFrameRate != 60) Runner.TargetFrameRate = 60;
    }
}
