using System.Collections;
using System.Linq.Expressions;
using static System.Linq.Expressions.Expression;

namespace LuaBinding;

/// <summary>Pushes list[index].</summary>
internal delegate void ElementGetter(LuaEnv env, IntPtr L, object list, int index);

/// <summary>Sets list[index] from the value at idx, converted like <see cref="Translator.To"/>.</summary>
internal delegate void ElementSetter(LuaEnv env, IntPtr L, object list, int index, int idx);

/// <summary>
/// obj[i] for a host list or array, compiled per type at its first use: a T[] or IList&lt;T&gt; element is read and
/// written by its own type, so numbers and enums are not boxed on the way.
/// </summary>
internal sealed class ListIndexer
{
    private readonly Type _type;
    private ElementGetter? _getter;
    private ElementSetter? _setter;

    private ListIndexer(Type type, Type elementType)
    {
        _type = type;
        ElementType = elementType;
    }

    public Type ElementType { get; }

    /// <summary>The indexer of a type that scripts may index by number (a non-generic IList), else null.</summary>
    public static ListIndexer? For(Type t)
    {
        if (!typeof(IList).IsAssignableFrom(t)) return null;
        if (t.IsArray) return new ListIndexer(t, t.GetElementType()!);
        Type? list = t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>));
        return new ListIndexer(t, list?.GetGenericArguments()[0] ?? typeof(object));
    }

    public ElementGetter Getter => _getter ??= Build<ElementGetter>(setter: false);

    public ElementSetter Setter => _setter ??= Build<ElementSetter>(setter: true);

    private T Build<T>(bool setter) where T : Delegate
    {
        ParameterExpression env = Parameter(typeof(LuaEnv), "env");
        ParameterExpression L = Parameter(typeof(IntPtr), "L");
        ParameterExpression list = Parameter(typeof(object), "list");
        ParameterExpression index = Parameter(typeof(int), "index");
        ParameterExpression idx = Parameter(typeof(int), "idx");
        Expression element = Element(list, index);
        if (setter)
        {
            Expression value = Call(StackValues.ToFor(ElementType), env, L, idx);
            return Lambda<T>(Assign(element, value), "set_Item", [env, L, list, index, idx]).Compile();
        }
        return Lambda<T>(Call(StackValues.PushFor(ElementType), env, L, element), "get_Item", [env, L, list, index]).Compile();
    }

    private Expression Element(Expression list, Expression index)
    {
        if (_type.IsSZArray) return ArrayAccess(Convert(list, _type), index);
        Type view = ElementType == typeof(object) && !typeof(IList<object>).IsAssignableFrom(_type)
            ? typeof(IList)
            : typeof(IList<>).MakeGenericType(ElementType);
        return Property(Convert(list, view), view.GetProperty("Item")!, index);
    }
}
