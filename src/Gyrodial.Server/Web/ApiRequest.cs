using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Web;

/// <summary>A post that passed the envelope: its api, its decoded JSON object and the server's parts.</summary>
public sealed class ApiRequest
{
    public ApiRequest(string folder, string api, JsonElement body, ServerContext server, HttpContext http)
    {
        Folder = folder;
        Api = api;
        Body = body;
        Server = server;
        Http = http;
    }

    public string Folder { get; }
    public string Api { get; }
    /// <summary>The receipt's JSON object (valid for the request only).</summary>
    public JsonElement Body { get; }
    public ServerContext Server { get; }
    public HttpContext Http { get; }
    public CancellationToken Aborted => Http.RequestAborted;

    /// <summary>A text field; null when absent or JSON null; any other kind is a bad field.</summary>
    public string? Text(string name)
    {
        if (!Body.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw new ApiFieldException();
        return StringOf(v);
    }

    /// <summary>The text of a JSON string; an escaped lone surrogate ("\ud800") has no text and is a bad field.</summary>
    private static string? StringOf(JsonElement v)
    {
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            throw new ApiFieldException();
        }
    }

    /// <summary>A text field that must be present and not empty.</summary>
    public string RequiredText(string name)
    {
        var text = Text(name);
        if (text is null)
            throw new ApiFieldException(ApiCode.BadRequest, Tips.MissingField);
        if (text.Length == 0)
            throw new ApiFieldException();
        return text;
    }

    /// <summary>A field sent as text or as a number, in its text form (numbers as written).</summary>
    public string? TextOrNumber(string name)
    {
        if (!Body.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => StringOf(v),
            JsonValueKind.Number => v.GetRawText(),
            _ => throw new ApiFieldException(),
        };
    }

    /// <summary>An integer field, sent as a number or as decimal text.</summary>
    public long? Integer(string name)
    {
        if (!Body.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
            return n;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15)
            return (long)d;
        if (v.ValueKind == JsonValueKind.String && long.TryParse(StringOf(v), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t))
            return t;
        throw new ApiFieldException();
    }
}
