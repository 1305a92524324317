/*
 * Gathers the results of one load run and turns them into a verdict and a printed table. LoadRun
 * creates the object before any client starts and shares its ApiStats with the running clients, so
 * the totals are summed anew on each read instead of being stored. StoreCheck adds its counts and
 * faults once the load has ended, so Passed and ToString give the final result only after that.
 */
using System.Globalization;
using System.Text;

namespace Gyrodial.Load;

/// <summary>What a run measured and what the store check found.</summary>
public sealed class LoadReport
{
    public required string Store { get; init; }
    public required int Clients { get; init; }
    public TimeSpan Elapsed { get; set; }
    public required IReadOnlyDictionary<string, ApiStats> Apis { get; init; }
    public ApiStats SignUps { get; init; } = new();
    public List<string> StoreFaults { get; } = [];
    public int PostsAcknowledged { get; set; }
    public int PostsRefused { get; set; }
    public int PicturesChecked { get; set; }
    public int AccountsChecked { get; set; }

    /// <summary>
    /// Sign-up errors count here although sign-ups are missing from Requests, so one failed sign-up
    /// is enough to fail the run.
    /// </summary>
    public int Errors => SignUps.ErrorCount + Apis.Values.Sum(a => a.ErrorCount);
    /// <summary>
    /// Sign-ups stay out because they finish before the clock starts, and the rate divides this sum
    /// by Elapsed.
    /// </summary>
    public int Requests => Apis.Values.Sum(a => a.Count);

    /// <summary>Zero errors and a store that holds exactly what the clients were told.</summary>
    public bool Passed => Errors == 0 && StoreFaults.Count == 0;

    public IEnumerable<string> NotAvailable => Apis.Where(a => a.Value.NotAvailable).Select(a => a.Key);

    public override string ToString()
    {
        var sb = new StringBuilder();
        // The floor keeps the divisions below finite while Elapsed is still zero.
        var secs = Math.Max(Elapsed.TotalSeconds, 1e-9);
        sb.AppendLine(CultureInfo.InvariantCulture, $"load: {Clients} clients, {Elapsed.TotalSeconds:F1} s, {Store} store, {Environment.ProcessorCount} cores");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  {"api",-24} {"req/s",9} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"max ms",8}  errors");
        void Row(string name, ApiStats s, bool rate = true)
        {
            if (s.NotAvailable)
            {
                sb.AppendLine(CultureInfo.InvariantCulture, $"  {name,-24} not available (the server does not answer it yet)");
                return;
            }
            // Sorted by key so that equal runs print alike; a count of 3 under key X reads "3 X".
            var errors = s.Errors.Count == 0 ? "0" : string.Join(", ", s.Errors.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Value} {e.Key}"));
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"  {name,-24} {(rate ? (s.Count / secs).ToString("F1", CultureInfo.InvariantCulture) : s.Count.ToString(CultureInfo.InvariantCulture) + " done"),9} {s.Quantile(0.50),8:F2} {s.Quantile(0.95),8:F2} {s.Quantile(0.99),8:F2} {s.Quantile(1),8:F2}  {errors}");
        }
        Row("sign-up (login)", SignUps, rate: false);
        foreach (var (name, s) in Apis)
            Row(name, s);
        sb.AppendLine(CultureInfo.InvariantCulture, $"  total {Requests / secs:F1} req/s, {Errors} errors");
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"  store: {AccountsChecked} accounts signed in again, {PostsAcknowledged} posts acknowledged, {PostsRefused} refused, {PicturesChecked} pictures fetched, {StoreFaults.Count} faults");
        // At most 20 faults are printed, while the line above gives their full number.
        foreach (var f in StoreFaults.Take(20))
            sb.AppendLine("    " + f);
        // The figures for the closing table of scripts/bench.
        var key = "load " + Store.ToLowerInvariant();
        // Max throws on an empty sequence, so 0 stands in when no api counted a request. With p99
        // values of 12.5 and 80 the row shows 80.00.
        var p99 = Apis.Values.Where(a => !a.NotAvailable && a.Count > 0).Select(a => a.Quantile(0.99)).DefaultIfEmpty(0).Max();
        sb.AppendLine(CultureInfo.InvariantCulture, $"@row {key}|requests/s|{Requests / secs:F1}|");
        sb.AppendLine(CultureInfo.InvariantCulture, $"@row {key}|worst p99 ms|{p99:F2}|");
        sb.AppendLine(CultureInfo.InvariantCulture, $"@row {key}|errors|{Errors}|0");
        sb.AppendLine(CultureInfo.InvariantCulture, $"@row {key}|store faults|{StoreFaults.Count}|0");
        return sb.ToString();
    }
}
