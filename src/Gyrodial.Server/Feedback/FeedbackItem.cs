namespace Gyrodial.Server.Feedback;

/// <summary>One question as stored: its texts in clear, times in Unix seconds (0: none yet).</summary>
public sealed class FeedbackItem
{
    public long Id { get; set; }
    public long Reason { get; set; }
    public int State { get; set; }
    public long Ver { get; set; }
    public string App { get; set; } = "";
    public string Guid { get; set; } = "";
    public string Info { get; set; } = "";
    public string Content { get; set; } = "";
    public string Answer { get; set; } = "";
    public string Contact { get; set; } = "";
    public string Comment { get; set; } = "";
    public long TmAsk { get; set; }
    public long TmAns { get; set; }
}
