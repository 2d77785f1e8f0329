using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    [Theory]
    // The variables name the language where they are set, in the order of their precedence.
    [InlineData("sk_SK.UTF-8", null, "en-US", "sk-SK")]
    [InlineData("C.UTF-8", "cs_CZ@euro", "en-US", "cs-CZ")]
    // A program started from the Windows or macOS desktop sees none: the system's interface decides.
    [InlineData(null, null, "sk-SK", "sk-SK")]
    [InlineData("POSIX", null, "sk-SK", "sk-SK")]
    // Neither says anything (Linux without the variables, or an invariant system).
    [InlineData(null, null, "", "en-US")]
    public void The_language_comes_from_the_environment_then_from_the_system(string? lcAll, string? lang, string system, string expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = lang };
        Assert.Equal(expected, PlatformInfo.LanguageFrom(name => variables.GetValueOrDefault(name), system));
    }
}
