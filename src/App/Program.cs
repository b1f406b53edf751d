/*
 * Turns the command line into an exit code: 2 for arguments that do not parse, otherwise help or
 * GameApp's run.
 */
using Vantorra;
using Vantorra.App;
using Vantorra.Engine;

var parsed = AppArguments.Parse(args, out string? error);
if (parsed == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppArguments.USAGE);
    return 2;
}

if (parsed.Help)
{
    Console.WriteLine(AppArguments.USAGE);
    return 0;
}

return GameApp.Run(parsed);
