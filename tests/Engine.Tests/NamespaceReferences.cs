using System.Reflection;
using System.Reflection.Emit;

namespace Gildmere.Engine.Tests;

/// <summary>
/// Which folders of an assembly use which others, read from its types: base types, interfaces, attributes,
/// fields, properties, events, method signatures and locals, and the type, method and field operands of every
/// method body. A folder is a namespace directly under the root; deeper namespaces count as their folder's.
/// </summary>
public static class NamespaceReferences
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Folder → folders it uses, each with one reference that shows it (for failure messages).</summary>
    public static Dictionary<string, Dictionary<string, string>> Between(Assembly assembly, string root)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from == null)
            {
                continue;
            }
            foreach (var used in UsedTypes(type))
            {
                var to = used.Assembly == assembly ? FolderOf(used, root) : null;
                if (to == null || to == from)
                {
                    continue;
                }
                if (!edges.TryGetValue(from, out var targets))
                {
                    edges[from] = targets = new Dictionary<string, string>(StringComparer.Ordinal);
                }
                targets.TryAdd(to, $"{type.FullName} uses {used.FullName}");
            }
        }
        return edges;
    }

    /// <summary>The first cycle among the folders, as the folders in order with the reference of each step; null when there is none.</summary>
    public static IReadOnlyList<string>? FindCycle(Dictionary<string, Dictionary<string, string>> edges)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var start in edges.Keys.Order(StringComparer.Ordinal))
        {
            var cycle = Visit(start, edges, done, path);
            if (cycle != null)
            {
                return cycle;
            }
        }
        return null;
    }

    private static List<string>? Visit(string node, Dictionary<string, Dictionary<string, string>> edges, HashSet<string> done, List<string> path)
    {
        var onPath = path.IndexOf(node);
        if (onPath >= 0)
        {
            var loop = path.Skip(onPath).Append(node).ToList();
            return [.. loop.Zip(loop.Skip(1), (a, b) => $"{a} → {b} ({edges[a][b]})")];
        }
        if (!done.Add(node))
        {
            return null;
        }
        path.Add(node);
        foreach (var next in edges.GetValueOrDefault(node)?.Keys.Order(StringComparer.Ordinal) ?? Enumerable.Empty<string>())
        {
            var cycle = Visit(next, edges, done, path);
            if (cycle != null)
            {
                return cycle;
            }
        }
        path.RemoveAt(path.Count - 1);
        return null;
    }

    private static string? FolderOf(Type type, string root)
    {
        var ns = type.Namespace;
        if (ns == root)
        {
            return root;
        }
        if (ns == null || !ns.StartsWith(root + ".", StringComparison.Ordinal))
        {
            return null;
        }
        var dot = ns.IndexOf('.', root.Length + 1);
        return dot < 0 ? ns : ns[..dot];
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        var found = new List<Type>();
        Add(found, type.BaseType);
        found.AddRange(type.GetInterfaces());
        AddAttributes(found, type.CustomAttributes);
        if (type.IsGenericTypeDefinition)
        {
            foreach (var parameter in type.GetGenericArguments())
            {
                found.AddRange(parameter.GetGenericParameterConstraints());
            }
        }
        foreach (var member in type.GetMembers(Declared))
        {
            AddAttributes(found, member.CustomAttributes);
            switch (member)
            {
                case FieldInfo field:
                    Add(found, field.FieldType);
                    break;
                case PropertyInfo property:
                    Add(found, property.PropertyType);
                    break;
                case EventInfo e:
                    Add(found, e.EventHandlerType);
                    break;
                case MethodBase method:
                    AddMethod(found, method);
                    break;
            }
        }
        return found.SelectMany(Unwrap);
    }

    private static void AddMethod(List<Type> found, MethodBase method)
    {
        if (method is MethodInfo info)
        {
            Add(found, info.ReturnType);
        }
        foreach (var parameter in method.GetParameters())
        {
            Add(found, parameter.ParameterType);
        }
        var body = method.GetMethodBody();
        if (body == null)
        {
            return;
        }
        foreach (var local in body.LocalVariables)
        {
            Add(found, local.LocalType);
        }
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var token in MemberTokens(body.GetILAsByteArray() ?? []))
        {
            switch (method.Module.ResolveMember(token, typeArguments, methodArguments))
            {
                case Type used:
                    Add(found, used);
                    break;
                case FieldInfo field:
                    Add(found, field.DeclaringType);
                    Add(found, field.FieldType);
                    break;
                case MethodBase called:
                    Add(found, called.DeclaringType);
                    if (called is MethodInfo { IsGenericMethod: true } generic)
                    {
                        found.AddRange(generic.GetGenericArguments());
                    }
                    break;
            }
        }
    }

    // The metadata tokens of the type, field and method operands, read opcode by opcode.
    private static IEnumerable<int> MemberTokens(byte[] il)
    {
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[at++]);
            }
            var opCode = s_opCodes[value];
            switch (opCode.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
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
                default:
                    at += 4;
                    break;
            }
        }
    }

    private static void AddAttributes(List<Type> found, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            found.Add(attribute.AttributeType);
        }
    }

    private static void Add(List<Type> found, Type? type)
    {
        if (type != null)
        {
            found.Add(type);
        }
    }

    // Arrays, references, pointers and generic instances stand for the types they are made of.
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType)
        {
            return Unwrap(type.GetElementType()!);
        }
        if (type.IsGenericParameter)
        {
            return [];
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            return type.GetGenericArguments().SelectMany(Unwrap).Prepend(type.GetGenericTypeDefinition());
        }
        return [type];
    }
}
