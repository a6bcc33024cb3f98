/*
 * Passes GameLauncher.Run uncalled to AppCommandLine, whose result becomes the process exit code.
 */
using Foamride.App;

return AppCommandLine.Run(args, GameLauncher.Run);
