/*
 * Checks the runner's clock: how frame lengths turn into fixed steps, scaled time and frame
 * counts. The constructor puts a StepCounter into the scene and starts the runner, so a test only
 * has to tick it. During those frames the counter records what Time shows inside OnFixedStep and
 * OnFrame, and the asserts compare these records with Runner.Time.
 */
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class TimeTests : CoreFixture
{
    private readonly StepCounter _counter;

    public TimeTests()
    {
        _counter = Scene.CreateObject("counter").AddComponent<StepCounter>();
        Runner.Start(Scene);
    }

    /// <summary>
    /// FixedDeltas and InFixed gain one entry per fixed step and FrameDeltas one per frame, so the
    /// lists show what each callback read at the moment it ran.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int FixedSteps;
        public List<float> FixedDeltas { get; } = new();
        public List<float> FrameDeltas { get; } = new();
        public List<bool> InFixed { get; } = new();

        protected internal override void OnFixedStep()
        {
            FixedSteps++;
            FixedDeltas.Add(Time.DeltaTime);
            InFixed.Add(Time.InFixedStep);
        }

        protected internal override void OnFrame() => FrameDeltas.Add(Time.DeltaTime);
    }

    /// <summary>
    /// The expected count is frames / 60 / 0.02: 6 frames last 0.1 s and give 5 steps. The
    /// 3000-frame row covers 50 s, where a rounding error repeated each frame would show as a
    /// missing or extra step.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(60, 50)]
    [InlineData(3000, 2500)]
    public void Frames_of_a_sixtieth_give_fixed_steps_of_a_fiftieth(int frames, int expectedSteps)
    {
        Runner.RunFrames(frames, 1f / 60);
        Assert.Equal(expectedSteps, _counter.FixedSteps);
    }

    [Fact]
    public void Inside_a_fixed_step_DeltaTime_reads_the_fixed_step()
    {
        Runner.RunFrames(10, 1f / 60);
        Assert.All(_counter.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(_counter.InFixed, Assert.True);
        Assert.All(_counter.FrameDeltas, d => Assert.Equal(1f / 60, d, 6));
        Assert.False(Runner.Time.InFixedStep);
    }

    [Fact]
    public void A_stall_is_cut_to_a_third_of_a_second()
    {
        // Only the game's clock is cut. RealTimeSinceStart still gets the full second.
        Runner.Tick(1f);
        Assert.Equal(1f / 3, Runner.Time.DeltaTime, 6);
        Assert.Equal(1f / 3, Runner.Time.TimeSinceStart, 6);
        Assert.Equal(1f, Runner.Time.RealTimeSinceStart, 6);
        Assert.Equal(16, _counter.FixedSteps); // 0.333 s holds 16 whole steps
    }

    [Fact]
    public void Time_scale_scales_the_frame_and_the_number_of_fixed_steps()
    {
        Runner.Time.TimeScale = 0.5f;
        // Ten frames of 0.04 s at half speed make 0.2 s of scaled time, which is ten steps of 0.02
        // s.
        Runner.RunFrames(10, 0.04f);
        Assert.Equal(0.02f, Runner.Time.DeltaTime, 6);
        Assert.Equal(0.04f, Runner.Time.UnscaledDeltaTime, 6);
        Assert.Equal(10, _counter.FixedSteps);
        Assert.Equal(0.2f, Runner.Time.TimeSinceStart, 5);

        Runner.Time.TimeScale = 0f;
        Runner.RunFrames(10);
        Assert.Equal(10, _counter.FixedSteps);
        Assert.Equal(0f, Runner.Time.DeltaTime);
    }

    [Fact]
    public void Bad_frame_lengths_count_as_nothing()
    {
        Runner.Tick(float.NaN);
        Runner.Tick(-1f);
        Assert.Equal(0f, Runner.Time.TimeSinceStart);
        Assert.Equal(2, Runner.Time.FrameCount);
        Assert.Equal(0, _counter.FixedSteps);
    }

    /// <summary>
    /// Each row holds one bad value. A bad step throws before the scale is touched; a bad scale
    /// follows a step equal to the current 0.02, so both old values must still be there afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.02f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.02f, -1f)]
    [InlineData(0.02f, float.NaN)]
    [InlineData(0.02f, float.PositiveInfinity)]
    public void A_fixed_step_or_time_scale_that_would_stall_or_lose_time_is_refused_and_the_old_one_kept(float step, float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            Runner.Time.FixedDeltaTime = step;
            Runner.Time.TimeScale = scale;
        });
        Assert.Equal((0.02f, 1f), (Runner.Time.FixedDeltaTime, Runner.Time.TimeScale));
        Runner.RunFrames(60, 1f / 60);
        Assert.Equal(50, _counter.FixedSteps);
    }

    [Fact]
    public void RunFor_runs_until_that_much_scaled_time_has_passed()
    {
        Runner.RunFor(1f);
        Assert.Equal(60, Runner.Time.FrameCount);
        Assert.Equal(50, _counter.FixedSteps);
    }
}
