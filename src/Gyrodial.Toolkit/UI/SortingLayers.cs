namespace Gyrodial.Toolkit;

/// <summary>Named canvas sorting layers, drawn in the order they were defined.</summary>
public static class SortingLayers
{
    static readonly List<string> names = ["Default"];

    public static void Define(string name)
    {
        if (!names.Contains(name)) names.Add(name);
    }

    public static int Order(string name)
    {
        int i = names.IndexOf(name);
        return i < 0 ? 0 : i;
    }
}
