using Atrium.Engine.Core;

namespace Atrium.Engine.Localization;

/// <summary>The shared localization manager.</summary>
public sealed class LanguageManager
{
    public LanguageManager(Log log) => _ = log;
}
