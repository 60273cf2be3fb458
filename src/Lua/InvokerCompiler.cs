using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace LuaBinding;

/// <summary>
/// Calls one overload with its arguments read off the stack from index first (argc of them): returns the number of
/// results pushed, or -1 when an argument does not fit (nothing was called then).
/// </summary>
internal delegate int CallInvoker(LuaEnv env, IntPtr L, object? target, int first, int argc);

/// <summary>
/// Compiles a method or constructor into a <see cref="CallInvoker"/>: each argument read straight into a typed
/// local, the call made directly, the result pushed by its own type. By-reference, pointer and by-ref-like
/// signatures are left to reflection (null).
/// </summary>
internal static class InvokerCompiler
{
    public static CallInvoker? Compile(MethodBase method, ParameterShape[] shapes)
    {
        Type? ret = (method as MethodInfo)?.ReturnType;
        if (method.DeclaringType is not { ContainsGenericParameters: false } declaring || method.ContainsGenericParameters
            || shapes.Any(s => Unsupported(s.Type)) || (ret != null && ret != typeof(void) && Unsupported(ret)))
            return null;
        try { return Build(method, declaring, shapes, ret); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null; // a signature expression trees cannot express: reflection serves it
        }
    }

    private static bool Unsupported(Type t) => t.IsByRef || t.IsPointer || t.IsByRefLike || t.IsFunctionPointer;

    private static CallInvoker Build(MethodBase method, Type declaring, ParameterShape[] shapes, Type? ret)
    {
        ParameterExpression env = Parameter(typeof(LuaEnv), "env");
        ParameterExpression L = Parameter(typeof(IntPtr), "L");
        ParameterExpression target = Parameter(typeof(object), "target");
        ParameterExpression first = Parameter(typeof(int), "first");
        ParameterExpression argc = Parameter(typeof(int), "argc");
        ParameterInfo[] ps = method.GetParameters();
        var locals = new ParameterExpression[shapes.Length];
        Expression? fits = null;
        for (int i = 0; i < shapes.Length; i++)
        {
            ParameterShape s = shapes[i];
            locals[i] = Variable(s.Type, ps[i].Name);
            Expression index = Add(first, Constant(i));
            Expression read = s.IsParams
                ? Call(StackValues.ArgParamsFor(s.Type.GetElementType()!), env, L, index, Subtract(argc, Constant(i)), locals[i])
                : Call(StackValues.ArgFor(s.Type), env, L, index, locals[i]);
            if (s.IsOptional && !s.IsParams)
                read = Condition(GreaterThan(argc, Constant(i)), read,
                    Block(Assign(locals[i], DefaultOf(ps[i])), Constant(true)));
            fits = fits == null ? read : AndAlso(fits, read);
        }

        Expression call = method switch
        {
            ConstructorInfo c => New(c, locals),
            MethodInfo { IsStatic: true } m => Call(m, locals),
            MethodInfo m => Call(Self(target, declaring), m, locals),
            _ => throw new NotSupportedException(method.GetType().Name),
        };
        Type produced = method is ConstructorInfo ? declaring : ret!;
        Expression pushed = produced == typeof(void)
            ? Block(call, Constant(0))
            : Block(Call(StackValues.PushFor(produced), env, L, call), Constant(1));
        Expression body = fits == null ? pushed : Condition(fits, pushed, Constant(-1));
        return Lambda<CallInvoker>(Block(locals, body), $"{declaring.Name}.{method.Name}", [env, L, target, first, argc])
            .Compile();
    }

    /// <summary>The target as the declaring type; a struct is called in its box, so changes stay on the host value.</summary>
    public static Expression Self(Expression target, Type declaring) =>
        declaring.IsValueType ? Unbox(target, declaring) : Convert(target, declaring);

    private static Expression DefaultOf(ParameterInfo p)
    {
        Type t = p.ParameterType;
        object? v = p.HasDefaultValue ? p.DefaultValue : null;
        if (v is null or DBNull or Missing) return Default(t);
        Type under = Nullable.GetUnderlyingType(t) ?? t;
        if (under.IsEnum && v.GetType() != under) v = Enum.ToObject(under, v);
        Expression c = Constant(v, under);
        return under == t ? c : Convert(c, t);
    }
}
