namespace Atrium.Engine.Core;

/// <summary>A component's positions in the scene's lists: all components, frame hooks, fixed-step hooks (−1 where not listed).</summary>
internal struct SceneSlots
{
    public int Scene;
    public int Frame;
    public int FixedStep;

    public SceneSlots()
    {
        Scene = -1;
        Frame = -1;
        FixedStep = -1;
    }
}
