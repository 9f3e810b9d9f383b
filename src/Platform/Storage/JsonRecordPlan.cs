using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Platform;

/// <summary>How the record serializer treats a value of some type.</summary>
internal enum JsonKind
{
    Skip, Bool, Int, Long, UInt, ULong, Float, Double, Decimal, String, Enum,
    Color, Vector2, Vector3, Vector4, Quaternion, Record, List, Array, ObjectRef,
}

/// <summary>One serialized field of a record, with its JSON name and cached access.</summary>
internal sealed class JsonMember
{
    public required string Name { get; init; }
    public required JsonEncodedText EncodedName { get; init; }
    public required FieldInfo Field { get; init; }
    public required JsonKind Kind { get; init; }
    /// <summary>For lists and arrays, the kind and type of the elements.</summary>
    public JsonKind ElementKind { get; init; }
    public Type? ElementType { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
}

/// <summary>
/// The written fields of a record type, computed once per type: public and [SerializeField] private
/// instance fields that are not readonly or [NonSerialized], base class fields first, each class's
/// fields in declared order, of the kinds the serializer knows (others are left out, as the editor's
/// serializer leaves them out).
/// </summary>
internal sealed class JsonRecordPlan
{
    private static readonly ConcurrentDictionary<Type, JsonRecordPlan> s_plans = new();
    private static readonly ConcurrentDictionary<Type, JsonKind> s_kinds = new();

    private readonly Dictionary<string, JsonMember> _byName;

    private JsonRecordPlan(Type type)
    {
        Type = type;
        Members = CollectMembers(type);
        _byName = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
        foreach (var m in Members) _byName.TryAdd(m.Name, m);
        Create = MakeFactory(type);
        AllText = Members.All(static m => m.Kind == JsonKind.String);
        var format = type.GetCustomAttribute<JsonFormatAttribute>(false);
        Format = (format?.AsciiOnly ?? false, format?.NonFiniteAsZero ?? false);
    }

    /// <summary>Every written field is a string (a data line, a name record): such text is read straight from its bytes.</summary>
    public bool AllText { get; }

    /// <summary>How the format this record heads is written (see <see cref="JsonFormatAttribute"/>).</summary>
    public (bool AsciiOnly, bool NonFiniteAsZero) Format { get; }

    public Type Type { get; }
    public JsonMember[] Members { get; }
    public Func<object> Create { get; }

    public static JsonRecordPlan For(Type type) => s_plans.GetOrAdd(type, static t => new JsonRecordPlan(t));

    public JsonMember? Find(string name) => _byName.GetValueOrDefault(name);

    public static JsonKind KindOf(Type t) => s_kinds.GetOrAdd(t, ComputeKind);

    private static JsonKind ComputeKind(Type t)
    {
        if (t.IsEnum) return JsonKind.Enum;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean: return JsonKind.Bool;
            case TypeCode.SByte: case TypeCode.Int16: case TypeCode.Int32: case TypeCode.Byte: case TypeCode.UInt16: case TypeCode.Char: return JsonKind.Int;
            case TypeCode.UInt32: return JsonKind.UInt;
            case TypeCode.Int64: return JsonKind.Long;
            case TypeCode.UInt64: return JsonKind.ULong;
            case TypeCode.Single: return JsonKind.Float;
            case TypeCode.Double: return JsonKind.Double;
            case TypeCode.Decimal: return JsonKind.Decimal;
            case TypeCode.String: return JsonKind.String;
        }
        if (t == typeof(Color)) return JsonKind.Color;
        if (t == typeof(System.Numerics.Vector2)) return JsonKind.Vector2;
        if (t == typeof(System.Numerics.Vector3)) return JsonKind.Vector3;
        if (t == typeof(System.Numerics.Vector4)) return JsonKind.Vector4;
        if (t == typeof(System.Numerics.Quaternion)) return JsonKind.Quaternion;
        if (typeof(Object).IsAssignableFrom(t)) return JsonKind.ObjectRef;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsElement(t.GetElementType()!) ? JsonKind.Array : JsonKind.Skip;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsElement(t.GetGenericArguments()[0]) ? JsonKind.List : JsonKind.Skip;
        if (t.IsAbstract || t.IsInterface || t.IsPointer || t.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(t)) return JsonKind.Skip;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return JsonKind.Skip;
        // Framework types such as dictionaries carry [Serializable] for other serializers; they are not records.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return JsonKind.Skip;
        if (t.IsDefined(typeof(SerializableAttribute), false)) return JsonKind.Record;
        return JsonKind.Skip;
    }

