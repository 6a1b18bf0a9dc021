namespace SeaSweep.Server;

/// <summary>The standalone server: appsettings.json, environment variables (SeaSweep__...) and --urls; or the operator command.</summary>
internal static class ServerProgram
{
    private static async Task<int> Main(string[] args)
    {
        if (args is ["operator", .. var rest])
            return await Operators.OperatorCommand.RunAsync(rest,
                new Operators.OperatorCommand.Terminal(Console.In, Console.Out, Console.Error, !Console.IsInputRedirected));
        await ServerHost.RunAsync(args);
        return 0;
    }
}
