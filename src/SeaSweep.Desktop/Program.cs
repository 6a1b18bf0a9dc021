using SeaSweep.Desktop;

try
{
    var options = DesktopOptions.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(DesktopOptions.Usage);
        return 0;
    }
    // The tour walks a fresh player unless it is given one: a data folder of its own, removed afterwards.
    string? tourData = null;
    if (options.TourDirectory != null && options.DataDirectory == null)
    {
        tourData = Path.Combine(Path.GetTempPath(), "seasweep-tour-" + Guid.NewGuid().ToString("N"));
        options = options with { DataDirectory = tourData };
    }
    try
    {
        return new DesktopHost(options).Run();
    }
    finally
    {
        if (tourData != null)
        {
            try { Directory.Delete(tourData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
catch (DesktopOptionsException e)
{
    Console.Error.WriteLine($"SeaSweep: {e.Message}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
