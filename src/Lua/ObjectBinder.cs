/*
 * Answers Lua's metamethod calls on host objects, host types and namespace tables, with each entry
 * point reading its operands from the stack and returning the number of results it pushed. Self or
 * SelfType resolves the operand at 1, TypeMembers finds the member by name, and GetValue or
 * SetMember moves data. Method, constructor, operator and delegate calls meet in Invoke, which
 * picks an overload through MethodGroup and Fit and then runs its compiled invoker or
 * InvokeReflected. Index results can carry extra values for the type's Lua cache, and later cached
 * accesses arrive at GetCached and SetCached. Setting env.ReflectionCalls sends member access and
 * calls through reflection instead of compiled code.
 */
using System.Collections;
using System.Reflection;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>The metamethods of host objects and types, and the CS.* namespace lookup.</summary>
internal static class ObjectBinder
{
    // ---------------------------------------------------------------- instances

    public static int InstanceIndex(LuaEnv env, IntPtr L, object? unused)
    {
        // The result count is part of the contract: one is a plain value, two is a value with true
        // for a method to be cached, and three is a value, nil and an accessor for later reads.
        object obj = Self(env, L);
        int kt = lua_type(L, 2);
        if (kt == TSTRING)
        {
            string name = StackValues.ReadString(env, L, 2);
            // An unknown name reads as nil, so scripts can test for a member; writing one raises
            // instead.
            if (!TypeMembers.Of(obj.GetType()).Instance.TryGetValue(name, out object? member))
            {
                lua_pushnil(L);
                return 1;
            }
            switch (member)
            {
                case MethodGroup g:
                    env.Calls.PushGroup(L, g);
                    lua_pushboolean(L, 1); // the type's Lua method cache keeps it
                    return 2;
                case DataMember d:
                    // A member that exists but has no readable side raises, unlike a missing one.
                    if (!d.CanRead) throw new LuaScriptError($"{obj.GetType().Name}.{name} cannot be read");
                    GetValue(env, L, d, obj);
                    lua_pushnil(L);
                    env.Calls.PushAccessor(L, d, setter: false); // the type's Lua cache reads it straight next time
                    return 3;
                default:
                    // Other member kinds, such as events, have no value to read.
                    lua_pushnil(L);
                    return 1;
            }
        }
        if (kt == TNUMBER && obj is IList list)
        {
            // List indexes are zero-based as on the host side, so 0 is the first element. The
            // direct use of Indexer relies on TypeMembers supplying one for types that implement
            // IList.
            int i = ListIndex(L, list);
            if (env.ReflectionCalls) Translator.Push(env, L, list[i]);
            else TypeMembers.Of(obj.GetType()).Indexer!.Getter(env, L, obj, i);
            return 1;
        }
        lua_pushnil(L);
        return 1;
    }

    /// <summary>
    /// Handles obj[key] = value with the key at 2 and the value at 3. A number on a list replaces
    /// an element, and other accepted keys are taken as member names.
    /// </summary>
    public static int InstanceNewIndex(LuaEnv env, IntPtr L, object? unused)
    {
        object obj = Self(env, L);
        if (lua_type(L, 2) == TNUMBER && obj is IList list)
        {
            int i = ListIndex(L, list);
            ListIndexer indexer = TypeMembers.Of(obj.GetType()).Indexer!;
            if (env.ReflectionCalls) list[i] = Translator.To(env, L, 3, indexer.ElementType);
            else indexer.Setter(env, L, obj, i, 3);
            return 0;
        }
        if (lua_type(L, 2) != TSTRING && lua_type(L, 2) != TNUMBER)
            throw new LuaScriptError("a host object's member name must be a string");
        string name = StackValues.ReadString(env, L, 2);
        // A miss leaves member null, which SetMember turns into the error for a missing writable
        // member.
        TypeMembers.Of(obj.GetType()).Instance.TryGetValue(name, out object? member);
        SetMember(env, L, obj.GetType(), obj, name, member, 3);
        // SetMember has thrown for anything but a writable data member, so this test mainly binds
        // d. The two nils keep the accessor in third place, as in InstanceIndex.
        if (member is not DataMember d) return 0;
        lua_pushnil(L);
        lua_pushnil(L);
        env.Calls.PushAccessor(L, d, setter: true);
        return 3;
    }

