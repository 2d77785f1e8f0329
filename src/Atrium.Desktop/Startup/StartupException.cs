namespace Atrium.Desktop.Startup;

/// <summary>A run that cannot start or finish as asked (bad script, unwritable file, no display); the message says why.</summary>
public sealed class StartupException : Exception
{
    /// <summary>A bad option or file; the program's exit code.</summary>
    public const int BadInput = 2;

    /// <summary>The machine cannot run the program as it is (no display).</summary>
    public const int Unavailable = 1;

    public StartupException(string message, Exception? inner = null, int exitCode = BadInput) : base(message, inner) => ExitCode = exitCode;

    public int ExitCode { get; }
}
