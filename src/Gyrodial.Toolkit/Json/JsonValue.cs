using System.Globalization;
using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>
/// A JSON value: object, array, text, number, bool or null. Numbers are held in single
/// precision. Object fields keep their insertion order. The kind never changes, so the
/// scalar values (and the shared <see cref="Null"/>) are immutable; only objects and arrays
/// can be changed, and changing a value of another kind throws.
/// </summary>
/// <remarks>
/// Printing (<see cref="ToString"/>) is compact JSON. A number prints as the shortest text
/// that reads back as the same float ("R" form, invariant culture): 3 → <c>3</c>,
/// 0.1f → <c>0.1</c>, 12345678f → <c>12345678</c>, 1e20f → <c>1E+20</c>, -0f → <c>-0</c>;
/// NaN and infinities print as <c>null</c>. Non-ASCII text stays as it is; quotes,
/// backslashes and control characters are escaped, and an unpaired surrogate prints as U+FFFD
/// so the output is always valid Unicode.
/// A value must not be added inside itself: printing a cycle does not end.
/// </remarks>
public sealed class JsonValue
{
    public const int DefaultMaxDepth = 64;

    private static readonly JsonValue SharedNull = new(JsonKind.Null);
    private static readonly JsonValue SharedTrue = new(true);
    private static readonly JsonValue SharedFalse = new(false);

    private readonly string? _string;
    private readonly float _number;
    private readonly bool _bool;
    private readonly OrderedDictionary<string, JsonValue>? _fields;
    private readonly List<JsonValue>? _items;

    private JsonValue(JsonKind kind)
    {
        Kind = kind;
        if (kind == JsonKind.Object) _fields = new OrderedDictionary<string, JsonValue>(StringComparer.Ordinal);
        else if (kind == JsonKind.Array) _items = new List<JsonValue>();
    }

    private JsonValue(string text)
    {
        Kind = JsonKind.String;
        _string = text;
    }

    private JsonValue(float number)
    {
        Kind = JsonKind.Number;
        _number = number;
    }

    private JsonValue(bool flag)
    {
        Kind = JsonKind.Bool;
        _bool = flag;
    }

    public JsonKind Kind { get; }

    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind == JsonKind.Bool;
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>The text of a text value; "" for every other kind.</summary>
    public string AsString => _string ?? "";

    /// <summary>The number of a number value; 0 for every other kind.</summary>
    public float AsFloat => _number;

    /// <summary>The flag of a bool value; false for every other kind.</summary>
    public bool AsBool => _bool;

    // ---- factories ----

    public static JsonValue NewObject() => new(JsonKind.Object);
    public static JsonValue NewArray() => new(JsonKind.Array);

    /// <summary>The one shared null value; it cannot be changed.</summary>
    public static JsonValue Null => SharedNull;

    /// <summary>A text value; none gives <see cref="Null"/>.</summary>
    public static JsonValue From(string? text) => text == null ? SharedNull : new JsonValue(text);
    public static JsonValue From(float number) => new(number);
    public static JsonValue From(double number) => new((float)number);
    /// <summary>Held as a float: integers beyond 2^24 lose their low digits.</summary>
    public static JsonValue From(int number) => new((float)number);
    /// <summary>Held as a float: integers beyond 2^24 lose their low digits.</summary>
    public static JsonValue From(long number) => new((float)number);
    public static JsonValue From(bool flag) => flag ? SharedTrue : SharedFalse;

    // ---- objects and arrays ----

    /// <summary>Fields of an object or items of an array; 0 for other kinds.</summary>
    public int Count => _fields?.Count ?? _items?.Count ?? 0;

    /// <summary>
    /// An object's field, or none when it is missing or this is not an object. Setting adds
    /// the field at the end, or replaces an existing one where it stands; none stores null.
    /// </summary>
    public JsonValue? this[string key]
    {
        get => _fields != null && _fields.TryGetValue(key, out var v) ? v : null;
        set => RequireObject()[key] = value ?? SharedNull;
    }

