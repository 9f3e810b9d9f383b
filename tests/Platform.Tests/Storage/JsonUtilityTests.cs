/*
 * Pins down the JSON rules of JsonUtility: which fields are written and in what order, how missing
 * or odd values are read, and which input is refused. The nested types are the sample data, each
 * shaped to bring out certain rules. Tables of cases feed the theories, while the facts cover
 * round trips, engine object references and formats fixed by an attribute. A change to a sample
 * type's fields or their order also changes the expected texts.
 */
namespace Platform.Tests.Storage;

public class JsonUtilityTests
{
    /// <summary>
    /// Rifle is 5 rather than 1, so a test can tell the number of the enum from its position.
    /// </summary>
    public enum Kind { None, Rifle = 5 }

    [Serializable]
    public class Part
    {
        public string name = "";
        public int count;
    }

    [Serializable]
    public class BaseRecord
    {
        public string baseField = "b";
    }

    /// <summary>
    /// One field for each supported kind, followed by members that must stay out of the JSON.
    /// Fields are written in declared order after those of the base, so moving one breaks the
    /// expected texts.
    /// </summary>
    [Serializable]
    public class Record : BaseRecord
    {
        /// <summary>
        /// Text, lists and nested records without an initialiser start as null, which is written
        /// and read as an empty value, not as null.
        /// </summary>
        public string? text;
        public int number;
        public float ratio;
        public bool flag;
        public Kind kind;
        public Color tint;
        public Vector3 offset;
        public Quaternion turn;
        public List<string>? tags;
        public int[]? scores;
        public Part? part;
        public List<Part>? parts;
        /// <summary>
        /// SerializeField brings a private field into the JSON, under its name with the underscore.
        /// </summary>
        [SerializeField] private string _secret = "s";
        /// <summary>
        /// The members from here to Property are left out: a plain private field, a NonSerialized
        /// one, a readonly one, a dictionary and a property.
        /// </summary>
        private string _hidden = "h";
        [NonSerialized] public string skipped = "n";
        public readonly string fixedValue = "f";
        public Dictionary<string, int> notWritten = new();
        public string Property { get; set; } = "p";

        /// <summary>
        /// These two let the tests look at the private fields. As properties they are not written
        /// themselves.
        /// </summary>
        public string secret => _secret;
        public string hidden => _hidden;
    }

    /// <summary>
    /// A struct, so list elements of a value type are covered as well as those of a class.
    /// </summary>
    [Serializable]
    public struct Pair
    {
        public string key;
        public string value;
    }

    /// <summary>
    /// Carries no Serializable attribute and is still accepted as the outermost record.
    /// </summary>
    public sealed class Holder
    {
        public List<Pair> pairs = new();
        public Vector2 at;
        public Vector4 v4;
        public long big;
        public double precise;
    }

    /// <summary>
    /// An engine object that can refer to another of its kind, which is written as an id and not as
    /// a nested record.
    /// </summary>
    public sealed class AssetRef : ScriptableObject
    {
        public AssetRef? other;
        public int n;
    }

