/*
 * Takes a sample from HealthSampler on each visit, cancelled if the visitor leaves.
 */
namespace SeaSweep.Server.Operators.Pages;

internal sealed class HealthModel(HealthSampler sampler) : ConsolePage
{
    public HealthFigures Figures { get; private set; } = null!;

    public async Task OnGetAsync() => Figures = await sampler.SampleAsync(HttpContext.RequestAborted);
}
