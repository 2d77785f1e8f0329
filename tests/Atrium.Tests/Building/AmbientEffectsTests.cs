/*
 * Checks a fountain with jets of changing strength, a lightning light, a camera effect and the
 * conversions of LatLon. The effects are ticked with a fixed step of 1/60 s, so their timing can
 * be compared with numbers. Objects and settings are in place before the runner starts, and the
 * first tick sets the animation going. The LatLon tests need no scene.
 */
using System.Globalization;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Tests.Building;

public sealed class AmbientEffectsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Effects");

    public void Dispose() => _runner.Dispose();

    private IntervalovaFontana Fountain(IntervalovaFontana.FountainType type, int jets)
    {
        var obj = _scene.CreateObject("Fountain");
        var fountain = obj.AddComponent<IntervalovaFontana>();
        fountain.fountainType = type;
        fountain.fountainStreams = Enumerable.Range(0, jets).Select(i =>
        {
            var e = _scene.CreateObject("Jet " + i, obj).AddComponent<ParticleEmitter>();
            e.MaxEmission = 100f;
            return e;
        }).ToArray();
        return fountain;
    }

    /// <summary>Runs until <paramref name="seconds"/> after the start (the animation starts in the first frame).</summary>
    private void At(float seconds)
    {
        while (_runner.Time.TimeSinceStart < seconds - 1e-4f) _runner.Tick(Dt);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(1.25f, 50f)]
    [InlineData(2.5f, 0f)]
    [InlineData(5f, 100f)]
    public void Pulsing_jets_swell_and_fade_together_over_the_interval(float t, float emission)
    {
        var fountain = Fountain(IntervalovaFontana.FountainType.Pulse, 3);
        _runner.Start(_scene);
        // Time is counted from the first tick. The cycle lasts 5 s: half strength at 1.25, none at
        // 2.5 and full again at 5.
        _runner.Tick(Dt);
        float t0 = _runner.Time.TimeSinceStart;
        At(t0 + t);

        // Compared as whole numbers, because a tick need not fall exactly on the wanted time.
        Assert.All(fountain.fountainStreams, jet => Assert.Equal(emission, jet.MaxEmission, 0));
        Assert.All(fountain.fountainStreams, jet => Assert.Equal(jet.MaxEmission, jet.MinEmission));
    }

    [Fact]
    public void Circling_jets_carry_the_peak_around_the_ring_and_a_shut_down_fountain_starts_again_at_zero()
    {
        var fountain = Fountain(IntervalovaFontana.FountainType.Circular, 4);
        _runner.Start(_scene);
        _runner.Tick(Dt);
        // Four jets stand a quarter of the cycle apart, so while the first is at its peak the
        // opposite one is at zero and the two between are at half.
        Assert.Equal(new[] { 100f, 50f, 0f, 50f }, fountain.fountainStreams.Select(j => MathF.Round(j.MaxEmission, 3)));

        // A restart does not bring the peak of 100 back: one second later the jets are still at
        // zero.
        fountain.ShutdownFountain();
        fountain.StartFountain();
        _runner.RunFor(1f, Dt);

        Assert.All(fountain.fountainStreams, jet => Assert.Equal(0f, jet.MaxEmission));
    }

    [Fact]
    public void The_lightning_flashes_twice_after_each_dark_pause()
    {
        var obj = _scene.CreateObject("Lightning");
        var light = obj.AddComponent<Light>();
        light.Enabled = false;
        var flash = obj.AddComponent<blesk>();
        flash.light = light;
        // A fixed seed gives the same pauses on each run.
        flash.random = new Random(3);
        _runner.Start(_scene);

        var switches = new List<(float Time, bool On)>();
        bool last = false;
        // Ticks through 40 s and notes each change of the light. As it starts switched off, the
        // entries at even positions are switch-ons, and four entries make one double flash.
        for (int i = 0; i < 60 * 40; i++)
        {
            _runner.Tick(Dt);
            if (light.Enabled == last) continue;
            last = light.Enabled;
            switches.Add((_runner.Time.TimeSinceStart, last));
        }

        Assert.InRange(switches.Count / 4, 3, 8);
        Assert.InRange(switches[0].Time, 5f, 10.1f);
        // The bound i + 3 leaves out a double flash that is cut off by the end of the run.
        for (int i = 0; i + 3 < switches.Count; i += 4)
        {
            Assert.Equal(new[] { true, false, true, false }, switches.Skip(i).Take(4).Select(s => s.On));
            Assert.InRange(switches[i + 1].Time - switches[i].Time, 0.24f, 0.82f);
            Assert.InRange(switches[i + 2].Time - switches[i + 1].Time, 0.11f, 0.42f);
            if (i + 4 < switches.Count) Assert.InRange(switches[i + 4].Time - switches[i + 3].Time, 4.98f, 10.02f);
        }
    }

    [Fact]
    public void The_effects_camera_asks_for_a_depth_texture_and_holds_sixty_frames_a_second()
    {
        var eye = _scene.CreateObject("Camera");
        var camera = eye.AddComponent<Camera>();
        eye.AddComponent<FxTest>();
        _runner.Start(_scene);
        _runner.Tick(Dt);
        Assert.True(camera.DepthTextureMode);
        Assert.Equal(60, _runner.TargetFrameRate);

        // The effect sets the rate again while it runs, so the 30 given here is overwritten by the
        // next tick.
        _runner.TargetFrameRate = 30;
        _runner.Tick(Dt);
        Assert.Equal(60, _runner.TargetFrameRate);
    }

    /// <summary>
    /// 0.123456 * 60 = 7.40736 gives 7 minutes, and 0.40736 * 60 = 24.4416 seconds. For a negative
    /// angle the minutes carry the sign too, -17 and -15, so the way back is a plain sum, -17 - 15
    /// / 60 = -17.25.
    /// </summary>
    [Theory]
    [InlineData(48.123456, 48, 7, 24.4416)]
    [InlineData(-17.25, -17, -15, 0)]
    public void Degrees_minutes_and_seconds_go_both_ways(double decimalDegrees, double d, double m, double s)
    {
        var parts = LatLon.DecimalDegreesToDegMinSec(decimalDegrees);
        Assert.Equal(new[] { d, m }, parts.Take(2));
        Assert.Equal(s, parts[2], 4);
        Assert.Equal(decimalDegrees, LatLon.DegMinSecToDecimalDegrees(d, m, s), 6);
        Assert.Equal(decimalDegrees, LatLon.DegMinSecToDecimalDegrees(new[] { d, m, s }), 6);
    }

    [Fact]
    public void A_position_reads_in_both_forms_and_a_short_array_is_refused()
    {
        var previous = CultureInfo.CurrentCulture;
        // The expected text has decimal points, so the culture is pinned while it is compared. The
        // old one is put back even if the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("Lat: 48.123456 (48° 7' 24.4416\"), Lon: -17.25 (-17° -15' 0\")", new LatLon(48.123456, -17.25).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        var sum = new LatLon(1, 2) + new LatLon(0.5, -4);
        Assert.Equal((1.5, -2.0), (sum.Latitude, sum.Longitude));

        var e = Assert.Throws<ArgumentException>(() => LatLon.DegMinSecToDecimalDegrees(new double[] { 48, 7 }));
        Assert.Equal("degMinSec", e.ParamName);
        // Compares the beginning, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("array must have length of 3", e.Message);
    }
}
