using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Storage;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"gunline: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Command is ["sounds", "export", var soundsDir])
    return SoundExport.Run(soundsDir, Console.Out, Console.Error);
if (options.Command.Count > 0)
    return DesignerCommands.Run(options.Command, options.DataDir ?? DataStorage.DefaultDirectory(), Console.Out, Console.Error);

return options.Headless
    ? HeadlessRun.Run(options, Console.Out, Console.Error)
    : WindowHost.Run(options, Console.Out, Console.Error);
