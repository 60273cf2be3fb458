using System.Reflection;

namespace Widgets.CanvasUI;

/// <summary>
/// A method a scene binds to a value event by object and method name: it takes the event's value (one
/// parameter that a <typeparamref name="T"/> fits), or nothing.
/// </summary>
public sealed class CanvasValueCall<T> : ISceneMethodTarget
{
    MethodInfo? _method;
    Component? _target;
    string? _methodName;

    public Component? target { get => _target; set { _target = value; _method = null; } }
    public string? methodName { get => _methodName; set { _methodName = value; _method = null; } }

    /// <summary>Calls the method with <paramref name="value"/>; false when the call names nothing it can run.</summary>
    public bool Execute(T value)
    {
        if (_target == null || string.IsNullOrEmpty(_methodName)) return false;
        _method ??= FindMethod(_target.GetType(), _methodName);
        if (_method == null)
        {
            Debug.LogError($"{typeof(T).Name} event: no method {_methodName} on {_target.GetType().Name}");
            return false;
        }
        try { _method.Invoke(_target, _method.GetParameters().Length == 0 ? null : [value]); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    /// <summary>The instance method taking the value, else the one taking nothing.</summary>
    static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethods(Flags).FirstOrDefault(m => m.Name == name && m.GetParameters() is [{ } p] && p.ParameterType.IsAssignableFrom(typeof(T)))
            ?? type.GetMethod(name, Flags, Type.EmptyTypes);
    }

    string? ISceneMethodTarget.SceneMethodName => _methodName;

    bool ISceneMethodTarget.CanCallOn(Component candidate) =>
        !string.IsNullOrEmpty(_methodName) && FindMethod(candidate.GetType(), _methodName) != null;
}
