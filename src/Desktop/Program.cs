using HazardRide.Desktop;

return CommandLine.Run(args, options => GameHost.Run(options, Console.Out, Console.Error));
