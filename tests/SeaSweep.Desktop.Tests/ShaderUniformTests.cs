/*
 * Checks the renderers' uniform names against declarations read from the shaders' source text.
 * LookUp builds a UniformLocations for each program and hands it to the renderers, whose own
 * lookups decide which names are needed. The first test passes the real sources, the second passes
 * sources with one declaration renamed, and the last drives UniformLocations directly with a
 * lookup that finds nothing.
 */
using SeaSweep.Desktop.Rendering;

namespace SeaSweep.Desktop.Tests;

/// <summary>The renderers' uniform lookups against the shaders' own sources: a renamed variable is an error at start.</summary>
public class ShaderUniformTests
{
    private static string[] Sources(string program) => program switch
    {
        "lit" => [Shaders.LitVertex, Shaders.LitFragment],
        "water" => [Shaders.WaterVertex, Shaders.WaterFragment],
        "sky" => [Shaders.ScreenVertex, Shaders.SkyFragment],
        "panel" => [Shaders.ScreenVertex, Shaders.PanelFragment],
        _ => throw new ArgumentOutOfRangeException(nameof(program)),
    };

    /// <summary>Looks every renderer uniform up in the given sources, as the window does in the driver.</summary>
    private static void LookUp(Func<string, string[]> sources)
    {
        UniformLocations L(string p) => new(p, UniformLocations.DeclaredIn(sources(p)));
        _ = new SceneRenderer.Uniforms(L("lit"), L("water"), L("sky"));
        _ = UiRenderer.PanelUniforms(L("panel"));
    }

    [Fact]
    public void EveryUniformTheRenderersSetIsDeclaredByItsShader()
    {
        LookUp(Sources);
        // The lookups see the real declarations, arrays among them.
        var lit = new UniformLocations("lit", UniformLocations.DeclaredIn(Sources("lit")));
        Assert.True(lit["lightDir"] >= 0);
        Assert.True(lit["emission"] >= 0);
        Assert.Empty(lit.Missing);
    }

    [Theory]
    [InlineData("lit", "gloss")]
    [InlineData("lit", "lightColor")]
    [InlineData("water", "waveHeight")]
    [InlineData("water", "glintColor")]
    [InlineData("sky", "horizonY")]
    [InlineData("panel", "radius")]
    public void ARenamedUniformStopsTheStartNamingIt(string program, string uniform)
    {
        // The patterns need a space before the name and ";" or "[" after it, the shape of a
        // declaration, so " gloss;" becomes " glossRenamed;". The other programs keep their real
        // sources, so the error can only come from the one under test.
        string[] Renamed(string p) => p == program
            ? Sources(p).Select(s => s.Replace(" " + uniform + ";", " " + uniform + "Renamed;").Replace(" " + uniform + "[", " " + uniform + "Renamed[")).ToArray()
            : Sources(p);
        // Replace leaves the text alone when nothing matches, so this proves the rename happened
        // before the exception is judged.
        Assert.NotEqual(Sources(program), Renamed(program));
        var e = Assert.Throws<ShaderUniformException>(() => LookUp(Renamed));
        Assert.Equal(program, e.Program);
        Assert.Equal([uniform], e.Missing);
        Assert.Contains($"the {program} shader has no uniform {uniform}", e.Message);
    }

    [Fact]
    public void EveryLackingNameIsListedOnceAndAFailedShaderIsNotChecked()
    {
        // Asking for a missing name gives -1 and records it; the exception comes only from Check,
        // which can then list them together.
        var u = new UniformLocations("water", _ => -1);
        Assert.Equal(-1, u["a"]);
        _ = u["b"];
        _ = u["a"];
        var e = Assert.Throws<ShaderUniformException>(u.Check);
        Assert.Equal(["a", "b"], e.Missing);
        Assert.Contains("uniforms a, b", e.Message);

        // With required off, a missing name still gives -1 but is not recorded, so Check passes.
        var failed = new UniformLocations("water", _ => -1, required: false);
        Assert.Equal(-1, failed["a"]);
        failed.Check();
        Assert.Empty(failed.Missing);
    }
}
