using System.Collections.Concurrent;

namespace Gyrodial.Load;

/// <summary>One simulated client: its own account and session, and what it has seen and posted.</summary>
public sealed class LoadUser(int index, string mail, string password)
{
    public int Index { get; } = index;
    public string Mail { get; } = mail;
    public string Password { get; } = password;
    public string Uid { get; set; } = "";
    public string Token { get; set; } = "";
    /// <summary>The installation's GUID as the application keeps it: 32 hexadecimal digits.</summary>
    public string Guid { get; } = System.Guid.NewGuid().ToString("N");

    /// <summary>The feedback reason to send: the first the server listed, else the first shipped one.</summary>
    public int Reason { get; set; } = 1;

    /// <summary>The paging cursor of the public topic list ("arg"."iid" of the last page).</summary>
    public string? NextPage { get; set; }

    /// <summary>Topic ids seen in lists, to read and answer.</summary>
    public List<string> Topics { get; } = [];

    /// <summary>Marker of each post the server acknowledged, and of each it refused or left unanswered.</summary>
    public ConcurrentBag<string> Acknowledged { get; } = [];
    public ConcurrentBag<string> Refused { get; } = [];

    /// <summary>Picture addresses the server gave for acknowledged posts.</summary>
    public ConcurrentBag<string> Pictures { get; } = [];

    /// <summary>The topic each acknowledged reply went to (null for a new topic).</summary>
    public Dictionary<string, string?> Where { get; } = [];

    public int Posts { get; set; }
}
