namespace Atrium.Desktop.InputSources;

/// <summary>Where a run's input comes from: the keyboard and mouse, or a script.</summary>
public interface IInputSource
{
    /// <summary>Fills the runner's input snapshot for the coming frame; the runner's screen has the window's size by then.</summary>
    void BeforeFrame();
}
