using System.Text.RegularExpressions;

namespace SeaSweep.Desktop.Rendering;

/// <summary>A shader lacks uniforms the renderer sets: the picture would be drawn wrong without a word.</summary>
public sealed class ShaderUniformException(string program, IReadOnlyList<string> missing)
    : Exception($"the {program} shader has no uniform{(missing.Count == 1 ? "" : "s")} {string.Join(", ", missing)}")
{
    public string Program { get; } = program;
    public IReadOnlyList<string> Missing { get; } = missing;
}

/// <summary>
/// One shader's uniform locations, looked up once when the shader is loaded. Every name the shader
/// lacks is remembered, and <see cref="Check"/> fails naming them all, so a renamed variable stops
/// the start instead of leaving a value unset every frame.
/// </summary>
internal sealed partial class UniformLocations
{
    private readonly string program;
    private readonly Func<string, int> find;
    private readonly bool required;
    private readonly List<string> missing = new();

    /// <param name="required">False for a shader that failed to compile (reported on its own): nothing is missing then.</param>
    public UniformLocations(string program, Func<string, int> find, bool required = true)
    {
        this.program = program;
        this.find = find;
        this.required = required;
    }

    public IReadOnlyList<string> Missing => missing;

    /// <summary>The location of the named uniform; a lacking one is noted (and -1, which setters skip).</summary>
    public int this[string name]
    {
        get
        {
            var loc = find(name);
            if (loc < 0 && required && !missing.Contains(name)) missing.Add(name);
            return loc;
        }
    }

    public void Check()
    {
        if (missing.Count > 0) throw new ShaderUniformException(program, missing.ToArray());
    }

    [GeneratedRegex(@"^\s*uniform\s+\w+\s+(\w+)\s*(\[\s*\d+\s*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDeclaration();

    /// <summary>A lookup over GLSL sources: the uniforms they declare get a location (their order), others -1.</summary>
    public static Func<string, int> DeclaredIn(params string[] sources)
    {
        var names = new List<string>();
        foreach (var source in sources)
        foreach (Match m in UniformDeclaration().Matches(source))
            if (!names.Contains(m.Groups[1].Value)) names.Add(m.Groups[1].Value);
        return name => names.IndexOf(name);
    }
}
