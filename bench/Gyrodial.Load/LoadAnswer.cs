using System.Text.Json.Nodes;

namespace Gyrodial.Load;

/// <summary>One answer: its time, the reply when one came, and the kind of failure when it failed
/// (null for code 200).</summary>
public sealed record LoadAnswer(double Milliseconds, JsonObject? Reply, string? Failure)
{
    public int? Code => Reply?["code"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : null;

    /// <summary>The server does not answer this api yet: unknown (404) or registered but not built (501).</summary>
    public bool NotAvailable => Code is 404 or 501;
}
