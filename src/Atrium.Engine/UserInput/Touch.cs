using System.Numerics;

namespace Atrium.Engine.UserInput;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame; positions in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A finger as the host reports it: where it is now, or that it was cancelled.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, bool Canceled = false);
