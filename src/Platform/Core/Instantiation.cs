using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Deep copy of a template tree, as the editor's templates are copied: names, flags, transforms and
/// child order, every component with its serialized fields (public fields and [SerializeField] private
/// ones, base classes included), references into the template pointed at the copies, references out of
/// it kept, [Serializable] records, lists and arrays copied by value, bound event calls re-bound.
/// Runtime state ([NonSerialized] fields, code-subscribed listeners, running routines) is not copied.
/// </summary>
internal static class Instantiation
{
    private const int MAX_DEPTH = 10;

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> s_plans = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy '{original.name}': it was destroyed.", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(Object)CopyTree(go, parent, worldPositionStays, out _);
            case Component c:
                var copyRoot = CopyTree(c.gameObject, parent, worldPositionStays, out var map);
                _ = copyRoot;
                return (T)map[c];
            default:
                return (T)CopyAsset(original);
        }
    }

    /// <summary>Copies an asset (material, record holder): fields copied, a fresh instance id.</summary>
    private static Object CopyAsset(Object original)
    {
        if (original is ICopyableAsset copyable) return copyable.CopyAsset();
        var copy = (Object)CreateInstance(original.GetType());
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance) { [original] = copy };
        s_seenInCopy.Clear();
        CopyFields(original, copy, map);
        copy.name = original.name + "(Clone)";
        return copy;
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, bool worldPositionStays, out Dictionary<Object, Object> map)
    {
        var host = GameHost.Current;
        map = new Dictionary<Object, Object>(256, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>(128);

        var root = CopyNode(original, null, map, pairs);
        root.name = original.name + "(Clone)";

        s_seenInCopy.Clear();
        foreach (var (from, to) in pairs) CopyFields(from, to, map);

        // Place the copy, then let it come alive as a whole.
        var rt = root.transform;
        if (parent is not null)
        {
            var scene = root.RootSceneField;
            scene?.RemoveRoot(root);
            root._scene = null;
            if (worldPositionStays)
            {
                var p = original.transform.position;
                var r = original.transform.rotation;
                parent.AddChildRaw(rt);
                rt.rotation = r;
                rt.position = p;
            }
            else parent.AddChildRaw(rt);
        }
        root.SetActiveSelfRaw(original.activeSelf);
        host.MarkStructureChanged();
        if (root.activeInHierarchy) Lifecycle.Activate(root);
        return root;
    }

    private static GameObject CopyNode(GameObject from, Transform? parentCopy, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var to = GameObject.CreateDetached(from.name, from.transform is RectTransform, parentCopy is null);
        // Stays inactive while it is being filled; the root's real flag is set at the end.
        to.SetActiveSelfRaw(parentCopy is null ? false : from.activeSelf);
        to.tag = from.tag;
        to.layer = from.layer;
        map[from] = to;
        var ft = from.transform;
        var tt = to.transform;
        map[ft] = tt;
        tt.SetLocalRaw(ft.localPosition, ft.localRotation, ft.localScale);
        if (ft is RectTransform frt && tt is RectTransform trt) trt.CopyRectFrom(frt);
        parentCopy?.AddChildRaw(tt);
        foreach (var c in from.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)CreateInstance(c.GetType());
            to.AddComponentInstance(cc, runLifecycle: false);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        var children = ft.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsDestroyed) continue;
            CopyNode(children[i].gameObject, tt, map, pairs);
        }
        return to;
    }

    private static readonly ConcurrentDictionary<Type, Func<object>> s_factories = new();

    private static object CreateInstance(Type t) => s_factories.GetOrAdd(t, BuildFactory)();

    /// <summary>
    /// The type's parameterless constructor call (field initialisers run, as for a fresh component); types
    /// without one start blank. The runtime's activator calls the constructor directly, about as fast as
    /// a compiled call, and a start that meets a few dozen types for the first time compiles none.
    /// </summary>
    private static Func<object> BuildFactory(Type t)
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || t.IsAbstract) return () => RuntimeHelpers.GetUninitializedObject(t);
        return () => Construct(t);
    }

    /// <summary>A new <paramref name="t"/> from its parameterless constructor; what the constructor throws comes out as it was thrown.</summary>
    internal static object Construct(Type t)
    {
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }

    /// <summary>Copies each field through reflection, the writes going to <paramref name="to"/> itself (a box, for a struct).</summary>
    private static void CopyThroughReflection(Type type, object from, object to, Dictionary<Object, Object> map, int depth)
    {
        foreach (var plan in PlanFor(type))
        {
            var value = plan.Field.GetValue(from);
            if (plan.Kind == ValueKind.Plain) { plan.Field.SetValue(to, value); continue; }
            var copied = CopyValue(value, plan.Kind, map, depth + 1, out var skip);
            if (!skip) plan.Field.SetValue(to, copied);
        }
    }

    internal static void CopyFields(object from, object to, Dictionary<Object, Object> map, int depth = 0)
    {
        var type = from.GetType();
        if (type.IsValueType)
        {
            // Boxed structs: reflection keeps the writes on the box.
            CopyThroughReflection(type, from, to, map, depth);
            return;
        }
        var uses = s_uses.GetOrAdd(type, static _ => new CopyCount());
        if (uses.Compiled is not { } copier)
        {
            // A type met in only a few copies is copied through its fields' reflection: compiling its
            // copier costs far more than that, and a rifle, copied once a scene, would pay for its few
            // dozen types at every start. Types copied again and again (shots, cases) get the compiled
            // copier, which neither looks fields up nor boxes their values.
            if (s_seenInCopy.Add(type)) Interlocked.Increment(ref uses.Count);
            if (Volatile.Read(ref uses.Count) < COMPILE_AFTER)
            {
                CopyThroughReflection(type, from, to, map, depth);
                return;
            }
            copier = uses.Compiled = CopierFor(type);
        }
        copier.Plain?.Invoke(from, to);
        foreach (var f in copier.Complex)
        {
            var copied = CopyValue(f.Get(from), f.Kind, map, depth + 1, out var skip);
            if (!skip) f.Set(to, copied);
        }
    }

    /// <summary>In how many copies (of a tree or an asset) a type is met before its copier is compiled.</summary>
    internal const int COMPILE_AFTER = 16;

    /// <summary>The types met in the copy being made on this thread, each counted once a copy.</summary>
    [ThreadStatic] private static HashSet<Type>? t_seen;

    private static HashSet<Type> s_seenInCopy => t_seen ??= new HashSet<Type>();

    private sealed class CopyCount
    {
        public int Count;
        public volatile TypeCopier? Compiled;
    }

    private static readonly ConcurrentDictionary<Type, CopyCount> s_uses = new();

    private static readonly ConcurrentDictionary<Type, TypeCopier> s_copiers = new();

    private static TypeCopier CopierFor(Type t) => s_copiers.GetOrAdd(t, BuildCopier);

    /// <summary>Compiles, once per type, one delegate that copies every plain field and typed accessors for the rest.</summary>
    private static TypeCopier BuildCopier(Type t)
    {
        var plans = PlanFor(t);
        var from = System.Linq.Expressions.Expression.Parameter(typeof(object), "from");
        var to = System.Linq.Expressions.Expression.Parameter(typeof(object), "to");
        var tf = System.Linq.Expressions.Expression.Convert(from, t);
        var tt = System.Linq.Expressions.Expression.Convert(to, t);
        var assigns = new List<System.Linq.Expressions.Expression>();
        var complex = new List<ComplexField>();
        foreach (var p in plans)
        {
            if (p.Kind == ValueKind.Plain)
            {
                assigns.Add(System.Linq.Expressions.Expression.Assign(
                    System.Linq.Expressions.Expression.Field(tt, p.Field),
                    System.Linq.Expressions.Expression.Field(tf, p.Field)));
                continue;
            }
            var o = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
            var v = System.Linq.Expressions.Expression.Parameter(typeof(object), "v");
            var get = System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(
                System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, t), p.Field), typeof(object)), o).Compile();
            var set = System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(
                System.Linq.Expressions.Expression.Assign(
                    System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, t), p.Field),
                    System.Linq.Expressions.Expression.Convert(v, p.Field.FieldType)), o, v).Compile();
            complex.Add(new ComplexField(get, set, p.Kind));
        }
        Action<object, object>? plain = assigns.Count == 0 ? null
            : System.Linq.Expressions.Expression.Lambda<Action<object, object>>(System.Linq.Expressions.Expression.Block(assigns), from, to).Compile();
        return new TypeCopier(plain, complex.ToArray());
    }

    private sealed record TypeCopier(Action<object, object>? Plain, ComplexField[] Complex);

    private sealed record ComplexField(Func<object, object?> Get, Action<object, object?> Set, ValueKind Kind);

    private static object? CopyValue(object? value, ValueKind kind, Dictionary<Object, Object> map, int depth, out bool skip)
    {
        skip = false;
        if (value is null) return null;
        if (depth > MAX_DEPTH) { skip = true; return null; }
        switch (value)
        {
            case Object o:
                return map.TryGetValue(o, out var m) ? m : o;
            case string:
                return value;
        }
        var t = value.GetType();
        var k = KindOf(t);
        switch (k)
        {
            case ValueKind.Plain:
                return value;
            case ValueKind.Array:
            {
                var a = (Array)value;
                var elem = t.GetElementType()!;
                var ek = KindOf(elem);
                var copy = Array.CreateInstance(elem, a.Length);
                for (var i = 0; i < a.Length; i++)
                {
                    var v = a.GetValue(i);
                    copy.SetValue(ek == ValueKind.Plain ? v : CopyValue(v, ek, map, depth + 1, out _), i);
                }
                return copy;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(t)!;
                var ek = ElementKindOf(t);
                foreach (var v in list) copy.Add(ek == ValueKind.Plain ? v : CopyValue(v, ek, map, depth + 1, out _));
                return copy;
            }
            case ValueKind.Record:
            {
                var copy = t.IsValueType ? value : CreateInstance(t);
                // A boxed struct is already a copy; its reference fields still need remapping.
                if (t.IsValueType) copy = RuntimeHelpers.GetUninitializedObject(t);
                CopyFields(value, copy, map, depth);
                return copy;
            }
            default:
                skip = true;
                return null;
        }
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> s_elementKinds = new();

    private static ValueKind ElementKindOf(Type listType) => s_elementKinds.GetOrAdd(listType, lt => KindOf(lt.GetGenericArguments()[0]));

    internal static FieldPlan[] PlanFor(Type t) => s_plans.GetOrAdd(t, BuildPlan);

    private static FieldPlan[] BuildPlan(Type type)
    {
        var list = new List<FieldPlan>();
        for (var t = type; t is not null && t != typeof(Object) && t != typeof(object) && t != typeof(Component) && t != typeof(Transform) && t != typeof(RectTransform); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialized(f)) continue;
                var kind = KindOf(f.FieldType);
                if (kind == ValueKind.Skip) continue;
                list.Add(new FieldPlan(f, kind));
            }
        }
        return list.ToArray();
    }

    /// <summary>The fields the editor would save: public or [SerializeField], not [NonSerialized], not readonly, not const.</summary>
    internal static bool IsSerialized(FieldInfo f)
    {
        if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (!f.IsPublic && f.GetCustomAttribute<SerializeField>() is null) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        return true;
    }

    internal static ValueKind KindOf(Type t) => s_kinds.GetOrAdd(t, ComputeKind);

    private static ValueKind ComputeKind(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return ValueKind.Plain;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer) return ValueKind.Skip;
        if (typeof(Object).IsAssignableFrom(t)) return ValueKind.Reference;
        if (t.IsArray) return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Skip;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsValueType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return KindOf(t.GetGenericArguments()[0]) == ValueKind.Plain ? ValueKind.Plain : ValueKind.Skip;
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return fields.All(f => { var k = KindOf(f.FieldType); return k == ValueKind.Plain; }) ? ValueKind.Plain : ValueKind.Record;
        }
        if (t == typeof(object) || t.IsInterface || t.IsAbstract) return ValueKind.Dynamic;
        if (t.GetCustomAttribute<SerializableAttribute>() is not null) return ValueKind.Record;
        return ValueKind.Skip;
    }

    internal enum ValueKind { Plain, Reference, Array, List, Record, Dynamic, Skip }

    internal readonly record struct FieldPlan(FieldInfo Field, ValueKind Kind);
}

/// <summary>Assets that know how to copy themselves (a material copies its property tables).</summary>
public interface ICopyableAsset
{
    Object CopyAsset();
}
