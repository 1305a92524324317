namespace Gyrodial.Tests.Support;

/// <summary>A host that answers from a script and records every command it receives.</summary>
public sealed class ScriptedHost : IHost
{
    public readonly List<(string cmd, string def, string json)> Commands = new();
    public readonly Dictionary<string, int> IntAnswers = new();
    public readonly Dictionary<string, string> StrAnswers = new();

    /// <summary>Answers a command as a real host would (an upload to a live server); null leaves it to the script.</summary>
    public Func<string, string, int?>? Acts;

    public int CommC2PInt(string cmd, int def, string json)
    {
        Commands.Add((cmd, def.ToString(System.Globalization.CultureInfo.InvariantCulture), json));
        if (Acts?.Invoke(cmd, json) is int acted) return acted;
        return IntAnswers.TryGetValue(cmd, out int v) ? v : def;
    }

    public string CommC2PStr(string cmd, string def, string json)
    {
        Commands.Add((cmd, def, json));
        return StrAnswers.TryGetValue(cmd, out string? v) ? v : def;
    }

    public IEnumerable<string> Logged => Commands.Where(c => c.cmd == "write_log").Select(c => c.json);
}
