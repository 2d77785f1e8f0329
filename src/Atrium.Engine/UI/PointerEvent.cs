using System.Numerics;

namespace Atrium.Engine.UI;

/// <summary>A pointer as a widget sees it: the mouse (<see cref="UserInput.Input.MousePointerId"/>) or a finger, at a screen point.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition);
