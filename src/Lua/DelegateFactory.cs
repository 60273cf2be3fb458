using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace LuaBinding;

/// <summary>
/// Builds host delegates over Lua functions. The converter for a delegate type is compiled once: shapes that take
/// one reference-type argument (or none) and return nothing bind straight to <see cref="LuaFunction.Action(object?)"/>;
/// every other shape pushes its arguments and reads its result by their own types, with no argument array.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> BoxedFactories = new();

    private static readonly MethodInfo Action1 = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Action), [typeof(object)])!;
    private static readonly MethodInfo Action0 = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Action), Type.EmptyTypes)!;
    private static readonly MethodInfo InvokeMethod = Internal(nameof(LuaFunction.Invoke));
    private static readonly MethodInfo BeginCall = Internal(nameof(LuaFunction.BeginCall));
    private static readonly MethodInfo CompleteCall = Internal(nameof(LuaFunction.CompleteCall));
    private static readonly MethodInfo EndCall = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndCall),
        BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly PropertyInfo EnvProperty = typeof(LuaRef).GetProperty(nameof(LuaRef.Env))!;

    private static MethodInfo Internal(string name) =>
        typeof(LuaFunction).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Delegate Create(LuaFunction fn, Type delegateType)
    {
        bool boxed = fn.Env.ReflectionCalls;
        Delegate d = (boxed ? BoxedFactories : Factories).GetOrAdd(delegateType, t => Build(t, boxed))(fn);
        if (!ReferenceEquals(d.Target, fn)) LuaDelegates.Track(d, fn);
        return d;
    }

    /// <summary>Builds the converter of a delegate type now rather than at its first conversion.</summary>
    public static void Prepare(Type delegateType) => Factories.GetOrAdd(delegateType, t => Build(t, false));

    public static LuaFunction? FunctionOf(Delegate? d) => d == null ? null : LuaDelegates.SourceOf(d);

    private static Func<LuaFunction, Delegate> Build(Type delegateType, bool boxed)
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

        ParameterExpression fnParam = Parameter(typeof(LuaFunction), "fn");
        ParameterExpression[] args = ps.Select(p => Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = boxed ? BoxedCall(fnParam, args, ret) : TypedCall(fnParam, args, ret);
        LambdaExpression inner = Lambda(delegateType, body, args);
        var outer = Lambda<Func<LuaFunction, Delegate>>(Convert(inner, typeof(Delegate)), fnParam);
        return outer.Compile();
    }

    /// <summary>fn.BeginCall; push each argument by its type; fn.CompleteCall; the result read by its type; fn.EndCall.</summary>
    private static Expression TypedCall(ParameterExpression fn, ParameterExpression[] args, Type ret)
    {
        ParameterExpression L = Variable(typeof(IntPtr), "L");
        ParameterExpression top = Variable(typeof(int), "top");
        Expression env = Property(fn, EnvProperty);
        int nres = ret == typeof(void) ? 0 : 1;
        var pushes = args.Select(a => (Expression)Call(StackValues.PushFor(a.Type), env, L, a)).Append(Empty());
        Expression pushed = TryCatch(Block(pushes),
            Catch(typeof(Exception), Block(Call(EndCall, L, top), Rethrow())));
        Expression complete = Call(fn, CompleteCall, L, top, Constant(args.Length), Constant(nres));
        Expression result = ret == typeof(void)
            ? Call(EndCall, L, top)
            : TryFinally(Call(StackValues.ToFor(ret), env, L, Constant(-1)), Call(EndCall, L, top));
        Expression call = Block(pushed, complete, result);
        Expression begin = Call(fn, BeginCall, Constant(args.Length), L, top);
        return Block(ret, [L, top], Condition(begin, call, Default(ret), ret));
    }

    /// <summary>(R)fn.Invoke(new object[] { a, b, ... }, typeof(R)): the path of the reflection comparison.</summary>
    private static Expression BoxedCall(ParameterExpression fn, ParameterExpression[] args, Type ret)
    {
        Expression call = Call(fn, InvokeMethod,
            NewArrayInit(typeof(object), args.Select(a => Convert(a, typeof(object)))),
            Constant(ret == typeof(void) ? null : ret, typeof(Type)));
        return ret == typeof(void) ? call : Convert(call, ret);
    }
}
