using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gyrodial.Server.Web;

/// <summary>One JSON reply: "code", a Base64 "tips" on failure, and the api's own fields.</summary>
public sealed class ApiReply
{
    private readonly Action<Utf8JsonWriter>? _fields;

    public int Code { get; }
    public string? Tips { get; }

    private ApiReply(int code, string? tips, Action<Utf8JsonWriter>? fields)
    {
        Code = code;
        Tips = tips;
        _fields = fields;
    }

    /// <summary>Success; <paramref name="fields"/> writes the api's fields into the open object.</summary>
    public static ApiReply Ok(Action<Utf8JsonWriter>? fields = null) => new(ApiCode.Ok, null, fields);

    /// <summary>Success with the members of <paramref name="fields"/> beside "code".</summary>
    public static ApiReply Ok(JsonObject fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new(ApiCode.Ok, null, w =>
        {
            foreach (var (name, value) in fields)
            {
                w.WritePropertyName(name);
                if (value is null) w.WriteNullValue();
                else value.WriteTo(w);
            }
        });
    }

    /// <summary>Failure with a message for the client's log (Chinese, sent as Base64).</summary>
    public static ApiReply Fail(int code, string tips)
    {
        if (code == ApiCode.Ok)
            throw new ArgumentException("a failure needs a code other than 200", nameof(code));
        return new(code, tips, null);
    }

    public void WriteTo(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteNumber("code", Code);
        if (!string.IsNullOrEmpty(Tips))
            w.WriteString("tips", Convert.ToBase64String(Encoding.UTF8.GetBytes(Tips)));
        _fields?.Invoke(w);
        w.WriteEndObject();
    }
}
