namespace Gyrodial.Server.Community;

/// <summary>One topic (<see cref="Rid"/> 0, <see cref="Tid"/> its own id) or reply (<see cref="Rid"/>
/// its own id, <see cref="Tid"/> the topic's).</summary>
public sealed class Post
{
    /// <summary>Waiting for review.</summary>
    public const int Waiting = -10;

    public long Id { get; set; }
    public long Tid { get; set; }
    public long Rid { get; set; }
    public long Uid { get; set; }
    public string Message { get; set; } = "";
    public string Image { get; set; } = "";
    public int Priority { get; set; }
    /// <summary>Microseconds since 1970 (UTC); unique over all posts, so it orders and pages them.</summary>
    public long CreatedUs { get; set; }

    public bool IsTopic => Rid == 0;
}
