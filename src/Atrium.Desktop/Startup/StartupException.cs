namespace Atrium.Desktop.Startup;

/// <summary>A run that cannot start or finish as asked (bad script, unwritable file); the message says why.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, Exception? inner = null) : base(message, inner) { }
}
