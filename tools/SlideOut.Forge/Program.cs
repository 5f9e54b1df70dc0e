/*
 * Passes the console to ForgeCli and returns its exit code.
 */
using SlideOut.Forge;

return ForgeCli.Run(args, Console.Out, Console.Error);
