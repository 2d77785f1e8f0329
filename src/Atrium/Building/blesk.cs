using System.Collections;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>Flashes a light like lightning: after a dark pause, a longer flash, a short gap and a short second flash.</summary>
#pragma warning disable CS8981 // the name is the vocabulary's own
public sealed class blesk : Component
#pragma warning restore CS8981
{
    public Light? light;
    public float offMin = 5f;
    public float offMax = 10f;
    public float onMin = 0.25f;
    public float onMax = 0.8f;

    /// <summary>The random waits; a scene or a test may give its own for repeatable runs.</summary>
    public Random random = new();

    protected override void OnFirstRun() => StartTask(Lightning());

    private IEnumerator Lightning()
    {
        while (true)
        {
            yield return Wait.Seconds(Between(offMin, offMax));
            SetLight(true);
            yield return Wait.Seconds(Between(onMin, onMax));
            SetLight(false);
            yield return Wait.Seconds(Between(onMin * 0.5f, onMax * 0.5f));
            SetLight(true);
            yield return Wait.Seconds(Between(onMin * 0.5f, onMax * 0.5f));
            SetLight(false);
        }
    }

    private void SetLight(bool on)
    {
        if (light != null) light.Enabled = on;
    }

    private float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
}
