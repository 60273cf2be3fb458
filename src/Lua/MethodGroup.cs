using System.Reflection;

namespace LuaBinding;

/// <summary>What overload choice needs of one parameter, read once from its ParameterInfo.</summary>
internal readonly record struct ParameterShape(Type Type, bool IsOut, bool IsOptional, bool IsParams)
{
    public static ParameterShape Of(ParameterInfo p, bool last) => new(p.ParameterType, p.IsOut,
        p.HasDefaultValue || p.IsOptional,
        last && p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute)));
}

/// <summary>
/// Overloads of one method name (or the constructors of a type). Their shapes are read once; a call looks only at
/// the overloads that take its number of arguments, and runs the chosen one's compiled invoker (made at its first
/// call) or, where compiling cannot serve, reflection.
/// </summary>
internal sealed class MethodGroup
{
    private const int CachedArities = 16;

    private readonly int[]?[] _byArity = new int[]?[CachedArities];
    private readonly CallInvoker?[] _invokers;
    private readonly bool[] _compiled;

    public MethodGroup(string name, Type type, bool isStatic, MethodBase[] methods)
    {
        Name = name;
        Type = type;
        IsStatic = isStatic;
        Methods = methods;
        Parameters = methods.Select(m => m.GetParameters()).ToArray();
        Shapes = Parameters.Select(ps => ps.Select((p, i) => ParameterShape.Of(p, i == ps.Length - 1)).ToArray()).ToArray();
        _invokers = new CallInvoker?[methods.Length];
        _compiled = new bool[methods.Length];
        Version = TypeMembers.Version;
        OneResult = !Shapes.Any(ps => ps.Any(s => s.Type.IsByRef));
    }

    /// <summary>The hidden-member version the group was built under.</summary>
    public int Version { get; }

    /// <summary>Every overload leaves one result (nil for void); by-reference parameters add theirs after it.</summary>
    public bool OneResult { get; }

    public string Name { get; }
    public Type Type { get; }
    public bool IsStatic { get; }
    public MethodBase[] Methods { get; }
    public ParameterInfo[][] Parameters { get; }
    public ParameterShape[][] Shapes { get; }

    /// <summary>Indexes of the overloads that can take argc arguments, in declaration order.</summary>
    public int[] Candidates(int argc)
    {
        if ((uint)argc < CachedArities && _byArity[argc] is { } known) return known;
        var list = new List<int>();
        for (int m = 0; m < Methods.Length; m++)
            if (Takes(Shapes[m], argc)) list.Add(m);
        int[] found = list.ToArray();
        if ((uint)argc < CachedArities) _byArity[argc] = found;
        return found;
    }

    private static bool Takes(ParameterShape[] shapes, int argc)
    {
        int required = 0, max = 0;
        foreach (ParameterShape s in shapes)
        {
            if (s.IsOut) continue;
            if (s.IsParams) return argc >= required;
            max++;
            if (!s.IsOptional) required = max;
        }
        return argc >= required && argc <= max;
    }

    /// <summary>Whether overload m was compiled (or found to need reflection) already.</summary>
    public bool IsCompiled(int m) => _compiled[m];

    /// <summary>The compiled invoker of overload m, or null where it takes the reflection path.</summary>
    public CallInvoker? Invoker(int m)
    {
        if (!_compiled[m])
        {
            _invokers[m] = InvokerCompiler.Compile(Methods[m], Shapes[m]);
            _compiled[m] = true;
        }
        return _invokers[m];
    }
}
