namespace Atrium.Shell;

/// <summary>The stored values of a setting that the settings menu can set, from <see cref="Minimum"/> to <see cref="Maximum"/>.</summary>
public readonly record struct SettingRange(int Minimum, int Maximum)
{
    /// <summary>The yes/no settings: 0 and 1.</summary>
    public static readonly SettingRange YesNo = new(0, 1);

    public bool Contains(int value) => value >= Minimum && value <= Maximum;
}
