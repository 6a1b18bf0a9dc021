using System.Reflection;
using System.Text;

namespace SeaSweep.Engine.Core;

/// <summary>
/// A component field the scene builder must give before the component wakes. A null value (or a
/// null element of an array) stops the build with a <see cref="MissingDependencyException"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NeedsAttribute : Attribute
{
    /// <summary>An array whose elements may be null (slots that a scene fills only in part); the array itself must be given.</summary>
    public bool ElementsOptional { get; init; }
}

/// <summary>
/// A component field filled from the run's services before the component wakes. A service the
/// run cannot give stops the build with a <see cref="MissingDependencyException"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResolvedAttribute : Attribute { }

/// <summary>What a built object lacks: every missing field, with its component, object path and type.</summary>
public sealed class MissingDependencyException(string message) : InvalidOperationException(message);

/// <summary>
/// Checks what components declare they need, when a batch of objects has been built (a scene, a
/// template) and before any of them wakes. Each component type is read by reflection once per run.
/// </summary>
internal sealed class DependencyCheck(ServiceContainer services)
{
    private enum Kind { Given, Resolved }

    private sealed record Declared(FieldInfo Field, Kind Kind, bool ElementsOptional);

    private readonly Dictionary<Type, Declared[]> plans = new();

    /// <summary>A built batch: its services are filled and everything declared must be there.</summary>
    public void Check(IReadOnlyList<Component> components)
    {
        StringBuilder? problems = null;
        for (var i = 0; i < components.Count; i++)
            CheckOne(components[i], givenToo: true, ref problems);
        if (problems != null) throw new MissingDependencyException(problems.ToString().TrimEnd());
    }

    /// <summary>
    /// A component added on its own, outside any build, wakes at once: its services are filled,
    /// but what a caller gives it comes only after AddComponent returns, so that is not checked.
    /// </summary>
    public void Resolve(Component component)
    {
        StringBuilder? problems = null;
        CheckOne(component, givenToo: false, ref problems);
        if (problems != null) throw new MissingDependencyException(problems.ToString().TrimEnd());
    }

    private void CheckOne(Component c, bool givenToo, ref StringBuilder? problems)
    {
        if (c.Destroyed || c.Awoken) return;
        var plan = PlanOf(c.GetType());
        foreach (var d in plan)
        {
            if (d.Kind == Kind.Given && !givenToo) continue;
            var value = d.Field.GetValue(c);
            if (d.Kind == Kind.Resolved && value == null)
            {
                value = services.Resolve(d.Field.FieldType);
                if (value != null) d.Field.SetValue(c, value);
            }
            string? fault = null;
            if (value == null) fault = d.Kind == Kind.Resolved ? "is not among the run's services" : "was not given";
            else if (!d.ElementsOptional && value is Array array)
            {
                for (var k = 0; k < array.Length; k++)
                    if (array.GetValue(k) == null) { fault = $"has no element at [{k}]"; break; }
            }
            if (fault == null) continue;
            problems ??= new StringBuilder();
            problems.Append(c.GetType().Name).Append(" on '").Append(PathOf(c.GameObject)).Append("' needs ")
                .Append(d.Field.Name).Append(" (").Append(TypeName(d.Field.FieldType)).Append("), which ").Append(fault).Append('\n');
        }
    }

    private Declared[] PlanOf(Type type)
    {
        if (plans.TryGetValue(type, out var plan)) return plan;
        var list = new List<Declared>();
        // Private fields of a base class are only seen on the class that declares them.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var needs = f.GetCustomAttribute<NeedsAttribute>();
                var resolved = f.GetCustomAttribute<ResolvedAttribute>();
                if (needs != null && resolved != null)
                    throw new InvalidOperationException($"{type.Name}.{f.Name} is marked both given and resolved");
                if (needs == null && resolved == null) continue;
                if (f.FieldType.IsValueType)
                    throw new InvalidOperationException($"{type.Name}.{f.Name} is a value ({f.FieldType.Name}), which cannot be missing");
                list.Add(new Declared(f, needs != null ? Kind.Given : Kind.Resolved, needs?.ElementsOptional ?? false));
            }
        }
        plan = list.ToArray();
        plans[type] = plan;
        return plan;
    }

    internal static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