    /// <summary>
    /// An array's item, or none when the index is out of range or this is not an array.
    /// Setting replaces an existing item; none stores null.
    /// </summary>
    public JsonValue? this[int index]
    {
        get => _items != null && index >= 0 && index < _items.Count ? _items[index] : null;
        set
        {
            var items = RequireArray();
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, items.Count);
            items[index] = value ?? SharedNull;
        }
    }

    public IEnumerable<string> Keys => _fields != null ? _fields.Keys : Array.Empty<string>();

    public IEnumerable<KeyValuePair<string, JsonValue>> Fields =>
        _fields ?? (IEnumerable<KeyValuePair<string, JsonValue>>)Array.Empty<KeyValuePair<string, JsonValue>>();

    public IReadOnlyList<JsonValue> Items => _items != null ? _items.AsReadOnly() : Array.Empty<JsonValue>();

    public bool Has(string key) => _fields != null && _fields.ContainsKey(key);

    /// <summary>Removes a field; false when it was not there or this is not an object.</summary>
    public bool Remove(string key) => _fields != null && _fields.Remove(key);

    public JsonValue Set(string key, JsonValue? value) { this[key] = value; return this; }
    public JsonValue Set(string key, string? value) { this[key] = From(value); return this; }
    public JsonValue Set(string key, float value) { this[key] = From(value); return this; }
    public JsonValue Set(string key, double value) { this[key] = From(value); return this; }
    public JsonValue Set(string key, int value) { this[key] = From(value); return this; }
    public JsonValue Set(string key, long value) { this[key] = From(value); return this; }
    public JsonValue Set(string key, bool value) { this[key] = From(value); return this; }

    public JsonValue Add(JsonValue? value) { RequireArray().Add(value ?? SharedNull); return this; }
    public JsonValue Add(string? value) => Add(From(value));
    public JsonValue Add(float value) => Add(From(value));
    public JsonValue Add(double value) => Add(From(value));
    public JsonValue Add(int value) => Add(From(value));
    public JsonValue Add(long value) => Add(From(value));
    public JsonValue Add(bool value) => Add(From(value));

    /// <summary>Removes an array item; false when the index is out of range or this is not an array.</summary>
    public bool RemoveAt(int index)
    {
        if (_items == null || index < 0 || index >= _items.Count) return false;
        _items.RemoveAt(index);
        return true;
    }

    private OrderedDictionary<string, JsonValue> RequireObject() =>
        _fields ?? throw new InvalidOperationException($"a JSON {Kind} value has no fields");

    private List<JsonValue> RequireArray() =>
        _items ?? throw new InvalidOperationException($"a JSON {Kind} value has no items");

    // ---- copying and comparing ----

    /// <summary>A deep copy. Scalars are immutable and come back as themselves.</summary>
    public JsonValue Clone()
    {
        if (_fields != null)
        {
            var copy = NewObject();
            foreach (var (k, v) in _fields) copy._fields![k] = v.Clone();
            return copy;
        }
        if (_items != null)
        {
            var copy = NewArray();
            foreach (var v in _items) copy._items!.Add(v.Clone());
            return copy;
        }
        return this;
    }

    /// <summary>
    /// Structural equality: same kind and content; object fields are compared by key
    /// regardless of order; numbers compare as floats (so 0 equals -0, NaN equals nothing).
    /// </summary>
    public static bool DeepEquals(JsonValue? a, JsonValue? b)
    {
        if (ReferenceEquals(a, b)) return a == null || !(a.IsNumber && float.IsNaN(a._number));
        if (a == null || b == null || a.Kind != b.Kind) return false;
        switch (a.Kind)
        {
            case JsonKind.String: return a._string == b._string;
            case JsonKind.Number: return a._number == b._number;
            case JsonKind.Bool: return a._bool == b._bool;
            case JsonKind.Null: return true;
            case JsonKind.Array:
                if (a._items!.Count != b._items!.Count) return false;
                for (int i = 0; i < a._items.Count; i++)
                    if (!DeepEquals(a._items[i], b._items[i])) return false;
                return true;
            default:
                if (a._fields!.Count != b._fields!.Count) return false;
                foreach (var (k, v) in a._fields)
                    if (!b._fields.TryGetValue(k, out var w) || !DeepEquals(v, w)) return false;
                return true;
        }
    }

    // ---- parsing ----

    /// <summary>Parses JSON text with the default depth limit (64); none when the text is not JSON.</summary>
    public static JsonValue? Parse(string? text) => Parse(text, DefaultMaxDepth);

    /// <summary>
    /// Parses JSON text; none (never an exception) when it is empty, truncated, followed by
    /// anything but white space, or nests objects and arrays deeper than <paramref name="maxDepth"/>
    /// (0 accepts only a scalar). A repeated key keeps its first position and its last value.
    /// </summary>
    public static JsonValue? Parse(string? text, int maxDepth) => JsonTextReader.Read(text, maxDepth);

    internal void AddParsed(JsonValue value) => _items!.Add(value);

    internal void SetParsed(string key, JsonValue value) => _fields![key] = value;

    // ---- printing ----

    /// <summary>Compact JSON text.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    public void WriteTo(StringBuilder sb)
    {
        switch (Kind)
        {
            case JsonKind.String: WriteString(sb, _string!); break;
            case JsonKind.Number: sb.Append(FormatNumber(_number)); break;
            case JsonKind.Bool: sb.Append(_bool ? "true" : "false"); break;
            case JsonKind.Null: sb.Append("null"); break;
            case JsonKind.Array:
                sb.Append('[');
                for (int i = 0; i < _items!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    _items[i].WriteTo(sb);
                }
                sb.Append(']');
                break;
            default:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in _fields!)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, k);
                    sb.Append(':');
                    v.WriteTo(sb);
                }
                sb.Append('}');
                break;
        }
    }

    /// <summary>The shortest text that reads back as the same float; "null" for NaN and infinities.</summary>
    public static string FormatNumber(float number) =>
        float.IsFinite(number) ? number.ToString("R", CultureInfo.InvariantCulture) : "null";

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20)
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        sb.Append(c).Append(s[++i]);
                    }
                    else if (char.IsSurrogate(c))
                    {
                        sb.Append('\uFFFD');
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }
}
