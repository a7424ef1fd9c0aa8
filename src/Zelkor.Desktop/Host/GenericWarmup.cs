using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Finds the generic code over value types that the given assemblies call (a list of our structs, a
/// dictionary keyed by a tuple, a sort of our records): the ahead-of-time images hold none of it, since its
/// code lives in another assembly, so the JIT would compile it on the main thread the first time a scene
/// calls it. Each method is read from the assembly's own tables of instantiations and then followed
/// through the calls its body makes to more such code, a few levels deep.
/// </summary>
internal static class GenericWarmup
{
    // Deeper levels found more than they saved: what is left is mostly virtual methods, which are compiled on first call.
    private const int Depth = 2;

    /// <summary>The instantiated methods to prepare, those the assemblies name directly first.</summary>
    public static List<MethodBase> Find(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var next = new List<MethodBase>();
        foreach (var assembly in assemblies)
            foreach (var m in Named(assembly))
                if (seen.Add(m)) next.Add(m);
        for (var level = 0; level < Depth && next.Count > 0; level++)
        {
            found.AddRange(next);
            var called = new List<MethodBase>();
            foreach (var m in next)
                foreach (var c in Called(m))
                    if (seen.Add(c)) called.Add(c);
            next = called;
        }
        found.AddRange(next);
        return found;
    }

    /// <summary>Compiles <paramref name="method"/>; false when it cannot be prepared (it is then compiled when first called).</summary>
    public static bool Prepare(MethodBase method)
    {
        // The runtime leaves a virtual method of a generic type to its first call however it is prepared;
        // its body is still followed for what it calls.
        if (method.IsVirtual) return false;
        try
        {
            var type = method.DeclaringType!;
            RuntimeTypeHandle[] instantiation =
                [.. (type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes).Select(t => t.TypeHandle),
                 .. (method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes).Select(t => t.TypeHandle)];
            // A static constructor is only compiled here: it still runs when the runtime first needs it.
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException
            or NotSupportedException or FileNotFoundException or MissingMethodException)
        {
            return false;
        }
    }

    /// <summary>The instantiations over value types named in <paramref name="assembly"/>'s tables of generic methods and of members of generic types.</summary>
    private static IEnumerable<MethodBase> Named(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location)) yield break;
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) yield break;
        var reader = pe.GetMetadataReader();
        var module = assembly.ManifestModule;
        var tokens = new List<int>();
        for (var row = 1; row <= reader.GetTableRowCount(TableIndex.MethodSpec); row++)
            tokens.Add(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row)));
        foreach (var handle in reader.MemberReferences)
        {
            var member = reader.GetMemberReference(handle);
            if (member.Parent.Kind == HandleKind.TypeSpecification && member.GetKind() == MemberReferenceKind.Method)
                tokens.Add(MetadataTokens.GetToken(handle));
        }
        foreach (var token in tokens)
            if (Resolve(module, token, null, null) is { } m && Wanted(m)) yield return m;
    }

    /// <summary>The methods over value types that <paramref name="method"/>'s body calls, creates or reads the statics of.</summary>
    private static List<MethodBase> Called(MethodBase method)
    {
        var called = new List<MethodBase>();
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return called; }
        if (il is null) return called;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var op = ReadOpCode(il, ref i);
            if (op is not { } code) break;
            var size = OperandSize(code.OperandType, il, i);
            if (size < 0) break;
            if (code.OperandType == OperandType.InlineMethod)
            {
                if (Resolve(module, BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } m && Wanted(m)) called.Add(m);
            }
            else if (code.OperandType == OperandType.InlineField)
            {
                // The first read of a generic type's statics runs its static constructor.
                try
                {
                    if (module.ResolveField(BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { IsStatic: true, DeclaringType: { } owner }
                        && owner.TypeInitializer is { } init && Wanted(init)) called.Add(init);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingFieldException) { }
            }
            i += size;
        }
        return called;
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException) { return null; }
    }

    /// <summary>Closed generic code with a value type among its arguments: shared code over classes is in the images already.</summary>
    private static bool Wanted(MethodBase m)
    {
        if (m.ContainsGenericParameters || m.IsAbstract || m.DeclaringType is not { } type) return false;
        if (type.IsGenericType && type.GetGenericArguments().Any(HasValueType)) return true;
        return m.IsGenericMethod && m.GetGenericArguments().Any(HasValueType);
    }

    private static bool HasValueType(Type t) => t.IsValueType || (t.IsGenericType && t.GetGenericArguments().Any(HasValueType));

    private static readonly OpCode?[] OneByte = new OpCode?[256];
    private static readonly OpCode?[] TwoByte = new OpCode?[256];

    static GenericWarmup()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = op;
        }
    }

    private static OpCode? ReadOpCode(byte[] il, ref int i)
    {
        var b = il[i++];
        if (b != 0xFE) return OneByte[b];
        return i < il.Length ? TwoByte[il[i++]] : null;
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
