using System.Numerics;

namespace Atrium.Walkthrough;

/// <summary>
/// A glide of the walking viewer along a walkable path: the speed rises, holds and falls so that
/// a glide across a room takes about a second, and the heading it asks for is the direction of
/// travel. It ends at the goal, or when the body stops getting nearer (something stood in the way).
/// </summary>
public sealed class PathGlide
{
    /// <summary>The fastest a glide goes, in metres a second: a brisk walk, at which a door opens before the viewer reaches it.</summary>
    public const float TopSpeed = 2.8f;

    /// <summary>The slowest cruise, for a glide of a step or two.</summary>
    public const float LowSpeed = 1.2f;

    private const float RampUp = 0.25f;
    /// <summary>How hard the glide brakes towards its goal, in metres a second per second.</summary>
    private const float Braking = 6f;
    private const float Arrived = 0.03f;
    private const float CornerPassed = 0.15f;

    private readonly IReadOnlyList<Vector3> _corners;
    private readonly float _cruise;
    private int _next;
    private float _elapsed;
    private float _best = float.MaxValue;
    private float _sinceBetter;

    /// <param name="corners">The path's corners after the start, the goal last.</param>
    public PathGlide(Vector3 start, IReadOnlyList<Vector3> corners)
    {
        if (corners.Count == 0) throw new ArgumentException("a glide needs a goal", nameof(corners));
        _corners = corners;
        float length = 0f;
        var at = start;
        foreach (var c in corners)
        {
            length += Flat(c - at).Length();
            at = c;
        }
        Length = length;
        _cruise = Math.Clamp(length / 0.8f, LowSpeed, TopSpeed);
    }

    /// <summary>The path's length over the ground, in metres.</summary>
    public float Length { get; }

    public Vector3 Goal => _corners[^1];

    public bool IsDone { get; private set; }

    /// <summary>
    /// The horizontal velocity for the next <paramref name="deltaTime"/> from <paramref name="position"/>
    /// and the heading of travel in degrees; zero and the last heading once the glide is done.
    /// </summary>
    public (Vector3 Velocity, float Heading) Step(Vector3 position, float deltaTime)
    {
        while (_next < _corners.Count - 1 && Flat(_corners[_next] - position).Length() < CornerPassed) _next++;
        var toNext = Flat(_corners[_next] - position);
        float remaining = toNext.Length();
        for (int i = _next + 1; i < _corners.Count; i++) remaining += Flat(_corners[i] - _corners[i - 1]).Length();
        if (toNext.LengthSquared() > 1e-8f) Heading = MathF.Atan2(toNext.X, toNext.Z) * 180f / MathF.PI;

        _elapsed += deltaTime;
        if (remaining < _best - 0.01f)
        {
            _best = remaining;
            _sinceBetter = 0f;
        }
        else _sinceBetter += deltaTime;
        if (remaining < Arrived || _sinceBetter > 0.5f)
        {
            IsDone = true;
            return (Vector3.Zero, Heading);
        }
        float speed = MathF.Min(_cruise * MathF.Min(1f, 0.2f + _elapsed / RampUp), MathF.Max(0.3f, MathF.Sqrt(2f * Braking * remaining)));
        // No farther in this step than what is left.
        speed = MathF.Min(speed, remaining / MathF.Max(deltaTime, 1e-4f));
        return (Vector3.Normalize(toNext) * speed, Heading);
    }

    /// <summary>The direction of travel, in degrees.</summary>
    public float Heading { get; private set; }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
