/*
 * Runs Launch with the arguments and console streams; its result becomes the exit code.
 */
using Gunline.Desktop.Hosting;

return Launch.RunExecutable(args, Console.Out, Console.Error);