    /// <summary>
    /// Each row holds a label, a maker and the exact text. In the second row a null in a list of
    /// strings becomes "" and a null Part becomes an empty Part. Infinity and NaN have no JSON
    /// number, so the last row expects them as strings.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Writes => new()
    {
        { "declared order, base first, empty values", () => new Record(),
            "{\"baseField\":\"b\",\"text\":\"\",\"number\":0,\"ratio\":0,\"flag\":false,\"kind\":0,\"tint\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0},"
            + "\"offset\":{\"x\":0,\"y\":0,\"z\":0},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"tags\":[],\"scores\":[],\"part\":{\"name\":\"\",\"count\":0},\"parts\":[],\"_secret\":\"s\"}" },
        { "values", () => new Record { text = "a\"b\nc é", number = -3, ratio = 0.1f, flag = true, kind = Kind.Rifle, tint = new Color(1, 0.5f, 0, 1),
              offset = new Vector3(1, 2, 3), turn = Quaternion.Identity, tags = new() { "x", null! }, scores = new[] { 1, 2 }, part = new Part { name = "p", count = 2 },
              parts = new() { new Part { name = "q" }, null! } },
            "{\"baseField\":\"b\",\"text\":\"a\\\"b\\nc é\",\"number\":-3,\"ratio\":0.1,\"flag\":true,\"kind\":5,\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},"
            + "\"offset\":{\"x\":1,\"y\":2,\"z\":3},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"tags\":[\"x\",\"\"],\"scores\":[1,2],\"part\":{\"name\":\"p\",\"count\":2},"
            + "\"parts\":[{\"name\":\"q\",\"count\":0},{\"name\":\"\",\"count\":0}],\"_secret\":\"s\"}" },
        { "struct list, vectors, wide numbers", () => new Holder { pairs = { new Pair { key = "k" } }, at = new Vector2(1.5f, -2), v4 = new Vector4(1, 2, 3, 4), big = long.MaxValue, precise = 0.1 },
            "{\"pairs\":[{\"key\":\"k\",\"value\":\"\"}],\"at\":{\"x\":1.5,\"y\":-2},\"v4\":{\"x\":1,\"y\":2,\"z\":3,\"w\":4},\"big\":9223372036854775807,\"precise\":0.1}" },
        { "not-a-number floats", () => new Holder { precise = double.NaN, at = new Vector2(float.PositiveInfinity, float.NegativeInfinity) },
            "{\"pairs\":[],\"at\":{\"x\":\"Infinity\",\"y\":\"-Infinity\"},\"v4\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0},\"big\":0,\"precise\":\"NaN\"}" },
    };

    /// <summary>
    /// The label and the actual text go into the failure message, since the long strings are hard
    /// to tell apart otherwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void ToJson_writes_records_by_the_rules(string what, Func<object> make, string expected)
        => Assert.True(expected == JsonUtility.ToJson(make()), $"{what}: {JsonUtility.ToJson(make())}");

    [Fact]
    public void Records_read_back_what_they_wrote()
    {
        var r = new Record { text = "t", number = 7, ratio = 1.25f, flag = true, kind = Kind.Rifle, tint = Color.red, offset = new Vector3(1, 2, 3),
            turn = new Quaternion(0, 0.7f, 0, 0.7f), tags = new() { "a", "b" }, scores = new[] { 3 }, part = new Part { name = "n", count = 1 }, parts = new() { new Part { name = "m" } } };
        var back = JsonUtility.FromJson<Record>(JsonUtility.ToJson(r));
        // Texts are compared because Record has no equality of its own. This alone would miss a
        // field lost both ways, so a few values are also checked directly.
        Assert.Equal(JsonUtility.ToJson(r), JsonUtility.ToJson(back));
        Assert.Equal("m", back.parts![0].name);
        // The lowest long would lose digits if it passed through a double, and NaN has to survive
        // its trip as a string.
        var h = new Holder { pairs = { new Pair { key = "k", value = "v" } }, big = long.MinValue, precise = double.NaN };
        var hb = JsonUtility.FromJson<Holder>(JsonUtility.ToJson(h));
        Assert.Equal("v", hb.pairs[0].value);
        Assert.Equal(long.MinValue, hb.big);
        Assert.True(double.IsNaN(hb.precise));
    }

