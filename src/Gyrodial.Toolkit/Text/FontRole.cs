namespace Gyrodial.Toolkit;

/// <summary>What a font file is for in a <see cref="FontSet"/>.</summary>
public enum FontRole
{
    Regular,
    Bold,
    Symbol,
}