    /// <summary>A member read from the type's Lua cache: obj.name with the object at 1.</summary>
    public static int GetCached(LuaEnv env, IntPtr L, object? state)
    {
        object obj = Self(env, L);
        var d = (DataMember)state!;
        // A stale cache may still run this accessor once, so the name is looked up again in that
        // case. Comparing Info rather than the DataMember accepts a rebuilt wrapper around the
        // same member.
        if (env.Calls.FlushIfStale(L) && !(TypeMembers.Of(obj.GetType()).Instance.TryGetValue(d.Info.Name, out object? now)
                                           && ReferenceEquals((now as DataMember)?.Info, d.Info)))
        {
            lua_pushnil(L); // hidden since the cache learnt it
            return 1;
        }
        GetValue(env, L, d, obj);
        return 1;
    }

    /// <summary>A member write from the type's Lua cache: obj.name = value with the object at 1 and the value at 2.</summary>
    public static int SetCached(LuaEnv env, IntPtr L, object? state)
    {
        var d = (DataMember)state!;
        object obj = Self(env, L);
        object? member = d;
        // Member starts as the cached one and is looked up again only after a stale cache was
        // flushed. If the name is gone, TryGetValue sets it to null and SetMember raises.
        if (env.Calls.FlushIfStale(L)) TypeMembers.Of(obj.GetType()).Instance.TryGetValue(d.Info.Name, out member);
        SetMember(env, L, obj.GetType(), obj, d.Info.Name, member, 2);
        return 0;
    }

    /// <summary>
    /// Reads the key at 2 and raises unless it is a whole number from 0 to Count - 1: with three
    /// elements 2 passes, while 3, -1 and 1.5 fail. Writing can therefore not append. The range
    /// test runs on the long, so the cast cannot wrap.
    /// </summary>
    private static int ListIndex(IntPtr L, IList list)
    {
        long i = ToInteger(L, 2, out bool ok);
        if (!ok || i < 0 || i >= list.Count) throw new LuaScriptError($"index {ToStringValue(L, 2)} is out of range");
        return (int)i;
    }

    /// <summary>
    /// Stores the Lua value at idx into the member, with a null target for statics. The index
    /// differs by caller: 3 from the metamethods and 2 from the cached accessor, which gets no name
    /// argument.
    /// </summary>
    private static void SetMember(LuaEnv env, IntPtr L, Type type, object? target, string name, object? member, int idx)
    {
        switch (member)
        {
            case DataMember d when d.CanWrite:
                if (env.ReflectionCalls) SetReflected(d.Info, target, Translator.To(env, L, idx, d.ValueType));
                else d.Setter(env, L, target, idx);
                return;
            case EventInfo:
                throw new LuaScriptError($"{type.Name}.{name} is an event: use add_{name}(handler) and remove_{name}(handler)");
            default:
                // Both a null member and a data member without a writable side end here, as do
                // methods.
                throw new LuaScriptError($"{type.Name} has no writable member '{name}'");
        }
    }

    private static void GetValue(LuaEnv env, IntPtr L, DataMember d, object? target)
    {
        if (env.ReflectionCalls) Translator.Push(env, L, GetReflected(d.Info, target));
        else d.Getter(env, L, target);
    }

    /// <summary>
    /// The literal arm must precede the general field arm: a constant is read from metadata and
    /// needs no target. The last arm relies on a DataMember wrapping either a field or a property.
    /// </summary>
    private static object? GetReflected(MemberInfo m, object? target) => m switch
    {
        FieldInfo { IsLiteral: true } f => f.GetRawConstantValue(),
        FieldInfo f => f.GetValue(target),
        _ => ((PropertyInfo)m).GetValue(target),
    };

