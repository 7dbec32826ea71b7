/*
 * Passes the arguments and console streams on; the result becomes the exit code.
 */
using Skelvane.PreBoosterAuthoring;

return PreBoosterConfigTool.Run(args, Console.Out, Console.Error);
