using BenchmarkDotNet.Running;
using SeaSweep.Benchmarks.Art;

// `census` counts what the window draws (triangles and draw calls); anything else picks benchmarks.
if (args is ["census"]) DrawCensus.Run(Console.Out);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
