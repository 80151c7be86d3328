/*
 * Passes arguments and console writers to Tools.Run, returning its exit code.
 */
using Lectern.Tools;

return Tools.Run(args, Console.Out, Console.Error);
