using System.Reflection;
using System.Reflection.Emit;

namespace SlideOut.TestConventions;

/// <summary>
/// Which folders of one project use which: a folder is the first namespace segment under the project's own
/// (<c>SlideOut.Game</c> → "Game" in the project <c>SlideOut</c>; the project's own namespace is "(root)"). A type
/// uses another when it names it anywhere the compiled code keeps: base type, interfaces, attributes, fields,
/// signatures, generic arguments, and every type, method and field its method bodies name — a stale
/// <c>using</c> does not count, a lambda or iterator counts for the type it was written in.
/// </summary>
internal sealed class FolderGraph
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodeByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;
    private readonly string _prefix;

    /// <summary>For each folder using another: its uses (the using member and what it names), each once.</summary>
    public Dictionary<(string From, string To), SortedSet<string>> Edges { get; } = new();

    public FolderGraph(Assembly assembly, string rootNamespace)
    {
        _assembly = assembly;
        _prefix = rootNamespace;
        foreach (var type in assembly.GetTypes()) Visit(type);
    }

    private FolderGraph(string rootNamespace)
    {
        _assembly = typeof(FolderGraph).Assembly;
        _prefix = rootNamespace;
    }

    /// <summary>
    /// The imports of the project's sources under <paramref name="projectFolder"/>: each file's <c>using</c>
    /// directives and the names it writes out in full (<c>SlideOut.UI.X</c>), from the folder of its namespace. This
    /// sees what the compiled code cannot, such as a constant of another folder, which the compiler copies in.
    /// </summary>
    public static FolderGraph FromSources(string projectFolder, string rootNamespace)
    {
        var graph = new FolderGraph(rootNamespace);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(projectFolder, file);
            if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj") continue;
            var text = File.ReadAllText(file);
            var ns = System.Text.RegularExpressions.Regex.Match(text, @"^namespace\s+([\w.]+)", System.Text.RegularExpressions.RegexOptions.Multiline);
            if (!ns.Success || graph.FolderOfNamespace(ns.Groups[1].Value) is not { } from) continue;
            folders.Add(from);
            var named = System.Text.RegularExpressions.Regex.Matches(text, @"^using\s+(?:static\s+)?([\w.]+)\s*;", System.Text.RegularExpressions.RegexOptions.Multiline)
                .Select(m => (m.Groups[1].Value, "using " + m.Groups[1].Value))
                .Concat(System.Text.RegularExpressions.Regex.Matches(System.Text.RegularExpressions.Regex.Replace(text, @"^using\s.*$", "", System.Text.RegularExpressions.RegexOptions.Multiline), @"(?<![\w.])(" + System.Text.RegularExpressions.Regex.Escape(rootNamespace) + @"(?:\.[A-Za-z_]\w*)+)")
                    .Select(m => (m.Groups[1].Value, m.Groups[1].Value)));
            foreach (var (name, how) in named)
            {
                // A name written out may end in a type or member: the folder is its first segment under the project's.
                if (!name.StartsWith(rootNamespace + ".", StringComparison.Ordinal) && name != rootNamespace) continue;
                if (graph.FolderOfNamespace(name) is { } to && to != from && !graph.IsOtherProject(name))
                    graph.Add(from, to, $"{relative}: {how}");
            }
        }
        // A name that only looks like one of ours (a file name in a text) leads to no folder of the project.
        foreach (var edge in graph.Edges.Keys.Where(e => !folders.Contains(e.To)).ToList()) graph.Edges.Remove(edge);
        return graph;
    }

    /// <summary>The folder of the repository (the one holding SlideOut.sln) above the running tests.</summary>
    public static string RepositoryFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SlideOut.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no SlideOut.sln above " + AppContext.BaseDirectory);
    }

    // Another project whose namespace starts like this one's (SlideOut.Engine under SlideOut).
    private bool IsOtherProject(string name)
    {
        var first = name.Length > _prefix.Length ? name[(_prefix.Length + 1)..].Split('.')[0] : "";
        return OtherProjects.Contains(_prefix + "." + first);
    }

    private static readonly HashSet<string> OtherProjects = new(StringComparer.Ordinal)
    {
        "SlideOut.Engine", "SlideOut.Puzzles", "SlideOut.Framework", "SlideOut.Desktop", "SlideOut.App", "SlideOut.Tests",
        "SlideOut.Bundler", "SlideOut.Forge", "SlideOut.Bench", "SlideOut.TestConventions",
    };

    private string? FolderOfNamespace(string ns)
    {
        if (ns == _prefix) return "(root)";
        if (!ns.StartsWith(_prefix + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(_prefix.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private void Add(string from, string to, string use)
    {
        if (!Edges.TryGetValue((from, to), out var uses)) Edges[(from, to)] = uses = new SortedSet<string>(StringComparer.Ordinal);
        uses.Add(use);
    }

    /// <summary>
    /// The folder of <paramref name="type"/> in this project, or null for a type of another project or outside the
    /// project's namespace (the compiler's own helpers).
    /// </summary>
    public string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        if (type.Assembly != _assembly) return null;
        return FolderOfNamespace(type.Namespace ?? "");
    }

    /// <summary>Every circle of folders (each once, as the folders of one strongly connected part), empty when none.</summary>
    public List<List<string>> Circles()
    {
        var nodes = Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var next = nodes.ToDictionary(n => n, n => Edges.Keys.Where(e => e.From == n).Select(e => e.To).ToList());
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var parts = new List<List<string>>();
        int counter = 0;
        void Connect(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Connect(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                part.Add(x);
            } while (x != v);
            if (part.Count > 1) parts.Add(part.OrderBy(n => n, StringComparer.Ordinal).ToList());
        }
        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Connect(n);
        return parts;
    }

    /// <summary>The uses that close <paramref name="circle"/>, one line each, to say what to move.</summary>
    public IEnumerable<string> Describe(List<string> circle) =>
        Edges.Where(e => circle.Contains(e.Key.From) && circle.Contains(e.Key.To))
            .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
            .Select(e => $"{e.Key.From} -> {e.Key.To}: " + string.Join("; ", e.Value.Take(3)) + (e.Value.Count > 3 ? $" (and {e.Value.Count - 3} more)" : ""));

    private void Visit(Type type)
    {
        var from = FolderOf(type);
        if (from == null) return;
        string where = type.FullName ?? type.Name;
        Use(from, where, type.BaseType);
        foreach (var i in type.GetInterfaces()) Use(from, where, i);
        foreach (var a in type.GetCustomAttributesData()) Use(from, where, a.AttributeType);
        foreach (var f in type.GetFields(Everything)) Use(from, where + "." + f.Name, f.FieldType);
        foreach (var p in type.GetProperties(Everything)) Use(from, where + "." + p.Name, p.PropertyType);
        foreach (var e in type.GetEvents(Everything)) Use(from, where + "." + e.Name, e.EventHandlerType);
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            string at = where + "." + m.Name;
            if (m is MethodInfo mi) Use(from, at, mi.ReturnType);
            foreach (var p in m.GetParameters()) Use(from, at, p.ParameterType);
            foreach (var a in m.GetCustomAttributesData()) Use(from, at, a.AttributeType);
            Body(from, at, m);
        }
    }

    private void Body(string from, string at, MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (InvalidOperationException)
        {
            return;
        }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodeByValue[value];
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, pos);
                try
                {
                    switch (method.Module.ResolveMember(token, typeArgs, methodArgs))
                    {
                        case Type t:
                            Use(from, at, t);
                            break;
                        case MethodBase m:
                            Use(from, at + " calls " + m.Name, m.DeclaringType);
                            if (m is MethodInfo { IsGenericMethod: true } g)
                                foreach (var a in g.GetGenericArguments()) Use(from, at, a);
                            break;
                        case FieldInfo f:
                            Use(from, at + " reads " + f.Name, f.DeclaringType);
                            Use(from, at, f.FieldType);
                            break;
                    }
                }
                catch (ArgumentException)
                {
                    // A member of a generic type named without its arguments at hand: its open type is named by
                    // the signatures visited above.
                }
            }
            pos += size;
        }
    }

    private void Use(string from, string where, Type? type)
    {
        if (type == null) return;
        if (type.HasElementType)
        {
            Use(from, where, type.GetElementType());
            return;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var a in type.GetGenericArguments()) Use(from, where, a);
        if (type.IsGenericParameter) return;
        var to = FolderOf(type);
        if (to == null || to == from) return;
        Add(from, to, $"{where} names {type.FullName ?? type.Name}");
    }
}
