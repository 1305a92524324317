using System.Net.Http.Headers;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.shell.share;

/// <summary>
/// The scripted host, with "oss_put_object" doing what the desktop's does: the file goes to the real
/// server's object store under the issued key. <see cref="Replace"/> swaps the file's bytes on the way.
/// </summary>
public sealed class StoreHost(ScriptedHost inner, Func<string> root) : IHost
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public Func<byte[], byte[]>? Replace;

    public int CommC2PInt(string cmd, int def, string json)
    {
        int answer = inner.CommC2PInt(cmd, def, json);
        if (cmd != "oss_put_object" || inner.IntAnswers.ContainsKey(cmd)) return answer;
        var arg = JsonValue.Parse(json)!;
        var data = File.ReadAllBytes(GJson.GetString(arg, "file", ""));
        if (Replace != null) data = Replace(data);
        using var request = new HttpRequestMessage(HttpMethod.Put, root().TrimEnd('/') + "/oss/" + GJson.GetString(arg, "name", ""))
        {
            Content = new ByteArrayContent(data),
        };
        if (Session.TokenToSend() is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = Http.Send(request);
        return response.IsSuccessStatusCode ? 0 : 4;
    }

    public string CommC2PStr(string cmd, string def, string json) => inner.CommC2PStr(cmd, def, json);
}
