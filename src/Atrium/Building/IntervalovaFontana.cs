/*
 * Drives the emission of a set of particle jets from a frame task that recomputes each jet every
 * frame through EmissionAt. StartFountain replaces a running task, so two never write to the same
 * jets, and ShutdownFountain stops it and sets the jets to zero.
 */
using System.Collections;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>Animates a fountain's jets: steady, pulsing together, or a pulse running around the ring.</summary>
public sealed class IntervalovaFontana : Component
{
    public enum FountainType
    {
        Circular = 0,
        Pulse = 1,
        Steady_stream = 2,
    }

    public ParticleEmitter[] fountainStreams = Array.Empty<ParticleEmitter>();
    public FountainType fountainType = FountainType.Circular;
    /// <summary>
    /// Length of one pulse cycle in seconds; it must not be zero for the two pulsing types, which
    /// divide by it.
    /// </summary>
    public float interval = 5f;
    private FrameTask? animationCoroutine;

    protected override void OnFirstRun() => StartFountain();

    public void StartFountain()
    {
        StopTask(animationCoroutine);
        animationCoroutine = StartTask(StreamAnimatorCoroutine());
    }

    public void ShutdownFountain()
    {
        // The task has to stop first, or its next frame would overwrite the zeros.
        StopTask(animationCoroutine);
        animationCoroutine = null;
        foreach (var jet in fountainStreams)
        {
            jet.MinEmission = 0f;
            jet.MaxEmission = 0f;
        }
    }

    /// <summary>The emission of jet <paramref name="index"/> of <paramref name="count"/> at <paramref name="t"/> seconds into the animation, for a peak of <paramref name="peak"/>.</summary>
    public float EmissionAt(float t, int index, int count, float peak) => fountainType switch
    {
        FountainType.Steady_stream => peak,
        FountainType.Pulse => peak * 0.5f * MathF.Cos(MathF.Tau * t / interval) + peak * 0.5f,
        _ => peak * 0.5f * MathF.Cos(MathF.Tau * t / interval + MathF.Tau * index / count) + peak * 0.5f,
    };

    private IEnumerator StreamAnimatorCoroutine()
    {
        if (fountainStreams.Length == 0) yield break;
        float t0 = Time.TimeSinceStart;
        // The first jet's maximum, read once before the loop overwrites it, serves as the peak for
        // all jets.
        float peak = fountainStreams[0].MaxEmission;
        while (true)
        {
            float t = Time.TimeSinceStart - t0;
            for (int i = 0; i < fountainStreams.Length; i++)
            {
                // For Circular with four jets and peak 10, the start gives 10, 5, 0, 5; a quarter
                // interval later it is 5, 0, 5, 10, so the crest runs towards lower indices.
                float e = EmissionAt(t, i, fountainStreams.Length, peak);
                fountainStreams[i].MinEmission = e;
                fountainStreams[i].MaxEmission = e;
            }
            yield return null;
        }
    }
}
