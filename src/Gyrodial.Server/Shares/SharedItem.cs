namespace Gyrodial.Server.Shares;

/// <summary>One registered share: the stored object under <see cref="Path"/>, its name in clear and
/// its properties ("T:program" or "T:rhythm").</summary>
public sealed class SharedItem
{
    public long Id { get; set; }
    public long Uid { get; set; }
    public string Name { get; set; } = "";
    public string Path { get; set; } = "";
    public string Comment { get; set; } = "";
    public long Created { get; set; }
}
