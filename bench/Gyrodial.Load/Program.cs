/*
 * Reads the command line into LoadOptions, runs the load and prints the report. The exit code is 0
 * for a passed run, 1 for a failed one and 2 for an unknown option.
 */
using System.Globalization;
using Gyrodial.Load;

// Usage: Gyrodial.Load [--clients N] [--seconds S] [--store sqlite|postgres:CONN] [--server URL] [--template T] [--seed N]
var options = new LoadOptions();
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop goes on with the option after it.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--clients": options.Clients = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 2000); break;
        case "--seconds": options.Duration = TimeSpan.FromSeconds(Math.Clamp(double.Parse(Next(), CultureInfo.InvariantCulture), 1, 3600)); break;
        case "--store": options.Store = Next(); break;
        case "--server": options.Server = new Uri(Next()); break;
        case "--template": options.SignTemplate = Next(); break;
        case "--seed": options.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Gyrodial.Load: unknown option " + args[i]);
            return 2;
    }
}
// Printed before the run, so the seed is known even if the run throws.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {options.Seed}"));
var report = await LoadRun.RunAsync(options).ConfigureAwait(false);
Console.Write(report.ToString());
return report.Passed ? 0 : 1;
