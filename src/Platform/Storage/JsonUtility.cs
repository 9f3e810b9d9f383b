/*
 * Turns records into JSON text and back by walking the fields JsonRecordPlan lists for a type.
 * ToJson sends them through WriteRecord and WriteValue, which call each other for nested records,
 * into a buffer and writer kept per thread. FromJson makes an object, fills its nulls with empty
 * values, tries TryReadText when the fields are all strings, and otherwise parses a document and
 * fills the object through ReadRecord and ReadValue. FromJsonOverwrite takes only that second way.
 * The reading path is per-thread state too: it is cleared before each general read, and Mismatch
 * takes the place of a wrong value from it.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The record JSON serializer the game's saves and assets are written with.
/// <para>Writing: the fields of <see cref="JsonRecordPlan"/> (public and [SerializeField] private
/// fields of [Serializable] records, base class fields first, in declared order), compact unless
/// asked; an absent string is written as "", an absent list or array as [], an absent record as a
/// record of empty values; enums as their numbers; <see cref="Color"/> as {"r","g","b","a"}; vectors
/// and quaternions as {"x","y","z"(,"w")}; a float that is not a number as the string "NaN",
/// "Infinity" or "-Infinity". A reference to an engine object is written as {"instanceID":n} (0 for
/// none) and is not read back: the field keeps its value. Other fields (interfaces, dictionaries,
/// lists of lists, properties) are not written.</para>
/// <para>Reading: fields missing from the text keep their values (for <see cref="FromJson{T}"/>, the
/// new record's: "" for strings, [] for lists, empty records); unknown fields are ignored; a number
/// given as a string, or a string field given a number or boolean, is taken as its text. Text that is
/// not JSON, not an object, or holds a value of the wrong shape for a field raises
/// <see cref="ArgumentException"/> with the reason. A record of plain text fields (a data line) is
/// read straight from its bytes by the same rules; anything the quick reading does not take goes the
/// general way, which reads it or says what is wrong.</para>
/// <para>A stored format whose bytes were fixed before it moved onto this serializer says so on its
/// top record with <see cref="JsonFormatAttribute"/>: its text is then escaped to plain ASCII and a
/// float that is not a number is written as 0. Reading is the same for every format.</para>
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Stops types that refer to themselves: FillEmpty creates no further nested records from this
    /// depth on, and WriteRecord writes a null record as {} there.
    /// </summary>
    private const int MAX_EMPTY_DEPTH = 10;
    /// <summary>
    /// Limits real nesting of records, in writing and in reading; the top record is depth 0, so
    /// depth 64 still passes and 65 raises an error.
    /// </summary>
    private const int MAX_DEPTH = 64;

    /// <summary>
    /// JsonRecordPlan encodes the field names with this once per type, so writing a name does no
    /// escaping work.
    /// </summary>
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    /// <summary>
    /// A record inside a list costs two JSON levels, the array and the object, so the parser must
    /// allow about twice MAX_DEPTH. With 64 * 2 + 8 = 136 levels, ReadValue's own check is reached
    /// first for records nested through lists, and its message names the place.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new() { MaxDepth = MAX_DEPTH * 2 + 8 };
    private static readonly JsonEncodedText s_instanceId = JsonEncodedText.Encode("instanceID");
    private static readonly JsonEncodedText s_r = JsonEncodedText.Encode("r"), s_g = JsonEncodedText.Encode("g"), s_b = JsonEncodedText.Encode("b"), s_a = JsonEncodedText.Encode("a");
    private static readonly JsonEncodedText s_x = JsonEncodedText.Encode("x"), s_y = JsonEncodedText.Encode("y"), s_z = JsonEncodedText.Encode("z"), s_w = JsonEncodedText.Encode("w");

    /// <summary>
    /// One buffer per thread, reused between calls. It has no initializer because one on a
    /// ThreadStatic field runs for a single thread only; ToJson creates it where it is null.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    /// <summary>
    /// A writer's options are fixed when it is made, so each pairing of indented or compact with
    /// relaxed or ASCII escaping keeps its own writer.
    /// </summary>
    [ThreadStatic] private static Utf8JsonWriter? t_compact;
    [ThreadStatic] private static Utf8JsonWriter? t_pretty;
    [ThreadStatic] private static Utf8JsonWriter? t_compactAscii;
    [ThreadStatic] private static Utf8JsonWriter? t_prettyAscii;

    /// <summary>The JSON text of a record; "" for null.</summary>
    public static string ToJson(object? obj) => ToJson(obj, false);

    /// <summary>The JSON text of a record, indented by four spaces when <paramref name="prettyPrint"/>; "" for null.</summary>
    public static string ToJson(object? obj, bool prettyPrint)
    {
        if (obj is null) return string.Empty;
        var type = obj.GetType();
        // Refuses unsuitable types before the shared buffer is touched and before a plan is built
        // and cached for them.
        CheckTopLevel(type);
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var plan = JsonRecordPlan.For(type);
        // The format is taken from the top record alone and handed down, so an attribute on a
        // nested record has no effect here.
        var rules = plan.Format;
        var writer = (prettyPrint, rules.AsciiOnly) switch
        {
            (true, false) => t_pretty ??= NewWriter(buffer, true, Encoder),
            (false, false) => t_compact ??= NewWriter(buffer, false, Encoder),
            (true, true) => t_prettyAscii ??= NewWriter(buffer, true, JavaScriptEncoder.Default),
            (false, true) => t_compactAscii ??= NewWriter(buffer, false, JavaScriptEncoder.Default),
        };
        // The kept writer may still point at an earlier buffer, since a large one is dropped
        // below; this binds it to the current one.
        writer.Reset(buffer);
        try
        {
            WriteRecord(writer, obj, plan, 0, rules.NonFiniteAsZero);
            // The writer holds back bytes until it is flushed, so the text would be cut short if
            // WrittenSpan were read before this.
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            // After an exception the writer still has unflushed bytes and open objects; resetting
            // it keeps them out of the next call on this thread.
            writer.Reset(buffer);
            // A buffer grown past 1 MiB (1 << 20 bytes) is not reused: the next call starts again
            // from 1024 bytes.
            if (buffer.Capacity > 1 << 20) t_buffer = null;
        }
    }

    /// <summary>
    /// SkipValidation turns off the writer's check that starts and ends match, so the Write methods
    /// below must pair each WriteStart with its WriteEnd themselves.
    /// </summary>
    private static Utf8JsonWriter NewWriter(ArrayBufferWriter<byte> buffer, bool indented, JavaScriptEncoder encoder) =>
        new(buffer, new JsonWriterOptions { Indented = indented, IndentSize = 4, Encoder = encoder, SkipValidation = true });

    /// <summary>A new <typeparamref name="T"/> read from the text; fields not in the text keep the new record's values.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> read from the text.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckTopLevel(type);
        if (typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"Cannot make a {type.Name} from JSON: components belong to scene objects; use FromJsonOverwrite on an existing one.", nameof(type));
        var plan = JsonRecordPlan.For(type);
        var obj = plan.Create();
        // Runs before reading, so a field missing from the text ends up with its constructor's
        // value or, where that was null, an empty one.
        FillEmpty(obj, plan, 0);
        // A failed quick read may have set some fields already. That does no harm, because the
        // general way reads the same text into the same object and sets those fields again, or
        // throws and the object is never returned. A null text skips the quick way and is refused
        // by Parse.
        if (plan.AllText && json is not null && TryReadText(json, obj, plan)) return obj;
        using var doc = Parse(json!);
        // Pops are skipped when a read throws, so names from an earlier failed read on this thread
        // may still be on the path.
        Path.Clear();
        ReadRecord(doc.RootElement, obj, plan, 0);
        return obj;
    }

    /// <summary>Reads the text into an existing object (a record, an asset or a component): fields not in the text are left as they are.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        var type = objectToOverwrite.GetType();
        CheckTopLevel(type);
        if (type.IsValueType)
            throw new ArgumentException("FromJsonOverwrite needs a class instance: a struct passed here is a copy and would not change.", nameof(objectToOverwrite));
        using var doc = Parse(json);
        Path.Clear();
        // Fields are set as they are reached, so when a later value is refused the ones before it
        // have already changed in the caller's object.
        ReadRecord(doc.RootElement, objectToOverwrite, JsonRecordPlan.For(type), 0);
    }

    /// <summary>
    /// Decides what may stand at the top of a text, which is wider than what may be a field. A
    /// plain class without [Serializable] has kind Skip and is left out as a field, but is accepted
    /// here; a List&lt;int&gt;, a string or an int is refused.
    /// </summary>
    private static void CheckTopLevel(Type type)
    {
        var kind = JsonRecordPlan.KindOf(type);
        if (kind is JsonKind.Record or JsonKind.Color or JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion) return;
        if (kind == JsonKind.Skip && !type.IsAbstract && !type.IsInterface && !type.IsArray && !type.IsPrimitive && !type.IsGenericType) return;
        // An engine object given directly has its own fields written and read; only as a field of
        // another record is it reduced to an instanceID.
        if (kind == JsonKind.ObjectRef && !type.IsAbstract) return;
        throw new ArgumentException($"JsonUtility reads and writes records (classes and structs with fields), not {type.Name}.", nameof(type));
    }

    /// <summary>
    /// Returns a document whose root is an object. The caller owns it and must dispose it, and must
    /// not use its elements afterwards.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length == 0 || string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON parse error: the text is empty.", nameof(json));
        JsonDocument doc;
        // Syntax errors are turned into ArgumentException, so callers catch one type for bad text;
        // the parser's exception stays as the inner one.
        try { doc = JsonDocument.Parse(json, s_readOptions); }
        catch (JsonException ex)
        {
            throw new ArgumentException($"JSON parse error: {ex.Message}", nameof(json), ex);
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so its pooled memory has to be given back
            // here.
            doc.Dispose();
            throw new ArgumentException("JSON must represent an object type.", nameof(json));
        }
        return doc;
    }

    // ---- writing -------------------------------------------------------------------------

    private static void WriteRecord(Utf8JsonWriter w, object? obj, JsonRecordPlan plan, int depth, bool zeroNonFinite)
    {
        // A record that holds itself would recurse without end; it is caught when depth reaches
        // 65. Each nested record adds one, whether it sits in a field or in a list.
        if (depth > MAX_DEPTH)
            throw new ArgumentException($"Cannot write {plan.Type.Name}: records nest more than {MAX_DEPTH} deep (a record that holds itself?).");
        w.WriteStartObject();
        // A null record is written field by field as an empty one, which would not end for a type
        // with a field of its own type. For a class Node whose one field is a null Node next, the
        // nulls at depths 1 to 9 are written with their field and the one at depth 10 as {}.
        if (obj is null && depth >= MAX_EMPTY_DEPTH) { w.WriteEndObject(); return; }
        foreach (var m in plan.Members)
        {
            w.WritePropertyName(m.EncodedName);
            var v = obj is null ? null : m.Get(obj);
            switch (m.Kind)
            {
                case JsonKind.List:
                case JsonKind.Array:
                    w.WriteStartArray();
                    // Arrays and List<T> both implement IList, so one loop serves both; a null
                    // fails the test and leaves [].
                    if (v is IList list)
                        for (var i = 0; i < list.Count; i++) WriteValue(w, list[i], m.ElementKind, m.ElementType!, depth + 1, zeroNonFinite);
                    w.WriteEndArray();
                    break;
                default:
                    WriteValue(w, v, m.Kind, m.Field.FieldType, depth + 1, zeroNonFinite);
                    break;
            }
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v, JsonKind kind, Type type, int depth, bool z)
    {
        switch (kind)
        {
            case JsonKind.String: w.WriteStringValue((string?)v ?? string.Empty); break;
            case JsonKind.Bool: w.WriteBooleanValue(v is true); break;
            // A char is written as its code, so 'A' becomes 65; the smaller integer types are
            // widened to int.
            case JsonKind.Int: w.WriteNumberValue(v is char c ? c : Convert.ToInt32(v, CultureInfo.InvariantCulture)); break;
            case JsonKind.UInt: w.WriteNumberValue((uint)v!); break;
            case JsonKind.Long: w.WriteNumberValue((long)v!); break;
            case JsonKind.ULong: w.WriteNumberValue((ulong)v!); break;
            case JsonKind.Float: WriteFloat(w, (float)v!, z); break;
            case JsonKind.Double: WriteDouble(w, (double)v!, z); break;
            case JsonKind.Decimal: w.WriteNumberValue((decimal)v!); break;
            case JsonKind.Enum:
                // A ulong enum can hold values above long.MaxValue, on which ToInt64 would
                // overflow, so it needs its own conversion.
                var under = Enum.GetUnderlyingType(type);
                if (under == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(v, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case JsonKind.Color:
                var col = (Color)v!;
                w.WriteStartObject();
                w.WritePropertyName(s_r); WriteFloat(w, col.r, z);
                w.WritePropertyName(s_g); WriteFloat(w, col.g, z);
                w.WritePropertyName(s_b); WriteFloat(w, col.b, z);
                w.WritePropertyName(s_a); WriteFloat(w, col.a, z);
                w.WriteEndObject();
                break;
            case JsonKind.Vector2:
                var v2 = (System.Numerics.Vector2)v!;
                WriteXyzw(w, v2.X, v2.Y, null, null, z);
                break;
            case JsonKind.Vector3:
                var v3 = (System.Numerics.Vector3)v!;
                WriteXyzw(w, v3.X, v3.Y, v3.Z, null, z);
                break;
            case JsonKind.Vector4:
                var v4 = (System.Numerics.Vector4)v!;
                WriteXyzw(w, v4.X, v4.Y, v4.Z, v4.W, z);
                break;
            case JsonKind.Quaternion:
                var q = (System.Numerics.Quaternion)v!;
                WriteXyzw(w, q.X, q.Y, q.Z, q.W, z);
                break;
            case JsonKind.ObjectRef:
                w.WriteStartObject();
                w.WritePropertyName(s_instanceId);
                w.WriteNumberValue(v is Object o ? o.GetInstanceID() : 0);
                w.WriteEndObject();
                break;
            case JsonKind.Record:
                // Uses the declared type and not the object's own, so fields that a subclass adds
                // are not written. Reading creates the declared type as well.
                WriteRecord(w, v, JsonRecordPlan.For(type), depth, z);
                break;
            default:
                w.WriteNullValue();
                break;
        }
    }

    /// <summary>
    /// A null z or ww leaves that axis out, which is how a Vector2 comes out with x and y only; an
    /// axis whose value is 0 is still written.
    /// </summary>
    private static void WriteXyzw(Utf8JsonWriter w, float x, float y, float? z, float? ww, bool zero)
    {
        w.WriteStartObject();
        w.WritePropertyName(s_x); WriteFloat(w, x, zero);
        w.WritePropertyName(s_y); WriteFloat(w, y, zero);
        if (z is float zz) { w.WritePropertyName(s_z); WriteFloat(w, zz, zero); }
        if (ww is float www) { w.WritePropertyName(s_w); WriteFloat(w, www, zero); }
        w.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter w, float f, bool zeroNonFinite)
    {
        // The JSON writer throws on NaN and infinities, so they must be sorted out first. The
        // float overload is used on purpose: 0.1f is written as 0.1, where widening it to double
        // would give 0.10000000149011612.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else if (zeroNonFinite) w.WriteNumberValue(0f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteDouble(Utf8JsonWriter w, double d, bool zeroNonFinite)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else if (zeroNonFinite) w.WriteNumberValue(0d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    // ---- reading -------------------------------------------------------------------------

    /// <summary>
    /// Where the reader is ("parts[2].count"), kept as a stack of field names and list places and spelt out
    /// only when a value is wrong, so that reading a large document builds no path texts.
    /// </summary>
    private sealed class ReadPath
    {
        /// <summary>
        /// A null Name marks a list place; for a named part the Index is not used.
        /// </summary>
        private readonly List<(string? Name, int Index)> _parts = new();

        public ReadPath Push(string name) { _parts.Add((name, 0)); return this; }

        public ReadPath Push(int index) { _parts.Add((null, index)); return this; }

        /// <summary>
        /// Each Push needs one Pop once its value has been read; a missed one would put wrong
        /// places into later messages.
        /// </summary>
        public void Pop() => _parts.RemoveAt(_parts.Count - 1);

        public void Clear() => _parts.Clear();

        public override string ToString()
        {
            var sb = new StringBuilder();
            // Pushing "parts", 2 and "count" gives "parts", then "parts[2]", then
            // "parts[2].count"; the first name gets no dot before it.
            foreach (var (name, index) in _parts)
            {
                if (name is null) sb.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
                else sb.Append(sb.Length == 0 ? "" : ".").Append(name);
            }
            return sb.ToString();
        }
    }

    [ThreadStatic] private static ReadPath? t_path;

    private static ReadPath Path => t_path ??= new ReadPath();

    /// <summary>Gives the absent strings, lists and records of a new record their empty values.</summary>
    private static void FillEmpty(object obj, JsonRecordPlan plan, int depth)
    {
        foreach (var m in plan.Members)
        {
            switch (m.Kind)
            {
                case JsonKind.String:
                    // Only nulls are replaced, here and in the cases below, so values set by the
                    // record's constructor stay.
                    if (m.Get(obj) is null) m.Set(obj, string.Empty);
                    break;
                case JsonKind.List:
                    if (m.Get(obj) is null) m.Set(obj, Activator.CreateInstance(m.Field.FieldType));
                    break;
                case JsonKind.Array:
                    if (m.Get(obj) is null) m.Set(obj, System.Array.CreateInstance(m.ElementType!, 0));
                    break;
                case JsonKind.Record:
                    // For a class with a null field of its own type this makes ten nested records,
                    // and the tenth keeps its null.
                    if (depth >= MAX_EMPTY_DEPTH) break;
                    var sub = m.Get(obj);
                    var subPlan = JsonRecordPlan.For(m.Field.FieldType);
                    if (sub is null)
                    {
                        if (m.Field.FieldType.IsValueType) break;
                        sub = subPlan.Create();
                    }
                    FillEmpty(sub, subPlan, depth + 1);
                    // Needed for struct fields: Get returned a boxed copy, so what FillEmpty
                    // changed would be lost without storing it back.
                    m.Set(obj, sub);
                    break;
            }
        }
    }

    /// <summary>
    /// Reads a record of text fields straight from the bytes of one object of plain values, by the rules
    /// of <see cref="ReadValue"/> for strings (null is "", a number or boolean is its text) and skipping
    /// unknown fields. False, with the record maybe half filled, for anything else: the caller then
    /// starts again the general way, which reads it or names the fault.
    /// </summary>
    private static bool TryReadText(string json, object obj, JsonRecordPlan plan)
    {
        // The worst case is three bytes for each of length + 1 characters, so texts of up to 340
        // characters (1023 bytes) use the stack and longer ones rent an array. The stack use stays
        // fixed however long the text is.
        var max = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = null;
        var buffer = max <= 1024 ? stackalloc byte[1024] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var n = Encoding.UTF8.GetBytes(json, buffer);
            // Given the same depth limit as the general way, so the quick way does not accept text
            // that Parse would refuse.
            var r = new Utf8JsonReader(buffer[..n], new JsonReaderOptions { MaxDepth = s_readOptions.MaxDepth });
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            while (r.Read())
            {
                // Only white space may follow the closing brace. Anything else makes Read throw,
                // which is caught below and also gives false.
                if (r.TokenType == JsonTokenType.EndObject) return !r.Read();
                if (r.TokenType != JsonTokenType.PropertyName) return false;
                // The name must be looked up before the next Read, which moves the reader on to
                // the value.
                var m = plan.Find(r.GetString()!);
                if (!r.Read()) return false;
                string text;
                switch (r.TokenType)
                {
                    // The string of an unknown field is not decoded, since it is thrown away.
                    case JsonTokenType.String: text = m is null ? string.Empty : r.GetString()!; break;
                    case JsonTokenType.Null: text = string.Empty; break;
                    case JsonTokenType.Number:
                    case JsonTokenType.True:
                    // The bytes are taken as they stand in the text, so 1.50 becomes "1.50", the
                    // same as GetRawText gives in ReadValue.
                    case JsonTokenType.False: text = Encoding.UTF8.GetString(r.ValueSpan); break;
                    default:
                        // An object or array for a known text field is an error, left to the
                        // general way because that one can name the place. For an unknown field it
                        // is skipped whole, and the next Read finds the following name.
                        if (m is not null) return false;
                        r.Skip();
                        continue;
                }
                // When a name occurs twice the later value wins, as in ReadRecord.
                m?.Set(obj, text);
            }
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Fills an existing object in document order and touches only fields named in the text; names
    /// must match in case.
    /// </summary>
    private static void ReadRecord(JsonElement e, object obj, JsonRecordPlan plan, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e);
        foreach (var p in e.EnumerateObject())
        {
            var m = plan.Find(p.Name);
            if (m is null) continue;
            // Every branch below has to pop this before it goes on, except when it throws:
            // Mismatch has then already used the path.
            var path = Path.Push(m.Name);
            var v = p.Value;
            switch (m.Kind)
            {
                case JsonKind.ObjectRef:
                    path.Pop();
                    continue;
                case JsonKind.List:
                {
                    // A null gives a new empty list and does not keep the old one, unlike null for
                    // a record, colour or vector.
                    if (v.ValueKind == JsonValueKind.Null) { m.Set(obj, Activator.CreateInstance(m.Field.FieldType)); path.Pop(); continue; }
                    if (v.ValueKind != JsonValueKind.Array) throw Mismatch("an array", v);
                    // Items go into a new list that is stored only when complete, so a bad item
                    // leaves the field's old list in place and unchanged.
                    var list = (IList)Activator.CreateInstance(m.Field.FieldType, v.GetArrayLength())!;
                    var i = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        Path.Push(i++);
                        // No current value is passed, so items do not merge with those the old
                        // list held at the same place.
                        list.Add(ReadValue(item, null, m.ElementKind, m.ElementType!, depth + 1));
                        Path.Pop();
                    }
                    m.Set(obj, list);
                    path.Pop();
                    continue;
                }
                case JsonKind.Array:
                {
                    if (v.ValueKind == JsonValueKind.Null) { m.Set(obj, System.Array.CreateInstance(m.ElementType!, 0)); path.Pop(); continue; }
                    if (v.ValueKind != JsonValueKind.Array) throw Mismatch("an array", v);
                    var arr = System.Array.CreateInstance(m.ElementType!, v.GetArrayLength());
                    var i = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        Path.Push(i);
                        arr.SetValue(ReadValue(item, null, m.ElementKind, m.ElementType!, depth + 1), i);
                        Path.Pop();
                        i++;
                    }
                    m.Set(obj, arr);
                    path.Pop();
                    continue;
                }
                default:
                    // These kinds may be given in part, so the present value is passed along and
                    // keeps what the text leaves out. A class record is filled in place; a struct
                    // is a boxed copy, so the result must be set again.
                    m.Set(obj, ReadValue(v, m.Kind is JsonKind.Record or JsonKind.Color or JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion ? m.Get(obj) : null,
                        m.Kind, m.Field.FieldType, depth + 1));
                    path.Pop();
                    continue;
            }
        }
    }

    /// <summary>
    /// Returns the boxed value to store. The current value matters only to kinds made of parts, and
    /// may be null, in which case they start from empty or zero values.
    /// </summary>
    private static object? ReadValue(JsonElement v, object? current, JsonKind kind, Type type, int depth)
    {
        switch (kind)
        {
            case JsonKind.String:
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Null => string.Empty,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                    _ => throw Mismatch("a string", v),
                };
            case JsonKind.Bool:
                // Any whole number but 0 is true. A fraction such as 0.5 fails TryGetInt64 and is
                // refused; text is taken as "true" or "false" in any case, but "1" is not.
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False or JsonValueKind.Null => false,
                    JsonValueKind.Number when v.TryGetInt64(out var n) => n != 0,
                    JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
                    _ => throw Mismatch("true or false", v),
                };
            case JsonKind.Int:
            case JsonKind.UInt:
            case JsonKind.Long:
            case JsonKind.ULong:
            case JsonKind.Decimal:
            case JsonKind.Enum:
                return ReadInteger(v, kind, type);
            case JsonKind.Float:
                // Narrowing does not fail: a number beyond the range of float, such as 1e300,
                // becomes infinity.
                return (float)ReadDouble(v);
            case JsonKind.Double:
                return ReadDouble(v);
            case JsonKind.Color:
            {
                if (v.ValueKind == JsonValueKind.Null) return current ?? default(Color);
                if (v.ValueKind != JsonValueKind.Object) throw Mismatch("a colour object", v);
                // Channels missing from the text keep the current colour's values, or 0 when there
                // is none, alpha included.
                var c = current is Color cc ? cc : default;
                foreach (var p in v.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "r": c.r = (float)ReadDouble(p.Value, "r"); break;
                        case "g": c.g = (float)ReadDouble(p.Value, "g"); break;
                        case "b": c.b = (float)ReadDouble(p.Value, "b"); break;
                        case "a": c.a = (float)ReadDouble(p.Value, "a"); break;
                    }
                }
                return c;
            }
            case JsonKind.Vector2:
            {
                // Vectors are widened to four parts so that ReadXyzw serves them all. A "z" given
                // for a Vector2 must still be a number, but is then dropped.
                var (x, y, _, _) = ReadXyzw(v, current is System.Numerics.Vector2 a ? new System.Numerics.Vector4(a, 0, 0) : default);
                return new System.Numerics.Vector2(x, y);
            }
            case JsonKind.Vector3:
            {
                var (x, y, z, _) = ReadXyzw(v, current is System.Numerics.Vector3 a ? new System.Numerics.Vector4(a, 0) : default);
                return new System.Numerics.Vector3(x, y, z);
            }
            case JsonKind.Vector4:
            {
                var (x, y, z, w) = ReadXyzw(v, current is System.Numerics.Vector4 a ? a : default);
                return new System.Numerics.Vector4(x, y, z, w);
            }
            case JsonKind.Quaternion:
            {
                // Without a current value the start is all zeros and not the identity rotation, so
                // a list item that leaves out w gets w = 0.
                var (x, y, z, w) = ReadXyzw(v, current is System.Numerics.Quaternion a ? new System.Numerics.Vector4(a.X, a.Y, a.Z, a.W) : default);
                return new System.Numerics.Quaternion(x, y, z, w);
            }
            case JsonKind.Record:
            {
                if (depth > MAX_DEPTH) throw new ArgumentException($"JSON nests records more than {MAX_DEPTH} deep at '{Path}'.");
                var plan = JsonRecordPlan.For(type);
                var target = current;
                if (target is null)
                {
                    target = plan.Create();
                    // Passing the present depth keeps the limit on empty records counted from the
                    // top of the document, not from this record.
                    FillEmpty(target, plan, depth);
                }
                // Null keeps the record the field already had, or gives the new empty one just
                // made.
                if (v.ValueKind == JsonValueKind.Null) return target;
                ReadRecord(v, target, plan, depth);
                return target;
            }
            case JsonKind.ObjectRef:
                return current;
            default:
                return current;
        }
    }

    private static (float X, float Y, float Z, float W) ReadXyzw(JsonElement v, System.Numerics.Vector4 current)
    {
        if (v.ValueKind == JsonValueKind.Null) return (current.X, current.Y, current.Z, current.W);
        if (v.ValueKind != JsonValueKind.Object) throw Mismatch("a vector object", v);
        var r = current;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": r.X = (float)ReadDouble(p.Value, "x"); break;
                case "y": r.Y = (float)ReadDouble(p.Value, "y"); break;
                case "z": r.Z = (float)ReadDouble(p.Value, "z"); break;
                case "w": r.W = (float)ReadDouble(p.Value, "w"); break;
            }
        }
        return (r.X, r.Y, r.Z, r.W);
    }

    /// <summary>A number of a named part of the value being read (a colour's channel, a vector's axis).</summary>
    private static double ReadDouble(JsonElement v, string part)
    {
        // The usual case returns without touching the path; only a value that may be refused needs
        // its part name pushed, so that the message can say "tint.r".
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        Path.Push(part);
        var d = ReadDouble(v);
        Path.Pop();
        return d;
    }

    private static double ReadDouble(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number: return v.GetDouble();
            // Null sets a number to 0; it does not keep the field's old value.
            case JsonValueKind.Null: return 0;
            case JsonValueKind.String:
                var s = v.GetString();
                // Invariant culture makes the result the same on every machine: "1.5" and "1e3"
                // are taken, while "1,5", "1,000" and an empty string are not.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
                if (s is "NaN") return double.NaN;
                if (s is "Infinity") return double.PositiveInfinity;
                if (s is "-Infinity") return double.NegativeInfinity;
                break;
        }
        throw Mismatch("a number", v);
    }

    private static object ReadInteger(JsonElement v, JsonKind kind, Type type)
    {
        // A decimal holds every long and ulong exactly, up to 18446744073709551615, where a double
        // would round large ones. A number too big for decimal, such as 1e40, is refused as not a
        // number.
        decimal value;
        switch (v.ValueKind)
        {
            case JsonValueKind.Null: value = 0; break;
            case JsonValueKind.Number when v.TryGetDecimal(out var d): value = d; break;
            case JsonValueKind.String when decimal.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d): value = d; break;
            // Enum names are accepted in reading although numbers are written. Text such as "3"
            // has already been taken as a number by the case above.
            case JsonValueKind.String when kind == JsonKind.Enum && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var named):
                return named!;
            default: throw Mismatch("a number", v);
        }
        // Must come before the conversion, which would round 2.5 to 2 without a word; 7.0 passes,
        // as it equals 7.
        if (kind != JsonKind.Decimal && value != decimal.Truncate(value)) throw Mismatch("a whole number", v);
        try
        {
            if (kind == JsonKind.Enum)
            {
                // Converting to the underlying type checks the range: 300 for a byte enum
                // overflows and is reported, where ToObject alone would cut it to 44. A number
                // that no enum member has is still accepted.
                var under = Enum.GetUnderlyingType(type);
                return Enum.ToObject(type, Convert.ChangeType(value, under, CultureInfo.InvariantCulture));
            }
            // The box must hold exactly the field's type, because the compiled setter unboxes it
            // without converting.
            return kind == JsonKind.Decimal ? value : Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // Reached, for example, by 300 for a byte field or -1 for a uint.
            throw Mismatch($"a number that fits a {type.Name}", v);
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. It must be called while the path
    /// still points at the wrong value, before any Pop.
    /// </summary>
    private static ArgumentException Mismatch(string expected, JsonElement got)
    {
        var path = Path.ToString();
        // Objects and arrays are named by kind only, since their text could be very large; other
        // values are shown as written, strings with their quotes, and cut to 40 characters.
        var text = got.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? got.ValueKind.ToString().ToLowerInvariant() : got.GetRawText();
        if (text.Length > 40) text = text[..40] + "…";
        return new ArgumentException($"JSON value of '{(path.Length == 0 ? "(root)" : path)}' should be {expected}, but is {text}.");
    }
}
