/*
 * Lists the types a compiled type depends on by combining reflection metadata with a walk through
 * the raw IL of its methods. Of starts an empty set and hands it to Collect, which gathers
 * declarations, calls AddBody for each method and constructor, and then recurses into nested
 * types. The types found pass through Add, which reduces them to plain definitions, so the set
 * never holds an array, a by-ref type or a generic parameter. Outermost is separate: it maps a
 * nested type back to the top-level type that a caller can report.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Zelkor.Tests.Support;

/// <summary>
/// The types a compiled type names: base type, interfaces, attributes, fields, signatures, locals and
/// every type, method or field token in its method bodies (lambdas, iterators and other compiler-made
/// types count for the type that declares them).
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type that declares them; GetInterfaces
    /// takes no such filter and also returns inherited interfaces.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq,
    /// 0xFE01, is stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The outermost type that declares <paramref name="type"/> (itself when it is not nested).</summary>
    public static Type Outermost(Type type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    /// <summary>Every type named by <paramref name="type"/> and the types nested in it, generic arguments and element types unwrapped.</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Collect(type, found);
        return found;
    }

    private static void Collect(Type type, HashSet<Type> found)
    {
        Add(type.BaseType, found);
        foreach (var i in type.GetInterfaces()) Add(i, found);
        AddAttributes(type.CustomAttributes, found);
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType, found);
            AddAttributes(f.CustomAttributes, found);
        }
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType, found);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType, found);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, found);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, found);
            AddAttributes(m.CustomAttributes, found);
            AddBody(m, found);
        }
        foreach (var nested in type.GetNestedTypes(All)) Collect(nested, found);
    }

    private static void AddAttributes(IEnumerable<CustomAttributeData> attributes, HashSet<Type> found)
    {
        foreach (var a in attributes) Add(a.AttributeType, found);
    }

    /// <summary>
    /// Decodes the IL one instruction at a time. Operands must be skipped by their exact size,
    /// because one wrong step makes operand bytes read as opcodes from there on. Abstract and
    /// extern methods have no IL body and add nothing here.
    /// </summary>
    private static void AddBody(MethodBase method, HashSet<Type> found)
    {
        var body = method.GetMethodBody();
        var il = body?.GetILAsByteArray();
        if (body is null || il is null) return;
        foreach (var local in body.LocalVariables) Add(local.LocalType, found);
        // Tokens inside generic code can refer to the type parameters of the enclosing type or
        // method, so ResolveMember needs both argument lists as context.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var module = method.Module;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE introduces a two-byte opcode; the cast wraps the combined value to the same
            // negative short that the table uses as its key.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField:
                    var token = BitConverter.ToInt32(il, at);
                    switch (module.ResolveMember(token, typeArgs, methodArgs))
                    {
                        case Type t: Add(t, found); break;
                        case MethodBase mb:
                            // A called method contributes its declaring type and its generic
                            // arguments, not its parameter or return types.
                            Add(mb.DeclaringType, found);
                            if (mb is MethodInfo { IsGenericMethod: true } gm) foreach (var g in gm.GetGenericArguments()) Add(g, found);
                            break;
                        case FieldInfo fi: Add(fi.DeclaringType, found); Add(fi.FieldType, found); break;
                    }
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch operand is a 4-byte count followed by that many 4-byte targets: 3
                    // targets take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Operand bytes after the opcode. The 4-byte default covers strings, long branches, 32-bit
    /// integers and single floats; switch never gets here, as its size varies.
    /// </summary>
    private static int OperandSize(OperandType t) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>
    /// Reduces a type before storing it: List&lt;Foo[]&gt; adds Foo and the open List&lt;&gt;, so
    /// different constructions of one generic type share a single entry.
    /// </summary>
    private static void Add(Type? type, HashSet<Type> found)
    {
        if (type is null) return;
        if (type.HasElementType)
        {
            Add(type.GetElementType(), found);
            return;
        }
        if (type.IsGenericParameter) return;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var g in type.GetGenericArguments()) Add(g, found);
            type = type.GetGenericTypeDefinition();
        }
        found.Add(type);
    }
}
