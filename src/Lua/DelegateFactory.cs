using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace LuaBinding;

/// <summary>
/// Builds host delegates over Lua functions. The converter for a delegate type is compiled once; shapes that take
/// one reference-type argument (or none) and return nothing bind straight to <see cref="LuaFunction.Action(object?)"/>.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    private static readonly MethodInfo Action1 = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Action), [typeof(object)])!;
    private static readonly MethodInfo Action0 = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Action), Type.EmptyTypes)!;
    private static readonly MethodInfo InvokeMethod = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Invoke),
        BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Delegate Create(LuaFunction fn, Type delegateType)
    {
        Delegate d = Factories.GetOrAdd(delegateType, Build)(fn);
        if (!ReferenceEquals(d.Target, fn)) LuaDelegates.Track(d, fn);
        return d;
    }

    public static LuaFunction? FunctionOf(Delegate? d) => d == null ? null : LuaDelegates.SourceOf(d);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
            throw new ArgumentException($"{delegateType.FullName} is not a delegate type");
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterInfo[] ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef))
            throw new NotSupportedException($"{delegateType.FullName}: by-reference parameters cannot be passed to Lua");
        Type ret = invoke.ReturnType;

        if (ret == typeof(void) && ps.Length == 0)
            return fn => Delegate.CreateDelegate(delegateType, fn, Action0);
        if (ret == typeof(void) && ps.Length == 1 && !ps[0].ParameterType.IsValueType)
            return fn => Delegate.CreateDelegate(delegateType, fn, Action1);

        // (a, b, ...) => (R)fn.Invoke(new object[] { a, b, ... }, typeof(R))
        ParameterExpression fnParam = Expression.Parameter(typeof(LuaFunction), "fn");
        ParameterExpression[] args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression call = Expression.Call(fnParam, InvokeMethod,
            Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object)))),
            Expression.Constant(ret == typeof(void) ? null : ret, typeof(Type)));
        Expression body = ret == typeof(void) ? call : Expression.Convert(call, ret);
        LambdaExpression inner = Expression.Lambda(delegateType, body, args);
        var outer = Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(inner, typeof(Delegate)), fnParam);
        return outer.Compile();
    }
}
