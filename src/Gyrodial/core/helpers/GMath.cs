namespace GyrodialApp;

public static class GMath
{
    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int randInt(int min, int max)
    {
        if (max < min)
            (min, max) = (max, min);
        return (int)Random.Shared.NextInt64(min, (long)max + 1);
    }

    /// <summary>As <see cref="randInt(int, int)"/>, drawn again until it differs from <paramref name="except"/>.</summary>
    public static int randInt(int min, int max, int except)
    {
        // A range holding only the excluded value has nothing else to give.
        if (min == max)
            return min;
        int value;
        do
            value = randInt(min, max);
        while (value == except);
        return value;
    }

    public static bool IsFlag(int value, int flag) => (value & flag) != 0;

    public static bool EqualFlag(int value, int flag) => (value & flag) == flag;
}
