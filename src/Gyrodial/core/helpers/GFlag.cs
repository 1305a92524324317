namespace GyrodialApp;

/// <summary>64-bit flag tests (the host's sensor bits).</summary>
public static class GFlag
{
    public static bool Contains(long val, long flag) => (val & flag) != 0;

    public static bool Equals(long val, long flag) => (val & flag) == flag;
}
