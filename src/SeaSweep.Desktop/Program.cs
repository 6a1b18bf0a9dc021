using SeaSweep.Desktop;

try
{
    var options = DesktopOptions.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(DesktopOptions.Usage);
        return 0;
    }
    SeaSweep.Desktop.Platform.DesktopPlatform.Install(options.ResolveDataDirectory()); // sign-in, push and sign-in pages
    return new DesktopHost(options).Run();
}
catch (DesktopOptionsException e)
{
    Console.Error.WriteLine($"SeaSweep: {e.Message}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
