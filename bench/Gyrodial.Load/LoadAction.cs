namespace Gyrodial.Load;

/// <summary>One kind of request in the mix: its name in the report, its weight, and what it does.</summary>
public sealed record LoadAction(string Name, int Weight, Func<LoadClient, LoadUser, Random, CancellationToken, Task<LoadAnswer>> Run);
