using System.Numerics;

namespace Atrium.Desktop.InputSources;

public enum ScriptAction { Key, MouseMove, MouseDelta, MouseButton, Wheel, Touch, Click, Select, Screenshot }

public enum TouchStep { Down, Move, Up }

/// <summary>One line of an input script: at scene time <see cref="Time"/>, do something.</summary>
public sealed record ScriptEvent(int Line, float Time, ScriptAction Action)
{
    public Engine.UserInput.Key Key { get; init; }
    public bool Down { get; init; }
    public int Button { get; init; }

    /// <summary>Window pixels from the top-left (move, touch) or a relative motion (delta).</summary>
    public Vector2 Point { get; init; }

    public float Notches { get; init; }
    public int FingerId { get; init; }
    public TouchStep TouchStep { get; init; }

    /// <summary>Object name (click, select) or file (screenshot).</summary>
    public string Text { get; init; } = "";

    public int Index { get; init; }
}