    private static void SetReflected(MemberInfo m, object? target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// Lets a script call a delegate like a function by running its Invoke method. The delegate
    /// itself is at 1, so the arguments start at 2.
    /// </summary>
    public static int InstanceCall(LuaEnv env, IntPtr L, object? unused)
    {
        object obj = Self(env, L);
        if (obj is Delegate d
            && TypeMembers.Of(d.GetType()).Instance.TryGetValue("Invoke", out object? invoke) && invoke is MethodGroup g)
            return Invoke(env, L, g, d, 2);
        throw new LuaScriptError($"a {obj.GetType().Name} cannot be called");
    }

    public static int ToStringMeta(LuaEnv env, IntPtr L, object? unused)
    {
        if (!Translator.TryGetHostObject(env, L, 1, out object? obj, out bool isType) || obj == null)
            throw new LuaScriptError("not a host object");
        // Types print as the CS path scripts use for them. An object whose ToString returns null
        // prints its type name instead, so a string is pushed in either case.
        PushString(L, isType ? $"CS.{((Type)obj).FullName}" : obj.ToString() ?? obj.GetType().FullName!);
        return 1;
    }

    /// <summary>
    /// Compares with Equals, so two userdata holding equal boxed values are equal. An operand that
    /// is not a host object gives false rather than an error.
    /// </summary>
    public static int InstanceEq(LuaEnv env, IntPtr L, object? unused)
    {
        bool eq = Translator.TryGetHostObject(env, L, 1, out object? a, out _)
                  && Translator.TryGetHostObject(env, L, 2, out object? b, out _)
                  && Equals(a, b);
        lua_pushboolean(L, eq ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Needs the non-generic ICollection, so a List&lt;T&gt; has a length but a HashSet&lt;T&gt;
    /// raises. A count of 3 goes with indexes 0 to 2.
    /// </summary>
    public static int InstanceLen(LuaEnv env, IntPtr L, object? unused)
    {
        object obj = Self(env, L);
        if (obj is ICollection c)
        {
            lua_pushinteger(L, c.Count);
            return 1;
        }
        throw new LuaScriptError($"a {obj.GetType().Name} has no length");
    }

    /// <summary>__gc: the userdata is gone, so the host object may be collected.</summary>
    public static unsafe int Collect(LuaEnv env, IntPtr L, object? unused)
    {
        // The userdata's memory starts with the int key under which env.Objects holds the object.
        // Removing that entry ends the table's hold on it.
        IntPtr p = lua_touserdata(L, 1);
        if (p != IntPtr.Zero) env.Objects.Remove(*(int*)p);
        return 0;
    }

    /// <summary>
    /// Resolves the operand at 1, or raises with a hint about ':' because a call written with '.'
    /// puts something else there.
    /// </summary>
    private static object Self(LuaEnv env, IntPtr L)
    {
        if (!Translator.TryGetHostObject(env, L, 1, out object? obj, out _) || obj == null)
            throw new LuaScriptError("expected a host object (call methods with ':')");
        return obj;
    }

    // ---------------------------------------------------------------- types (CS.X.Y)

    private static Type SelfType(LuaEnv env, IntPtr L)
    {
        if (!Translator.TryGetHostObject(env, L, 1, out object? obj, out bool isType) || !isType || obj is not Type t)
            throw new LuaScriptError("expected a host type");
        return t;
    }

    /// <summary>
    /// Methods and nested types return true as a second result, which marks them as cacheable. Data
    /// members return the value alone, so no accessor is handed out for them.
    /// </summary>
    public static int StaticIndex(LuaEnv env, IntPtr L, object? unused)
    {
        Type t = SelfType(env, L);
        string? name = lua_type(L, 2) == TSTRING ? StackValues.ReadString(env, L, 2) : null;
        if (name == null || !TypeMembers.Of(t).Static.TryGetValue(name, out object? member))
        {
            lua_pushnil(L);
            return 1;
        }
        switch (member)
        {
            case MethodGroup g:
                env.Calls.PushGroup(L, g);
                lua_pushboolean(L, 1);
                return 2;
            // An unreadable static member fails this guard and reads as nil through the default
            // arm.
            case DataMember d when d.CanRead: GetValue(env, L, d, null); break;
            case Type nested:
                Translator.PushType(env, L, nested);
                lua_pushboolean(L, 1);
                return 2;
            default: lua_pushnil(L); break;
        }
        return 1;
    }

    public static int StaticNewIndex(LuaEnv env, IntPtr L, object? unused)
    {
        Type t = SelfType(env, L);
        if (lua_type(L, 2) != TSTRING && lua_type(L, 2) != TNUMBER)
            throw new LuaScriptError("a static member name must be a string");
        string name = StackValues.ReadString(env, L, 2);
        TypeMembers.Of(t).Static.TryGetValue(name, out object? member);
        // The null target marks a static write, and returning no results means no setter accessor
        // is offered for caching.
        SetMember(env, L, t, null, name, member, 3);
        return 0;
    }

    /// <summary>CS.X.Y(args): construction.</summary>
    public static int StaticCall(LuaEnv env, IntPtr L, object? unused)
    {
        Type t = SelfType(env, L);
        MethodGroup? ctors = TypeMembers.Of(t).Constructors;
        // IsAbstract also covers interfaces and static classes, which are abstract in metadata.
        if (t.IsAbstract || ctors == null) throw new LuaScriptError($"{t.FullName} cannot be constructed");
        // Only the type is on the stack, so there are no arguments. Reflection lists no
        // constructor for a struct's implicit default, so Activator makes the value without
        // overload choice.
        if (t.IsValueType && lua_gettop(L) == 1)
        {
            Translator.Push(env, L, Activator.CreateInstance(t));
            return 1;
        }
        return Invoke(env, L, ctors, null, 2);
    }

    /// <summary>__index of CS and of its namespace tables: a registered type or a deeper namespace, cached raw.</summary>
    public static int NamespaceIndex(LuaEnv env, IntPtr L, object? state)
    {
        string prefix = (string)state!;
        string? key = lua_type(L, 2) == TSTRING ? ToStringValue(L, 2) : null;
        if (key == null)
        {
            lua_pushnil(L);
            return 1;
        }
        // The state carries the path so far: prefix "A.B" and key "C" give "A.B.C", while the root
        // has no prefix and uses the key alone.
        string full = prefix.Length == 0 ? key : prefix + "." + key;
        Type? t;
        bool isNamespace;
        // Both lookups share one lock so they see the same registrations, and the Lua work happens
        // after it is released. A type wins over a namespace with the same full name.
        lock (env.TypesGate)
        {
            env.Types.TryGetValue(full, out t);
            isNamespace = t == null && env.Namespaces.Contains(full);
        }
        if (t != null) Translator.PushType(env, L, t);
        else if (isNamespace)
        {
            // The new table gets its own metatable whose __index is this method again with the
            // longer path, so each level resolves the next one on demand.
            lua_createtable(L, 0, 4);
            lua_createtable(L, 0, 1);
            PushString(L, "__index");
            env.PushHostFunction(L, NamespaceIndex, full);
            lua_rawset(L, -3);
            lua_setmetatable(L, -2);
        }
        else
        {
            lua_pushnil(L);
            return 1;
        }
        // Storing the result raw in the table at 1 makes later reads of this key bypass __index.
        // Misses returned earlier without being stored, so a name registered afterwards can still
        // be found.
        lua_pushvalue(L, 2);
        lua_pushvalue(L, -2);
        lua_rawset(L, 1);
        return 1;
    }

    // ---------------------------------------------------------------- operators

    internal sealed record OperatorKey(string Method, bool Unary);

    /// <summary>Arithmetic and comparison metamethods through the types' op_* methods (Vector3 + Vector3 and the like).</summary>
    public static int Operator(LuaEnv env, IntPtr L, object? state)
    {
        var key = (OperatorKey)state!;
        // Lua passes the operand of a unary metamethod twice; dropping the copy makes the argument
        // count 1, which a unary overload expects.
        if (key.Unary) lua_settop(L, 1);
        MethodGroup? g = null;
        // The left operand's type is tried first and the right one only if that has no such
        // operator, so 2 * v finds the operator on v's type. The operands still go to it in their
        // written order.
        for (int i = 1; i <= (key.Unary ? 1 : 2) && g == null; i++)
            if (Translator.TryGetHostObject(env, L, i, out object? o, out bool isType) && o != null && !isType)
                TypeMembers.Of(o.GetType()).Operators.TryGetValue(key.Method, out g);
        if (g == null) throw new LuaScriptError($"no {key.Method} operator for these operands");
        return Invoke(env, L, g, null, 1);
    }

    // ---------------------------------------------------------------- calls

    public static int InvokeGroup(LuaEnv env, IntPtr L, object? state)
    {
        var g = (MethodGroup)state!;
        if (g.Version != TypeMembers.Version) env.Calls.FlushIfStale(L); // members were hidden: scripts' caches forget
        // A static method has no self, so its arguments start at 1; for an instance method they
        // start at 2.
        if (g.IsStatic) return Invoke(env, L, g, null, 1);
        // The self check catches obj.Method(x), where x would take the object's place. The exact
        // type comparison comes first and spares the common case the slower IsInstanceOfType.
        if (!Translator.TryGetHostObject(env, L, 1, out object? self, out bool isType) || isType
            || self == null || (self.GetType() != g.Type && !g.Type.IsInstanceOfType(self)))
            throw new LuaScriptError($"{g.Type.Name}.{g.Name}: call it on an object with ':' (obj:{g.Name}(...))");
        return Invoke(env, L, g, self, 2);
    }

    /// <summary>
    /// Chooses an overload for the arguments from stack index first to the top, runs it and returns
    /// the number of results. For example, with first 2 and three values on the stack, argc is 2.
    /// </summary>
    private static int Invoke(LuaEnv env, IntPtr L, MethodGroup g, object? target, int first)
    {
        int argc = lua_gettop(L) - first + 1;
        int[] candidates = g.Candidates(argc);
        // With one overload of this arity the scores are skipped: its invoker checks the arguments as it reads them.
        bool scored = candidates.Length > 1 || env.ReflectionCalls;
        // A sole candidate is taken provisionally; with none, best stays -1 and the call ends in
        // the error below.
        int best = candidates.Length == 1 ? candidates[0] : -1;
        if (scored)
        {
            int bestScore = -1;
            foreach (int m in candidates)
            {
                int s = Fit(env, L, g.Shapes[m], first, argc);
                // The strict comparison lets the earliest declared overload win a tie. A call
                // without arguments scores 0, which still beats the starting -1.
                if (s > bestScore)
                {
                    bestScore = s;
                    best = m;
                }
            }
            // Under ReflectionCalls a sole candidate was preset above, so a failed fit has to
            // clear it here.
            if (bestScore < 0) best = -1;
        }
        if (best >= 0)
        {
            // A null invoker leads to reflection, where an unscored candidate must first pass Fit,
            // because converting the arguments assumes that they match.
            CallInvoker? invoker = env.ReflectionCalls ? null : g.Invoker(best);
            if (invoker != null)
            {
                // A negative count means the invoker refused the arguments. Control then falls
                // through to the shared error, without trying another overload.
                int pushed = invoker(env, L, target, first, argc);
                if (pushed >= 0) return pushed;
            }
            else if (scored || Fit(env, L, g.Shapes[best], first, argc) >= 0)
                return InvokeReflected(env, L, g, best, target, first, argc);
        }
        string what = g.Name == ".ctor" ? $"{g.Type.FullName} constructor" : $"{g.Type.Name}.{g.Name}";
        throw new LuaScriptError($"{what}: no overload takes these {argc} argument(s) ({ArgTypes(L, first, argc)})");
    }

    /// <summary>The path for what compiling cannot serve (by-reference parameters and the like): boxed arguments.</summary>
    private static int InvokeReflected(LuaEnv env, IntPtr L, MethodGroup g, int best, object? target, int first, int argc)
    {
        MethodBase method = g.Methods[best];
        ParameterShape[] ps = g.Shapes[best];
        // Reflection writes by-reference results back into this array, so it is read again after
        // the call.
        object?[] args = ConvertArgs(env, L, ps, g.Parameters[best], first, argc);
        object? result;
        try
        {
            result = method is ConstructorInfo c ? c.Invoke(args) : method.Invoke(target, args);
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            // Unwraps reflection's wrapper so the caller sees the exception the method itself
            // threw.
            throw tie.InnerException;
        }
        int pushed = 0;
        if (method is ConstructorInfo || (method is MethodInfo mi && mi.ReturnType != typeof(void)))
        {
            Translator.Push(env, L, result);
            pushed++;
        }
        // By-reference values follow the return value in parameter order, so bool TryGet(string
        // key, out int v) gives Lua two results: the bool and v.
        for (int i = 0; i < ps.Length; i++)
        {
            if (!ps[i].Type.IsByRef) continue;
            lua_checkstack(L, 2);
            Translator.Push(env, L, args[i]);
            pushed++;
        }
        return pushed;
    }

    private static string ArgTypes(IntPtr L, int first, int argc)
    {
        var names = new string[argc];
        for (int i = 0; i < argc; i++) names[i] = Translator.TypeName(L, first + i);
        return string.Join(", ", names);
    }

    /// <summary>Total fit of the Lua arguments to the parameters; -1 when they cannot be passed.</summary>
    private static int Fit(LuaEnv env, IntPtr L, ParameterShape[] ps, int first, int argc)
    {
        // Here a counts the Lua arguments used and i walks the parameters. The two drift apart
        // because out parameters take no argument and a params array may take several.
        int score = 0, a = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            ParameterShape p = ps[i];
            if (p.IsOut) continue;
            if (p.IsParams)
            {
                // A single table in the params position stands for the whole array and adds 1
                // without its elements being checked.
                if (argc - a == 1 && lua_type(L, first + a) == TTABLE) return score + 1;
                Type et = p.Type.GetElementType()!;
                for (; a < argc; a++)
                {
                    // A score of 0 means the value cannot be converted, and one such argument
                    // rules out the overload.
                    int s = Translator.Score(env, L, first + a, et);
                    if (s == 0) return -1;
                    score += s;
                }
                return score;
            }
            if (a >= argc)
            {
                if (p.IsOptional) continue;
                return -1;
            }
            int sc = Translator.Score(env, L, first + a, p.Type);
            if (sc == 0) return -1;
            score += sc;
            a++;
        }
        // Arguments left over after the last parameter also rule the overload out.
        return a == argc ? score : -1;
    }

    /// <summary>
    /// Builds the boxed argument array, one slot per parameter rather than per Lua argument. It
    /// walks the parameters by the same rules as Fit, so a change to one must be made in the other.
    /// </summary>
    private static object?[] ConvertArgs(LuaEnv env, IntPtr L, ParameterShape[] ps, ParameterInfo[] infos, int first, int argc)
    {
        var args = new object?[ps.Length];
        int a = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            ParameterShape p = ps[i];
            Type pt = p.Type;
            if (p.IsOut)
            {
                // A by-reference type such as int& has no values of its own, so the slot gets the
                // default of its element type.
                args[i] = Translator.Default(pt.GetElementType()!);
                continue;
            }
            if (p.IsParams && !(argc - a == 1 && lua_type(L, first + a) == TTABLE))
            {
                Type et = pt.GetElementType()!;
                // Packs the remaining arguments into a new array, which is empty when none remain.
                // A single table skips this branch and is converted as the whole array below.
                Array rest = Array.CreateInstance(et, Math.Max(0, argc - a));
                for (int k = 0; a < argc; a++, k++) rest.SetValue(Translator.To(env, L, first + a, et), k);
                args[i] = rest;
                continue;
            }
            if (a >= argc)
            {
                // An omitted optional parameter takes its declared default; without one,
                // Type.Missing tells reflection that the argument was left out.
                args[i] = infos[i].HasDefaultValue ? infos[i].DefaultValue : Type.Missing;
                continue;
            }
            // A ref parameter is converted to its element type, because the array slot holds the
            // plain value and reflection handles the reference.
            args[i] = Translator.To(env, L, first + a, pt.IsByRef ? pt.GetElementType()! : pt);
            a++;
        }
        return args;
    }
}