    [Fact]
    public void Records_read_and_written_many_times_keep_every_field_once_their_access_is_compiled()
    {
        // A type's fields are first reached by reflection and then by compiled code: both give the same.
        var first = "";
        // The loop must run past the point where compiled access takes over; if that point moved
        // beyond 60 rounds, only reflection would be tested.
        for (var i = 0; i < 60; i++)
        {
            var r = new Record { text = "t" + i, number = i, tags = new() { "a" }, part = new Part { name = "p" + i, count = i }, tint = Color.red };
            var json = JsonUtility.ToJson(r);
            var back = JsonUtility.FromJson<Record>(json);
            Assert.Equal(json, JsonUtility.ToJson(back));
            // The values are checked directly too, since comparing texts alone would not notice
            // the same field missing from both. The last one is the private field _secret.
            Assert.Equal(("t" + i, i, "p" + i, "s"), (back.text, back.number, back.part!.name, back.secret));
            var h = JsonUtility.FromJson<Holder>(JsonUtility.ToJson(new Holder { pairs = { new Pair { key = "k" + i, value = "v" } }, big = i }));
            Assert.Equal(("k" + i, (long)i), (h.pairs[0].key, h.big));
            if (i == 0) first = json;
        }
        // The text from the first round must still read and write the same after the change of
        // access.
        Assert.Equal(first, JsonUtility.ToJson(JsonUtility.FromJson<Record>(first)));
    }

    /// <summary>
    /// Each row holds a label, the JSON, a function that picks one field, and the value expected
    /// there. A missing field keeps its initialiser, as baseField does, or becomes an empty value
    /// instead of null. A colour given only g leaves the other parts at 0, alpha included.
    /// </summary>
    public static TheoryData<string, string, Func<Record, object?>, object?> Reads => new()
    {
        { "missing string is empty", "{}", r => r.text, "" },
        { "missing list is empty", "{}", r => r.tags!.Count, 0 },
        { "missing array is empty", "{}", r => r.scores!.Length, 0 },
        { "missing record is empty", "{}", r => r.part!.name, "" },
        { "initialiser kept", "{}", r => r.baseField, "b" },
        { "unknown fields ignored", "{\"zzz\":[1,{\"a\":2}],\"number\":4}", r => r.number, 4 },
        { "null string is empty", "{\"text\":null}", r => r.text, "" },
        { "number into string", "{\"text\":12.5}", r => r.text, "12.5" },
        { "numeric string into int", "{\"number\":\"42\"}", r => r.number, 42 },
        { "enum by number", "{\"kind\":5}", r => r.kind, Kind.Rifle },
        { "private serialized field", "{\"_secret\":\"z\"}", r => r.secret, "z" },
        { "private field not read", "{\"_hidden\":\"z\"}", r => r.hidden, "h" },
        { "colour fields by name", "{\"tint\":{\"g\":1}}", r => r.tint, new Color(0, 1, 0, 0) },
        { "last duplicate wins", "{\"number\":1,\"number\":2}", r => r.number, 2 },
    };

    /// <summary>
    /// Both sides are compared as objects, so the expected value must have the field's exact type:
    /// an int 4 does not equal a long 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void FromJson_reads_records_by_the_rules(string what, string json, Func<Record, object?> pick, object? expected)
        => Assert.True(Equals(expected, pick(JsonUtility.FromJson<Record>(json))), what);

    /// <summary>
    /// The second value is a part of the message that must appear. The rows cover text that is not
    /// JSON, JSON whose root is no object, and values that do not suit their field: 1.5 is refused
    /// rather than rounded, and 99999999999 is above the int limit of 2147483647. A nested fault is
    /// named by its full path, such as parts[0].count.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"number\":", "parse error")]
    [InlineData("{\"number\":1,}", "parse error")]
    [InlineData("[1,2]", "object type")]
    [InlineData("\"text\"", "object type")]
    [InlineData("{\"number\":\"many\"}", "'number'")]
    [InlineData("{\"number\":1.5}", "whole number")]
    [InlineData("{\"number\":99999999999}", "fits")]
    [InlineData("{\"tags\":\"a\"}", "'tags'")]
    [InlineData("{\"parts\":[{\"count\":[]}]}", "'parts[0].count'")]
    public void Malformed_text_raises_an_argument_exception_with_the_reason(string json, string reason)
    {
        // ThrowsAny also accepts types derived from ArgumentException.
        var ex = Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJson<Record>(json));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void FromJsonOverwrite_changes_only_the_fields_in_the_text()
    {
        var r = new Record { text = "keep", number = 1, tags = new() { "t" } };
        JsonUtility.FromJsonOverwrite("{\"number\":9}", r);
        Assert.Equal(("keep", 9, "t"), (r.text, r.number, r.tags[0]));
        // A struct passed as an object is boxed, so changes would land in a copy the caller never
        // sees; it is refused even when the text is empty of fields.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{}", new Pair()));
    }

