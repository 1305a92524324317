namespace Gyrodial.Toolkit;

/// <summary>The kind of a <see cref="JsonValue"/>; fixed when the value is made.</summary>
public enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}
