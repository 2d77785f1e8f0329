using System.Numerics;

namespace Atrium.Walkthrough;

/// <summary>The speed over the ground in the last second: the path walked in it over the time it took.</summary>
public sealed class SpeedMeter
{
    public const float Window = 1f;

    private readonly Queue<(float Start, float Duration, float Length)> _steps = new();
    private float _now;
    private Vector3? _last;

    /// <summary>Notes where the body stands after <paramref name="deltaTime"/> more seconds.</summary>
    public void Add(Vector3 position, float deltaTime)
    {
        if (_last is { } last && deltaTime > 0f)
            _steps.Enqueue((_now, deltaTime, new Vector2(position.X - last.X, position.Z - last.Z).Length()));
        _now += deltaTime;
        _last = position;
        while (_steps.Count > 0 && _steps.Peek().Start < _now - Window - 1e-4f) _steps.Dequeue();
    }

    /// <summary>Metres per second over the last second, or over the time since the first note when that is shorter.</summary>
    public float Speed
    {
        get
        {
            float length = 0f, duration = 0f;
            foreach (var s in _steps)
            {
                length += s.Length;
                duration += s.Duration;
            }
            return duration > 1e-6f ? length / duration : 0f;
        }
    }
}
