using Atrium.Desktop.Session;
using Atrium.Desktop.Startup;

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
        return 2;
    }
});
return commandLine.Command.Parse(args).Invoke();
