using System.Globalization;

namespace Gyrodial.Bench;

/// <summary>
/// The figures a run ends with, one line each ("@row bench|figure|value|goal"), which scripts/bench
/// gathers from every benchmark (and every run) into one table.
/// </summary>
public static class BenchTable
{
    public static void Row(string bench, string figure, double value, string goal = "") =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@row {bench}|{figure}|{value:0.###}|{goal}"));
}
