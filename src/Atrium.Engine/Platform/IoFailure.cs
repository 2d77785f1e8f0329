namespace Atrium.Engine.Platform;

/// <summary>What went wrong with a file, said once: without the path that .NET appends to its message, which the caller's own sentence names already.</summary>
public static class IoFailure
{
    public static string Reason(Exception e)
    {
        string message = e.Message;
        int quoted = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return quoted > 0 && message.EndsWith('\'') ? message[..quoted] : message;
    }
}
