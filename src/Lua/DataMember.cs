using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace LuaBinding;

/// <summary>Pushes the member's value of target (null for a static member).</summary>
internal delegate void MemberGetter(LuaEnv env, IntPtr L, object? target);

/// <summary>Sets the member of target from the value at idx, converted like <see cref="Translator.To"/>.</summary>
internal delegate void MemberSetter(LuaEnv env, IntPtr L, object? target, int idx);

/// <summary>
/// A script-visible field or property with its accessors, each compiled at its first use: the value is read or
/// written by its own type, with no boxing of numbers, booleans and enums. A constant is pushed from its value.
/// </summary>
internal sealed class DataMember
{
    private MemberGetter? _getter;
    private MemberSetter? _setter;

    public DataMember(MemberInfo info)
    {
        Info = info;
        switch (info)
        {
            case FieldInfo f:
                ValueType = f.FieldType;
                CanRead = true;
                CanWrite = !f.IsInitOnly && !f.IsLiteral;
                break;
            case PropertyInfo p:
                ValueType = p.PropertyType;
                CanRead = p.GetMethod is { IsPublic: true };
                CanWrite = p.SetMethod is { IsPublic: true };
                break;
            default:
                throw new ArgumentException($"{info.Name} is neither a field nor a property");
        }
    }

    public MemberInfo Info { get; }
    public Type ValueType { get; }
    public bool CanRead { get; }
    public bool CanWrite { get; }

    public MemberGetter Getter => _getter ??= BuildGetter();

    public MemberSetter Setter => _setter ??= BuildSetter();

    private MemberGetter BuildGetter()
    {
        ParameterExpression env = Parameter(typeof(LuaEnv), "env");
        ParameterExpression L = Parameter(typeof(IntPtr), "L");
        ParameterExpression target = Parameter(typeof(object), "target");
        Expression value = Info switch
        {
            FieldInfo { IsLiteral: true } f => Constant(Literal(f), f.FieldType),
            FieldInfo f => Field(f.IsStatic ? null : InvokerCompiler.Self(target, f.DeclaringType!), f),
            PropertyInfo p => Property(p.GetMethod!.IsStatic ? null : InvokerCompiler.Self(target, p.DeclaringType!), p),
            _ => throw new InvalidOperationException(),
        };
        return Lambda<MemberGetter>(Call(StackValues.PushFor(ValueType), env, L, value), $"get_{Info.Name}", [env, L, target])
            .Compile();
    }

    private MemberSetter BuildSetter()
    {
        ParameterExpression env = Parameter(typeof(LuaEnv), "env");
        ParameterExpression L = Parameter(typeof(IntPtr), "L");
        ParameterExpression target = Parameter(typeof(object), "target");
        ParameterExpression idx = Parameter(typeof(int), "idx");
        Expression member = Info switch
        {
            FieldInfo f => Field(f.IsStatic ? null : InvokerCompiler.Self(target, f.DeclaringType!), f),
            PropertyInfo p => Property(p.SetMethod!.IsStatic ? null : InvokerCompiler.Self(target, p.DeclaringType!), p),
            _ => throw new InvalidOperationException(),
        };
        Expression value = Call(StackValues.ToFor(ValueType), env, L, idx);
        return Lambda<MemberSetter>(Assign(member, value), $"set_{Info.Name}", [env, L, target, idx]).Compile();
    }

    private static object? Literal(FieldInfo f)
    {
        object? raw = f.GetRawConstantValue();
        return f.FieldType.IsEnum && raw != null ? Enum.ToObject(f.FieldType, raw) : raw;
    }
}
