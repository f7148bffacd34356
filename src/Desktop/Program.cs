namespace HazardRide.Desktop;

/// <summary>The entry point: options in, exit code out.</summary>
public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, options => GameHost.Run(options, Console.Out, Console.Error));
}
