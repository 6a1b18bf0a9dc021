namespace SeaSweep.Server;

/// <summary>The standalone server: appsettings.json, environment variables (SeaSweep__...) and --urls; or the operator command.</summary>
internal static class ServerProgram
{
    /// <summary>Exit status when the server could not start (bad settings, something it could not open).</summary>
    public const int CouldNotStart = 1;

    private static async Task<int> Main(string[] args)
    {
        if (args is ["operator", .. var rest])
            return await Operators.OperatorCommand.RunAsync(rest,
                new Operators.OperatorCommand.Terminal(Console.In, Console.Out, Console.Error, !Console.IsInputRedirected));
        try
        {
            await ServerHost.RunAsync(args);
            return 0;
        }
        catch (Exception e)
        {
            // One line a problem, for the operator: no stack trace, no abort.
            foreach (string problem in StartupFailure.Describe(e)) Console.Error.WriteLine("SeaSweep server: " + problem);
            return CouldNotStart;
        }
    }
}
