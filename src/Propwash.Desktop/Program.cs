using Propwash.Desktop.Hosting;

return GameHost.Run(args, Console.Out, Console.Error);
