namespace Platform;

/// <summary>
/// Fixes how <see cref="JsonUtility"/> writes a stored format whose bytes were settled before it moved onto
/// the record serializer, so that files written before and after read and compare the same. It applies
/// when the marked record is the one given to <see cref="JsonUtility.ToJson(object?, bool)"/>, to
/// everything written inside it; reading is the same for every format.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class JsonFormatAttribute : Attribute
{
    /// <summary>Every character outside printable ASCII, and the HTML-sensitive ones (&lt; &gt; &amp; ' + `), is written as a \u escape.</summary>
    public bool AsciiOnly { get; init; }

    /// <summary>A float or double that is not a number is written as 0 (instead of the text "NaN", "Infinity" or "-Infinity").</summary>
    public bool NonFiniteAsZero { get; init; }
}
