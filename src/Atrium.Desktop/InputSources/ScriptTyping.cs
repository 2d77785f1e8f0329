using Atrium.Engine.UserInput;

namespace Atrium.Desktop.InputSources;

/// <summary>The character a key types, as a keyboard would send it with a scripted key press.</summary>
public static class ScriptTyping
{
    public static char? CharacterOf(Key key, bool shift) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (key - Key.A)),
        >= Key.Digit0 and <= Key.Digit9 => (char)('0' + (key - Key.Digit0)),
        Key.Space => ' ',
        Key.Period => '.',
        Key.Comma => ',',
        Key.Minus => '-',
        Key.Slash => '/',
        Key.Equals => '=',
        _ => null,
    };
}
