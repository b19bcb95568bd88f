/*
 * Turns the arguments into a run and its exit code.
 */
using Mudlark.Game;

// Must precede the first use of Console.Out.
ParentConsole.Attach();
var options = GameCommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
if (options == null) return exitCode;
return MudlarkGame.Run(options);