    // Lists of lists are not written, as in the editor's serializer.
    private static bool IsElement(Type e)
    {
        var k = KindOf(e);
        return k is not (JsonKind.Skip or JsonKind.List or JsonKind.Array);
    }

    private static JsonMember[] CollectMembers(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (t.Assembly == typeof(Object).Assembly && IsEngineBase(t)) break;
            chain.Add(t);
        }
        chain.Reverse();
        var list = new List<JsonMember>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (!Instantiation.IsSerialized(f)) continue;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                var kind = KindOf(f.FieldType);
                if (kind == JsonKind.Skip) continue;
                Type? elementType = kind switch
                {
                    JsonKind.Array => f.FieldType.GetElementType(),
                    JsonKind.List => f.FieldType.GetGenericArguments()[0],
                    _ => null,
                };
                var access = new FieldAccess(f);
                list.Add(new JsonMember
                {
                    Name = f.Name,
                    EncodedName = JsonEncodedText.Encode(f.Name, JsonUtility.Encoder),
                    Field = f,
                    Kind = kind,
                    ElementType = elementType,
                    ElementKind = elementType is null ? JsonKind.Skip : KindOf(elementType),
                    Get = access.Get,
                    Set = access.Set,
                });
            }
        }
        return list.ToArray();
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(MonoBehaviour) || t == typeof(ScriptableObject);

    /// <summary>
    /// Reads and writes one field: by reflection for its first <see cref="PROMOTE_AFTER"/> uses, then
    /// through a compiled delegate. Compiling a delegate costs far more than a few reflective reads, and
    /// most record types (the catalogues a start reads once) never get past a handful of uses; the types
    /// read and written often (save documents) get the fast path after their first record or two.
    /// </summary>
    private sealed class FieldAccess(FieldInfo field)
    {
        public const int PROMOTE_AFTER = 16;
        private int _uses;
        private Func<object, object?>? _get;
        private Action<object, object?>? _set;

        public object? Get(object o)
        {
            if (_get is { } get) return get(o);
            if (++_uses > PROMOTE_AFTER) _get = MakeGetter(field);
            return field.GetValue(o);
        }

        public void Set(object o, object? v)
        {
            if (_set is { } set) { set(o, v); return; }
            if (++_uses > PROMOTE_AFTER) _set = MakeSetter(field);
            field.SetValue(o, v);
        }
    }

    private static Func<object, object?> MakeGetter(FieldInfo f)
    {
        var obj = Expression.Parameter(typeof(object), "o");
        var owner = f.DeclaringType!;
        var typed = owner.IsValueType ? Expression.Unbox(obj, owner) : (Expression)Expression.Convert(obj, owner);
        var body = Expression.Convert(Expression.Field(typed, f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, obj).Compile();
    }

    private static Action<object, object?> MakeSetter(FieldInfo f)
    {
        // Fields of a boxed struct are set on the box itself, which the expression trees cannot do.
        if (f.DeclaringType!.IsValueType) return f.SetValue;
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(object), "v");
        var assign = Expression.Assign(Expression.Field(Expression.Convert(obj, f.DeclaringType), f), Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, obj, value).Compile();
    }

    private static Func<object> MakeFactory(Type type)
    {
        if (typeof(ScriptableObject).IsAssignableFrom(type)) return () => ScriptableObject.CreateInstance(type);
        if (type.IsValueType) return () => Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The activator calls the constructor directly, about as fast as a compiled call, and compiles nothing.
        if (ctor is not null) return () => Instantiation.Construct(type);
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }
}