    [Fact]
    public void Engine_object_references_are_written_as_instance_ids_and_not_read_back()
    {
        using var game = new Rifleworks.Testing.TestGame();
        var a = ScriptableObject.CreateInstance<AssetRef>();
        var b = ScriptableObject.CreateInstance<AssetRef>();
        a.other = b;
        a.n = 3;
        Assert.Equal($"{{\"other\":{{\"instanceID\":{b.GetInstanceID()}}},\"n\":3}}", JsonUtility.ToJson(a));
        // A null reference is written as id 0.
        Assert.Equal("{\"other\":{\"instanceID\":0},\"n\":0}", JsonUtility.ToJson(b));
        var c = ScriptableObject.CreateInstance<AssetRef>();
        c.other = a;
        // The text names b, but c already refers to a. The reference must stay at a while the
        // number beside it is read.
        JsonUtility.FromJsonOverwrite($"{{\"other\":{{\"instanceID\":{b.GetInstanceID()}}},\"n\":8}}", c);
        Assert.Same(a, c.other);
        Assert.Equal(8, c.n);
    }

    [Fact]
    public void Pretty_printing_indents_and_reads_back()
    {
        var json = JsonUtility.ToJson(new Part { name = "x", count = 2 }, true);
        // Line ends are unified first, so the check holds whichever kind the writer uses.
        Assert.Equal("{\n    \"name\": \"x\",\n    \"count\": 2\n}", json.Replace("\r\n", "\n"));
        Assert.Equal(2, JsonUtility.FromJson<Part>(json).count);
    }

