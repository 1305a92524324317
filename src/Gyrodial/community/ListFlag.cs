namespace GyrodialApp;

/// <summary>
/// The flag of a list request: the cursor it asked from and the page's request number at the
/// time. A reply whose number is no longer the page's latest (an earlier tab, an earlier refresh)
/// is dropped instead of landing in the list now shown.
/// </summary>
public sealed record ListFlag(string Cursor, int Generation)
{
    public bool IsAppend => Cursor.Length > 0;
}
