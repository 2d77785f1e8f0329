namespace Atrium.Engine.Rendering;

/// <summary>The six faces of an axis-aligned box, named by the way they face.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    /// <summary>Facing +x.</summary>
    Right = 1,
    /// <summary>Facing −x.</summary>
    Left = 2,
    /// <summary>Facing +y.</summary>
    Top = 4,
    /// <summary>Facing −y.</summary>
    Bottom = 8,
    /// <summary>Facing +z.</summary>
    Front = 16,
    /// <summary>Facing −z.</summary>
    Back = 32,
    Sides = Right | Left | Front | Back,
    All = Sides | Top | Bottom,
}
