namespace Atrium.Engine.UserInput;

/// <summary>The mouse cursor as components want it; the host applies it to the window.</summary>
public sealed class Cursor
{
    /// <summary>Locked to the window centre with relative motion only.</summary>
    public bool Locked { get; set; }
    public bool Visible { get; set; } = true;
}
