using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A host object that implements a Java interface: plug-ins call it back through <see cref="Invoke"/>,
/// on whatever thread they run on. By default a call goes to the subclass's public method of that name
/// with the same number of parameters, arguments converted to the parameter types.
/// </summary>
public class AndroidJavaProxy
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo[]> Methods = new();

    public AndroidJavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The Java interface name this proxy implements.</summary>
    public string JavaInterface { get; }

    public virtual object? Invoke(string methodName, object?[] args)
    {
        args ??= [];
        var candidates = Methods.GetOrAdd((GetType(), methodName, args.Length), static key =>
            key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length == key.Item3 &&
                            m.DeclaringType != typeof(AndroidJavaProxy) && m.DeclaringType != typeof(object) &&
                            !m.IsGenericMethodDefinition)
                .ToArray());
        if (candidates.Length == 0)
        {
            switch (methodName, args.Length)
            {
                case ("toString", 0): return ToString();
                case ("hashCode", 0): return GetHashCode();
                case ("equals", 1): return ReferenceEquals(this, args[0] is AndroidJavaProxy p ? p : args[0]);
            }
            throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: No such proxy method: {JavaInterface}.{methodName} with {args.Length} argument(s)");
        }

        AndroidJavaException? lastError = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            var converted = new object?[args.Length];
            try
            {
                for (int i = 0; i < args.Length; i++)
                    converted[i] = JavaConvert.To(args[i], parameters[i].ParameterType, $"{JavaInterface}.{methodName} argument {i}");
            }
            catch (AndroidJavaException e) { lastError = e; continue; }
            try { return method.Invoke(this, converted); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw; // not reached
            }
        }
        throw lastError!;
    }

    public override string ToString() => $"Proxy({JavaInterface})";
}
