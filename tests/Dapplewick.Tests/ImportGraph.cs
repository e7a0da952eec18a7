using System.Reflection;
using System.Reflection.Emit;

namespace Dapplewick.Tests;

/// <summary>
/// Which namespaces the code of a compiled assembly uses, read from the assembly itself: the types its types derive
/// from, hold, take, return and keep in locals, and every type, method and field their bodies refer to. A namespace
/// of ours is a folder of its project (Dapplewick.Game.Content.Models is Game/Content/Models).
/// </summary>
public sealed class ImportGraph
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    private readonly Dictionary<(string From, string To), string> _edges = new();

    static ImportGraph()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            ushort value = (ushort)op.Value;
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xFF00) == 0xFE00) TwoByte[value & 0xFF] = op;
        }
    }

    public ImportGraph(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            Use(type, type.BaseType, "derives from");
            foreach (var i in type.GetInterfaces()) Use(type, i, "implements");
            foreach (var f in type.GetFields(Declared)) Use(type, f.FieldType, $"field {f.Name}");
            foreach (var p in type.GetProperties(Declared)) Use(type, p.PropertyType, $"property {p.Name}");
            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (m is MethodInfo method) Use(type, method.ReturnType, $"{m.Name} returns");
                foreach (var p in m.GetParameters()) Use(type, p.ParameterType, $"{m.Name} takes");
                if (m.GetMethodBody() is not { } body) continue;
                foreach (var local in body.LocalVariables) Use(type, local.LocalType, $"{m.Name} keeps");
                ReadBody(type, m, body.GetILAsByteArray()!);
            }
        }
    }

    /// <summary>Every pair of namespaces where the first uses the second, with one use as an example.</summary>
    public IReadOnlyDictionary<(string From, string To), string> Edges => _edges;

    private void ReadBody(Type type, MethodBase method, byte[] il)
    {
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            byte first = il[at++];
            var op = first == 0xFE ? TwoByte[il[at++]] : OneByte[first];
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try { member = type.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                catch (ArgumentException) { } // a token of an open generic this reader cannot close
                string where = $"{method.Name} uses";
                switch (member)
                {
                    case Type t: Use(type, t, where); break;
                    case FieldInfo f: Use(type, f.DeclaringType, where); Use(type, f.FieldType, where); break;
                    case MethodInfo m:
                        Use(type, m.DeclaringType, where);
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) Use(type, a, where);
                        break;
                    case MemberInfo other: Use(type, other.DeclaringType, where); break;
                }
            }
            at += size;
        }
    }

    private void Use(Type from, Type? used, string how)
    {
        if (used == null || used.IsGenericParameter) return;
        if (used.HasElementType) { Use(from, used.GetElementType(), how); return; }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
            foreach (var argument in used.GetGenericArguments()) Use(from, argument, how);
        string a = NamespaceOf(from), b = NamespaceOf(used);
        if (a != b) _edges.TryAdd((a, b), $"{Outermost(from).Name}: {how} {used.Name}");
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>A nested type (a lambda's closure included) belongs to the namespace of the type it is written in.</summary>
    private static string NamespaceOf(Type t) => Outermost(t).Namespace ?? "";
}
