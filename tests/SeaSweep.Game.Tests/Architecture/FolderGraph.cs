using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace SeaSweep.Game.Tests.Architecture;

/// <summary>One folder's use of another, with the first pair of types seen that makes it.</summary>
public sealed record FolderEdge(string From, string To, string FromType, string ToType)
{
    public override string ToString() => $"{From} → {To} ({FromType} uses {ToType})";
}

/// <summary>
/// The folder-to-folder graph of an assembly: a type in <c>Root.A</c> that names a type in <c>Root.B</c>
/// makes the edge A → B. It reads what the compiled code really references: base types, interfaces,
/// attributes, fields, signatures, locals and every type, method and field token in the method bodies
/// (so a call inside a lambda or an iterator counts for the type that wrote it). <c>using</c> lines
/// and comments do not count.
/// </summary>
public sealed class FolderGraph
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    private readonly string root;
    private readonly Dictionary<(string From, string To), FolderEdge> edges = new();
    private readonly Dictionary<(string From, string To), SortedSet<string>> evidence = new();

    public IReadOnlySet<string> Folders { get; }
    public IReadOnlyCollection<FolderEdge> Edges => edges.Values;

    private FolderGraph(string root, IReadOnlySet<string> folders)
    {
        this.root = root + ".";
        Folders = folders;
    }

    private FolderGraph(string root, IEnumerable<Type> types)
    {
        this.root = root + ".";
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            var from = FolderOf(type);
            if (from is null) continue;
            folders.Add(from);
            foreach (var used in TypesUsedBy(type))
                Add(type, from, used);
        }
        Folders = folders;
    }

    /// <summary>The graph of the folders under <paramref name="root"/> in <paramref name="assembly"/>.</summary>
    public static FolderGraph Of(Assembly assembly, string root)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException partial) { types = partial.Types; }
        return new FolderGraph(root, types.OfType<Type>());
    }

    public bool HasEdge(string from, string to) => edges.ContainsKey((from, to));

    /// <summary>The same graph without the given uses.</summary>
    public FolderGraph Without(IEnumerable<(string From, string To)> uses)
    {
        var left = new FolderGraph(root[..^1], Folders);
        foreach (var (key, edge) in edges) left.edges[key] = edge;
        foreach (var (key, pairs) in evidence) left.evidence[key] = pairs;
        foreach (var use in uses) { left.edges.Remove(use); left.evidence.Remove(use); }
        return left;
    }

    public FolderEdge? Edge(string from, string to) => edges.GetValueOrDefault((from, to));

    /// <summary>Every pair of types that makes the edge, "X uses Y", in order.</summary>
    public IReadOnlyCollection<string> Evidence(string from, string to) =>
        evidence.TryGetValue((from, to), out var pairs) ? pairs : [];

    public IEnumerable<string> Uses(string from) =>
        edges.Keys.Where(key => key.From == from).Select(key => key.To).Order(StringComparer.Ordinal);

    /// <summary>
    /// The cycles of the graph: for each edge that lies on one, the shortest cycle through it, as the
    /// folders in order with the first repeated at the end (A, B, A); the same cycle is told once.
    /// Empty when the folders have an order in which every use points one way.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var cycles = new List<IReadOnlyList<string>>();
        var told = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in StronglyConnectedGroups().Where(group => group.Count > 1))
        {
            var inside = edges.Keys.Where(key => group.Contains(key.From) && group.Contains(key.To))
                .OrderBy(key => key.From, StringComparer.Ordinal).ThenBy(key => key.To, StringComparer.Ordinal);
            foreach (var (from, to) in inside)
            {
                var back = ShortestPath(to, from, group)!;
                var cycle = new List<string> { from };
                cycle.AddRange(back);
                cycle = Rotated(cycle);
                if (told.Add(string.Join(" ", cycle))) cycles.Add(cycle);
            }
        }
        return cycles.OrderBy(cycle => cycle.Count).ThenBy(cycle => string.Join(" ", cycle), StringComparer.Ordinal).ToList();
    }

    // The same cycle starts at its first folder in name order, so it is told once however it was found.
    private static List<string> Rotated(List<string> cycle)
    {
        var ring = cycle.Take(cycle.Count - 1).ToList();
        var start = ring.IndexOf(ring.Min(StringComparer.Ordinal)!);
        var rotated = ring.Skip(start).Concat(ring.Take(start)).ToList();
        rotated.Add(rotated[0]);
        return rotated;
    }

    /// <summary>A cycle told with the evidence of each step: "A → B (A.X uses B.Y)" lines.</summary>
    public string Describe(IReadOnlyList<string> cycle) =>
        string.Join(" → ", cycle) + "\n" + string.Join("\n",
            cycle.Zip(cycle.Skip(1)).Select(step => "    " + edges[(step.First, step.Second)]));

    /// <summary>Every edge, one line each, grouped by the folder that uses.</summary>
    public string Describe() =>
        string.Join("\n", Folders.Select(folder => $"{folder} → {string.Join(", ", Uses(folder))}"));

    // The folders on a shortest path of uses from one folder to another (both ends included).
    private List<string>? ShortestPath(string from, string to, IReadOnlySet<string> within)
    {
        var cameFrom = new Dictionary<string, string> { [from] = from };
        var queue = new Queue<string>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var here = queue.Dequeue();
            if (here == to)
            {
                var path = new List<string> { to };
                for (var back = to; back != from; back = cameFrom[back]) path.Add(cameFrom[back]);
                path.Reverse();
                return path;
            }
            foreach (var next in Uses(here).Where(within.Contains))
                if (cameFrom.TryAdd(next, here)) queue.Enqueue(next);
        }
        return null;
    }

    // Tarjan's algorithm: each group of folders that all reach each other.
    private List<HashSet<string>> StronglyConnectedGroups()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<HashSet<string>>();

        void Visit(string folder)
        {
            index[folder] = low[folder] = index.Count;
            stack.Push(folder);
            onStack.Add(folder);
            foreach (var next in Uses(folder))
            {
                if (!index.ContainsKey(next)) { Visit(next); low[folder] = Math.Min(low[folder], low[next]); }
                else if (onStack.Contains(next)) low[folder] = Math.Min(low[folder], index[next]);
            }
            if (low[folder] != index[folder]) return;
            var group = new HashSet<string>();
            string member;
            do { member = stack.Pop(); onStack.Remove(member); group.Add(member); } while (member != folder);
            groups.Add(group);
        }

        foreach (var folder in Folders.Where(folder => !index.ContainsKey(folder))) Visit(folder);
        return groups;
    }

    private string? FolderOf(Type type)
    {
        var name = type.Namespace;
        if (name is null || !name.StartsWith(root, StringComparison.Ordinal)) return null;
        var rest = name[root.Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private void Add(Type user, string from, Type used)
    {
        foreach (var part in Unwrap(used))
        {
            var to = FolderOf(part);
            if (to is null || to == from) continue;
            var edge = new FolderEdge(from, to, ShortName(user), ShortName(part));
            edges.TryAdd((from, to), edge);
            if (!evidence.TryGetValue((from, to), out var pairs)) evidence[(from, to)] = pairs = new(StringComparer.Ordinal);
            pairs.Add($"{edge.FromType} uses {edge.ToType}");
        }
    }

    // A type named in code with all it is built of: the element of an array, the arguments of a generic.
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType) { foreach (var inner in Unwrap(type.GetElementType()!)) yield return inner; yield break; }
        if (type.IsGenericParameter) yield break;
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (!type.IsGenericType || type.IsGenericTypeDefinition) yield break;
        foreach (var argument in type.GetGenericArguments())
            foreach (var inner in Unwrap(argument)) yield return inner;
    }

    // The name a developer wrote: a closure or state machine the compiler made reads as the type it is in.
    private string ShortName(Type type)
    {
        while (type.DeclaringType is not null && (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')))
            type = type.DeclaringType;
        var full = type.FullName ?? type.Name;
        var tick = full.IndexOf('`');
        if (tick >= 0) full = full[..tick];
        return full.StartsWith(root, StringComparison.Ordinal) ? full[root.Length..].Replace('+', '.') : full;
    }

    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        if (type.BaseType is not null) yield return type.BaseType;
        foreach (var contract in type.GetInterfaces()) yield return contract;
        foreach (var used in AttributeTypes(type.CustomAttributes)) yield return used;

        foreach (var field in type.GetFields(Declared))
        {
            yield return field.FieldType;
            foreach (var used in AttributeTypes(field.CustomAttributes)) yield return used;
        }
        foreach (var property in type.GetProperties(Declared))
        {
            yield return property.PropertyType;
            foreach (var used in AttributeTypes(property.CustomAttributes)) yield return used;
        }
        foreach (var happening in type.GetEvents(Declared))
            if (happening.EventHandlerType is { } handler) yield return handler;

        var methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));
        foreach (var method in methods)
            foreach (var used in TypesUsedBy(type, method)) yield return used;
    }

    private static IEnumerable<Type> TypesUsedBy(Type owner, MethodBase method)
    {
        if (method is MethodInfo withResult) yield return withResult.ReturnType;
        foreach (var parameter in method.GetParameters())
        {
            yield return parameter.ParameterType;
            foreach (var used in AttributeTypes(parameter.CustomAttributes)) yield return used;
        }
        foreach (var used in AttributeTypes(method.CustomAttributes)) yield return used;

        var body = method.GetMethodBody();
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause && clause.CatchType is { } caught) yield return caught;

        var il = body.GetILAsByteArray();
        if (il is null) yield break;
        var typeArguments = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var token in MemberTokens(il))
        {
            // A token that does not resolve throws: a use the reader cannot see must not pass unseen.
            var member = method.Module.ResolveMember(token, typeArguments, methodArguments);
            foreach (var used in TypesOf(member)) yield return used;
        }
    }

    // What a token in a body names: the type itself, or the type that declares the member and the
    // generic arguments it is called with.
    private static IEnumerable<Type> TypesOf(MemberInfo? member)
    {
        switch (member)
        {
            case Type type:
                yield return type;
                break;
            case MethodInfo method:
                if (method.DeclaringType is not null) yield return method.DeclaringType;
                if (method.IsGenericMethod) foreach (var argument in method.GetGenericArguments()) yield return argument;
                break;
            case MemberInfo other when other.DeclaringType is not null:
                yield return other.DeclaringType;
                break;
        }
    }

    private static IEnumerable<Type> AttributeTypes(IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            yield return attribute.AttributeType;
            var arguments = attribute.ConstructorArguments.Concat(attribute.NamedArguments.Select(named => named.TypedValue));
            foreach (var argument in arguments)
                if (argument.Value is Type named) yield return named;
        }
    }

    // Walks the body's instructions and yields each operand that is a type, method or field token.
    private static IEnumerable<int> MemberTokens(byte[] il)
    {
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il[at++]));
            if (!OpCodesByValue.TryGetValue(value, out var code))
                throw new InvalidOperationException($"unknown IL opcode 0x{value:X} at {at}");
            switch (code.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                default: // InlineBrTarget, InlineI, InlineSig, InlineString, ShortInlineR
                    at += 4;
                    break;
            }
        }
    }
}
