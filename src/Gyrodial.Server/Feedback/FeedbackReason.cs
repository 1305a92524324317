namespace Gyrodial.Server.Feedback;

/// <summary>One problem type as stored, its texts in clear.</summary>
public sealed class FeedbackReason
{
    public long Id { get; set; }
    public string App { get; set; } = "";
    public string Caption { get; set; } = "";
    public string Comment { get; set; } = "";
    public int Visible { get; set; }
}
