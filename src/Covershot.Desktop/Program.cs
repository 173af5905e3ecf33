/*
 * Passes the arguments and GameLauncher.Run to CommandLine.Invoke, whose result becomes the exit
 * code.
 */
using Covershot.Desktop;

return CommandLine.Invoke(args, GameLauncher.Run);
