/*
 * Checks the fade cover that FadeCover.Build makes: its opacity and state over time, and the order
 * in which it reports the end of a fade. FadeScreen takes the wanted end (true for opaque),
 * whether to jump there at once, and an optional callback. The shared event and the callbacks both
 * write to _heard, so one list shows who was told what and in which order. Tests clear it after
 * their set-up fades.
 */
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;

namespace Atrium.Tests.Building;

public sealed class ScreenFadeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly ScreenFade _fade;
    private readonly List<string> _heard = new();

    public ScreenFadeTests()
    {
        var scene = new Scene("Fade");
        _fade = FadeCover.Build(scene, Atrium.BuildingModel.DisplayName.Only("Test"), loading: true, showOnStart: false);
        _runner.Start(scene);
        // The first tick follows the registration and must report nothing, because the immediate
        // fade test compares the whole list without clearing it.
        _fade.RegisterOnFadeFinishedEvent(done => _heard.Add("event " + done));
        _runner.Tick(Dt);
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Logs the name with the state the fade ended in, which may differ from the one this
    /// callback's fade asked for.
    /// </summary>
    private Action<bool> Callback(string name) => done => _heard.Add(name + " " + done);
    private SceneObject Cover => _fade.parentObject!;

    [Fact]
    public void An_immediate_fade_in_is_opaque_and_reports_before_the_call_returns()
    {
        _fade.FadeScreen(true, true, Callback("cb"));

        Assert.Equal(new[] { "event True", "cb True" }, _heard);
        Assert.Equal(1f, _fade.Alpha);
        Assert.True(Cover.ActiveSelf);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.FADED_IN, _fade.ScreenFadeState);
        Assert.Equal(1f, Cover.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void An_animated_fade_out_falls_linearly_then_hides_the_cover_the_bar_and_the_text()
    {
        _fade.FadeScreen(true, true);
        _fade.ShowHideProgressbar(true);
        _fade.ShowHideFurniturePlacingText(true);
        _heard.Clear();

        _fade.FadeScreen(false, false, null);
        // A fade takes about 0.3 s, so 0.15 s is near the middle, and a further 0.2 s is past the
        // end.
        _runner.RunFor(0.15f, Dt);
        Assert.InRange(_fade.Alpha, 0.4f, 0.6f);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.TRANSITION_TO_CLEAR, _fade.ScreenFadeState);
        _runner.RunFor(0.2f, Dt);

        Assert.Equal(0f, _fade.Alpha);
        Assert.False(Cover.ActiveSelf);
        Assert.False(_fade.progressbarParent!.ActiveSelf);
        Assert.False(_fade.furniturePlacingText!.ActiveSelf);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.CLEAR, _fade.ScreenFadeState);
        Assert.Equal(new[] { "event False" }, _heard);
    }

    [Fact]
    public void A_fade_out_halfway_through_a_fade_in_continues_from_there_and_the_first_callback_hears_how_it_ended()
    {
        _fade.FadeScreen(true, false, Callback("in"));
        _runner.RunFor(0.15f, Dt);
        float halfway = _fade.Alpha;

        _fade.FadeScreen(false, false, Callback("out"));
        Assert.Equal(halfway, _fade.Alpha, 3);
        // The new fade starts from about 0.5 but still takes its whole 0.3 s, so after 0.2 s
        // roughly a sixth of the opacity is left. At an unchanged speed it would already be clear.
        _runner.RunFor(0.2f, Dt);
        Assert.True(_fade.Alpha > 0f, "the replacing fade takes its full duration");
        _runner.RunFor(0.2f, Dt);

        Assert.Equal(new[] { "event False", "in False", "out False" }, _heard);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.CLEAR, _fade.ScreenFadeState);
    }

    [Fact]
    public void An_immediate_fade_during_an_animated_one_is_where_it_ends()
    {
        _fade.FadeScreen(true, true);
        _fade.FadeScreen(false, false, Callback("out"));
        _runner.RunFor(0.1f, Dt);
        _heard.Clear();

        _fade.FadeScreen(true, true, Callback("in"));
        // Half a second more shows that the replaced fade out doesn't run on and clear the cover
        // again. Its callback hears True, the state that was really reached.
        _runner.RunFor(0.5f, Dt);

        Assert.Equal(new[] { "event True", "out True", "in True" }, _heard);
        Assert.Equal(ScreenFade.ScreenFadeStateEnum.FADED_IN, _fade.ScreenFadeState);
        Assert.Equal(1f, _fade.Alpha);
    }

    [Fact]
    public void A_fade_to_the_opacity_the_cover_has_finishes_in_its_first_step()
    {
        _fade.FadeScreen(true, true);
        _heard.Clear();

        // Though animated, this fade has no distance to cover, so it reports within the call and
        // no tick is run.
        _fade.FadeScreen(true, false, Callback("cb"));

        Assert.Equal(new[] { "event True", "cb True" }, _heard);
    }

    [Fact]
    public void The_progress_sets_the_bars_horizontal_scale_which_sizes_its_fill()
    {
        _fade.ShowHideProgressbar(true);
        var bar = _fade.progressBar!;
        bar.LocalScale = new System.Numerics.Vector3(1f, 0.7f, 2f);
        float full = bar.GetComponent<RectTransform>()!.ScreenRect.Width;

        _fade.SetProgress(0.5f);

        // Only X follows the progress; the 0.7 and 2 set above must survive.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.7f, 2f), bar.LocalScale);
        Assert.Equal(full / 2, bar.GetComponent<RectTransform>()!.ScreenRect.Width, 2);
        // Without a bar SetProgress must do nothing: the detached bar keeps 0.5 and no exception
        // is thrown.
        _fade.progressBar = null;
        _fade.SetProgress(0.9f);
        Assert.Equal(0.5f, bar.LocalScale.X);
    }
}
