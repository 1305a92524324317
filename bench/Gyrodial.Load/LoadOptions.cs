namespace Gyrodial.Load;

/// <summary>What one load run does: how many clients, for how long, against which server and store.</summary>
public sealed class LoadOptions
{
    public int Clients { get; set; } = 100;
    public TimeSpan Duration { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>"sqlite" or "postgres:CONNECTION" (a user allowed to create a database there).</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>A running server to load instead of starting one (its sign-in limit must allow the clients).</summary>
    public Uri? Server { get; set; }

    public string SignTemplate { get; set; } = "tarnwick-gyrodial|{0}|{1}";

    /// <summary>Seed of the clients' choices, so a run that found a fault can be repeated.</summary>
    public int Seed { get; set; } = Environment.TickCount;
}
