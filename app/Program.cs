using GunSim.Platform.Desktop;

// First, so the timeline starts as close to the process's start as the program can see.
if (Array.IndexOf(args, "--start-times") >= 0) StartTimeline.Begin();

LaunchOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"GunSim: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return CommandLine.UsageExitCode;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.VerifyImage is { } image)
    return ImageCheck.Verify(image, Console.Out) && (options.LikeImage is not { } like || ImageCheck.Same(image, like, Console.Out)) ? 0 : 1;

return DesktopApp.Run(options, Path.Combine(AppContext.BaseDirectory, "scenes"));
