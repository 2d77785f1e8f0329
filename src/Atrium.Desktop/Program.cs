using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;

WindowsConsole.AttachToParent();
var commandLine = new CommandLineOptions();
commandLine.Command.SetAction(parsed =>
{
    try
    {
        DesktopSession.Run(commandLine.ToOptions(parsed));
        return 0;
    }
    catch (StartupException e)
    {
        Console.Error.WriteLine("atrium: " + e.Message);
        return e.ExitCode;
    }
});
var result = commandLine.Command.Parse(args);
// A bad option is one line and exit code 2, like a bad script or file.
if (result.Errors.Count > 0)
{
    foreach (var error in result.Errors) Console.Error.WriteLine("atrium: " + error.Message);
    return 2;
}
return result.Invoke();
