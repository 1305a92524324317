/*
 * Pairs a text with its name, both fixed at construction; Resources.Load creates one.
 */
namespace Gyrodial.Toolkit;

/// <summary>A packaged text resource.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
}
