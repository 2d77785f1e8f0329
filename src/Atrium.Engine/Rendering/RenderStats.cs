namespace Atrium.Engine.Rendering;

/// <summary>What the renderer drew in the last frame; the host fills it.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>How the host smooths the picture's edges ("none" when it does not).</summary>
    public string AntiAliasing { get; set; } = "none";

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    public void CountDraw(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }
}
