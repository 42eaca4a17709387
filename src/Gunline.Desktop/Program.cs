using Gunline.Desktop.Hosting;

return Launch.Run(args, Console.Out, Console.Error);
