namespace Gyrodial.Server.Community;

/// <summary>A personal message: <see cref="Tid"/> is the user it is for.</summary>
public sealed class Message
{
    public const string AdminRefuse = "admin_refuse";

    public long Id { get; set; }
    public long Uid { get; set; }
    public long Tid { get; set; }
    public string Extra { get; set; } = "";
    public string Trans { get; set; } = "";
    public string Reason { get; set; } = "";
    public string Type { get; set; } = "";
    public long Count { get; set; }
    public long CreatedUs { get; set; }
}
