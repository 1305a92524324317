namespace GyrodialApp;

/// <summary>A fixed list with a default entry returned for any position out of range.</summary>
public class GList<T>
{
    public readonly List<T> _list;
    public readonly int _def;

    public GList(T[] items, int def = 0)
    {
        _list = new List<T>(items);
        _def = def;
    }

    public T Default => _list[_def];

    public int Count => _list.Count;

    public int IndexOf(T x) => _list.IndexOf(x);

    public T this[int index] => index >= 0 && index < _list.Count ? _list[index] : Default;
}