    [Fact]
    public void Null_gives_empty_text_and_non_records_are_refused()
    {
        // Null is the one input without fields that does not throw; a number, an array and a
        // string are refused as roots.
        Assert.Equal("", JsonUtility.ToJson(null));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1 }));
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<string>("{}"));
    }

    /// <summary>A record of text fields only: read by the quick reading.</summary>
    [Serializable]
    public sealed class Line
    {
        public string key = "";
        public string value = "";
    }

    /// <summary>The same two fields beside a number: read the general way.</summary>
    [Serializable]
    public sealed class LineWithCount
    {
        public string key = "";
        public string value = "";
        public int count;
    }

    /// <summary>
    /// Valid, unusual and broken texts side by side. No outcome is listed, because the test only
    /// asks that both ways of reading agree; actual values and messages are checked in the test
    /// after it.
    /// </summary>
    public static TheoryData<string, string> LineTexts => new()
    {
        { "plain", """{"key":"a","value":"1"}""" },
        { "escapes", """{"key":"\u00e4\"q\"","value":"line\nbreak \\ tab\t"}""" },
        { "other order with spaces", """ { "value" : "v" , "key" : "k" } """ },
        { "number, boolean and null as text", """{"key":12.50,"value":true,"count":null}""" },
        { "null value", """{"key":"k","value":null}""" },
        { "missing value", """{"key":"k"}""" },
        { "unknown fields of every shape", """{"x":[1,{"y":2}],"key":"k","z":{"a":[]},"value":"v"}""" },
        { "last duplicate wins", """{"key":"a","key":"b","value":"v"}""" },
        { "a field given an object", """{"key":{"a":1},"value":"v"}""" },
        { "a field given a list", """{"key":"k","value":[1]}""" },
        { "cut short", """{"key":"k","value":"v""" },
        { "text after the record", """{"key":"k","value":"v"} {}""" },
        { "a trailing comma", """{"key":"k","value":"v",}""" },
        { "a list", """[{"key":"k"}]""" },
        { "a bare string", "\"key\"" },
        { "blank", "   " },
    };

    [Theory]
    [MemberData(nameof(LineTexts))]
    public void A_text_record_reads_quickly_by_the_same_rules_as_any_record(string what, string json)
    {
        // Turns a reading into one comparable string, either the two fields or the refusal with
        // its message. Both ways must therefore give the same wording as well as the same values.
        // Any other kind of exception is not caught and fails the test.
        string Outcome<T>(Func<T, (string, string)> fields)
        {
            try { return "read " + fields(JsonUtility.FromJson<T>(json)); }
            catch (ArgumentException ex) { return "refused: " + ex.Message; }
        }

        // The extra count field is what sends the second type the general way. It is left out of
        // the comparison, so only key and value have to match.
        var quick = Outcome<Line>(l => (l.key, l.value));
        var general = Outcome<LineWithCount>(l => (l.key, l.value));
        Assert.True(general == quick, $"{what}: {quick} / {general}");
    }

    [Fact]
    public void A_text_record_reads_its_values_and_refuses_what_is_not_one_with_the_reason()
    {
        // A bare number in a text field is kept as its text, so 7 becomes "7".
        var line = JsonUtility.FromJson<Line>("""{"key":"\u00e4","value":7}""");
        Assert.Equal(("ä", "7"), (line.key, line.value));
        Assert.Contains("'key' should be a string", Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Line>("""{"key":{}}""")).Message);
        Assert.Contains("parse error", Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Line>("""{"key":"k" """)).Message);
        // A value of 4,000 characters must come back whole, far longer than any in the table.
        Assert.Equal(string.Concat(Enumerable.Repeat("ab", 2000)), JsonUtility.FromJson<Line>("{\"key\":\"" + string.Concat(Enumerable.Repeat("ab", 2000)) + "\"}").key);
    }

    /// <summary>
    /// The attribute on this type also governs the records nested in it, here Color and Part,
    /// although neither is marked in this class.
    /// </summary>
    [Serializable]
    [JsonFormat(AsciiOnly = true, NonFiniteAsZero = true)]
    public sealed class FixedFormat
    {
        public string name = "";
        public Color tint;
        public Part part = new();
    }

    [Fact]
    public void A_format_fixed_on_its_record_escapes_to_ascii_and_writes_non_numbers_as_zero_inside_it_too()
    {
        var record = new FixedFormat { name = "Zielfernrohr \"Ä\" <1> & 'b' + `c`", tint = new Color(float.NaN, 1, float.PositiveInfinity, 0.5f), part = new Part { name = "é" } };

        Assert.Equal(
            """{"name":"Zielfernrohr \u0022\u00C4\u0022 \u003C1\u003E \u0026 \u0027b\u0027 \u002B \u0060c\u0060","tint":{"r":0,"g":1,"b":0,"a":0.5},"part":{"name":"\u00E9","count":0}}""",
            JsonUtility.ToJson(record));
        // The same part written on its own follows the common rules.
        Assert.Equal("""{"name":"é","count":0}""", JsonUtility.ToJson(record.part));
        // The slice drops the 5 characters {"c": at the front and the last brace, which leaves
        // only the colour. Without the attribute its NaN and infinity are strings again.
        Assert.Equal("""{"r":"NaN","g":1,"b":"Infinity","a":0.5}""", JsonUtility.ToJson(new Holder2 { c = record.tint })[5..^1]);
        // The escapes must read back as the same characters. Of the colour only g is compared,
        // since r and b were written as 0 and cannot return.
        var back = JsonUtility.FromJson<FixedFormat>(JsonUtility.ToJson(record));
        Assert.Equal((record.name, "é", 1f), (back.name, back.part.name, back.tint.g));
    }

    /// <summary>
    /// Wraps a colour in a record without a fixed format, to show the common rules for the same
    /// value.
    /// </summary>
    [Serializable]
    public sealed class Holder2
    {
        public Color c;
    }
}
