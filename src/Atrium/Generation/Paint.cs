using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>A surface: the material it is drawn with and the vertex colour that tints it.</summary>
public readonly record struct Paint(Material Material, Color Tint);
