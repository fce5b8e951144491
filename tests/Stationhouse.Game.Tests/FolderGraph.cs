using System.Reflection;
using System.Reflection.Emit;

namespace Stationhouse.Game.Tests;

/// <summary>
/// Which folders of the game assembly use which: a folder is the first namespace segment under
/// <c>Stationhouse.Game</c> ("" for the root). A type uses another when it names it anywhere the
/// compiler keeps it: its base type and interfaces, its fields, properties and events, its method and
/// constructor signatures, generic arguments, attributes, and every type, field and method token in its
/// method bodies (so a local, a cast, a <c>typeof</c>, a static call or a constant-free field read all
/// count). Compiler-made types (closures, iterators, lambdas) are nested in the type that wrote them and
/// count as that type. Constants are inlined by the compiler and leave no reference behind; they are the
/// one use this cannot see.
/// </summary>
internal static class FolderGraph
{
    private const string Root = "Stationhouse.Game";

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OneByte = new();
    private static readonly Dictionary<short, OpCode> TwoByte = new();

    static FolderGraph()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            if (op.Size == 1) OneByte[(short)(op.Value & 0xff)] = op;
            else TwoByte[(short)(op.Value & 0xff)] = op;
        }
    }

    /// <summary>The folder a game type lives in, or null for a type outside the game assembly.</summary>
    public static string? FolderOf(Type t, Assembly game)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericParameter || t.Assembly != game) return null;
        var ns = t.Namespace ?? "";
        if (ns == Root) return "";
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>For every (from folder, to folder) pair one example: a type of each side.</summary>
    public static Dictionary<(string From, string To), (Type User, Type Used)> Edges(Assembly game)
    {
        var edges = new Dictionary<(string, string), (Type, Type)>();
        foreach (var type in game.GetTypes())
        {
            var owner = Outermost(type);
            var from = FolderOf(owner, game);
            if (from is null) continue;
            foreach (var used in TypesUsedBy(type))
            {
                foreach (var part in Expand(used))
                {
                    var to = FolderOf(part, game);
                    if (to is null || to == from) continue;
                    edges.TryAdd((from, to), (owner, Outermost(part)));
                }
            }
        }
        return edges;
    }

    private static Type Outermost(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        while (t.DeclaringType is not null && !t.IsGenericParameter) t = t.DeclaringType;
        return t;
    }

    // A constructed type names its definition and each argument.
    private static IEnumerable<Type> Expand(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericParameter) yield break;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            yield return t.GetGenericTypeDefinition();
            foreach (var a in t.GetGenericArguments())
                foreach (var x in Expand(a)) yield return x;
        }
        else yield return t;
    }

    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        if (type.BaseType is not null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var a in type.GetCustomAttributesData()) yield return a.AttributeType;
        foreach (var f in type.GetFields(All)) yield return f.FieldType;
        foreach (var p in type.GetProperties(All)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(All)) if (e.EventHandlerType is not null) yield return e.EventHandlerType;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var t in BodyTypes(m)) yield return t;
        }
    }

    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause) yield return clause.CatchType!;
        var il = body.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            OpCode op;
            if (il[pos] == 0xfe) { op = TwoByte[il[pos + 1]]; pos += 2; }
            else { op = OneByte[il[pos]]; pos += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: pos += 8; break;
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                {
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { member = null; }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f:
                            yield return f.DeclaringType!;
                            yield return f.FieldType;
                            break;
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            if (m is MethodInfo mi)
                            {
                                yield return mi.ReturnType;
                                if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) yield return a;
                            }
                            foreach (var p in m.GetParameters()) yield return p.ParameterType;
                            break;
                    }
                    break;
                }
                default: pos += 4; break; // InlineBrTarget, InlineI, InlineSig, InlineString, ShortInlineR
            }
        }
    }

    /// <summary>Every pair of folders that use each other, with one type on each side that shows it.</summary>
    public static List<string> BothWays(Assembly game) => BothWays(Edges(game));

    public static List<string> BothWays(Dictionary<(string From, string To), (Type User, Type Used)> edges)
    {
        var found = new List<string>();
        foreach (var ((a, b), (user, used)) in edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            if (string.CompareOrdinal(a, b) >= 0) continue;
            if (!edges.TryGetValue((b, a), out var back)) continue;
            found.Add($"{Name(a)} <-> {Name(b)}: {user.FullName} uses {used.FullName}; {back.User.FullName} uses {back.Used.FullName}");
        }
        return found;
    }

    /// <summary>
    /// Every loop of folders longer than two (A uses B uses C uses A), one per group of folders that
    /// reach each other, with the type that makes each step.
    /// </summary>
    public static List<string> Loops(Assembly game) => Loops(Edges(game));

    public static List<string> Loops(Dictionary<(string From, string To), (Type User, Type Used)> edges)
    {
        var next = edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).OrderBy(x => x, StringComparer.Ordinal).ToList());
        var found = new List<string>();
        var reported = new HashSet<string>();
        foreach (var start in next.Keys.OrderBy(x => x, StringComparer.Ordinal))
        {
            // The shortest way back to the start, breadth first.
            var from = new Dictionary<string, string> { [start] = "" };
            var queue = new Queue<string>();
            queue.Enqueue(start);
            List<string>? loop = null;
            while (queue.Count > 0 && loop is null)
            {
                var at = queue.Dequeue();
                foreach (var to in next.GetValueOrDefault(at) ?? [])
                {
                    if (to == start)
                    {
                        loop = [start];
                        for (var x = at; x != start; x = from[x]) loop.Insert(1, x);
                        break;
                    }
                    if (from.TryAdd(to, at)) queue.Enqueue(to);
                }
            }
            if (loop is null || loop.Count <= 2) continue;
            var key = string.Join(",", loop.OrderBy(x => x, StringComparer.Ordinal));
            if (!reported.Add(key)) continue;
            var steps = new List<string>();
            for (int i = 0; i < loop.Count; i++)
            {
                var (user, used) = edges[(loop[i], loop[(i + 1) % loop.Count])];
                steps.Add($"{Name(loop[i])} -> {Name(loop[(i + 1) % loop.Count])} ({user.Name} uses {used.Name})");
            }
            found.Add(string.Join("; ", steps));
        }
        return found;
    }

    public static string Name(string folder) => folder == "" ? "(root)" : folder;
}
