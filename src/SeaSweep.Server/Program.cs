namespace SeaSweep.Server;

/// <summary>The standalone server: appsettings.json, environment variables (SeaSweep__...) and --urls.</summary>
internal static class ServerProgram
{
    private static Task Main(string[] args) => ServerHost.RunAsync(args);
}
