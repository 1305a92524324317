using System.Globalization;

namespace Gyrodial.Toolkit.FlushChild;

/// <summary>
/// The store contents written as version N: deterministic, one to two megabytes, and different in
/// key count, key names and value lengths from one version to the next, so that any mix of
/// two versions or a cut-off file cannot pass as a complete one.
/// </summary>
public static class FlushContent
{
    public const string VersionKey = "version";

    public static IReadOnlyDictionary<string, string> ForVersion(int version)
    {
        var random = new Random(version);
        int count = 150 + random.Next(150);
        var values = new Dictionary<string, string>(count + 1, StringComparer.Ordinal)
        {
            [VersionKey] = version.ToString(CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < count; i++)
        {
            int length = 2000 + random.Next(8000);
            values[$"k{i}-{random.Next(1000)}"] = string.Create(length, (version, i), static (span, state) =>
            {
                for (int j = 0; j < span.Length; j++)
                {
                    span[j] = j % 89 == 0 ? '\n'
                        : j % 97 == 0 ? '中'
                        : (char)('!' + (j * 7 + state.i * 13 + state.version * 31) % 94);
                }
            });
        }
        return values;
    }
}
