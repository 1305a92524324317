/*
 * Builds malformed posts from a table of named cases and sends each one to a shared server for
 * either store. Cases pairs a name with a request factory and the expected code; Table hands only
 * the store and the name to the theory, which looks the case up again. GuidOf turns the name into
 * an installation id, and that id is what the test searches for in the installs table after the
 * refusal. A good post under a related id then shows that the server still answers and stores.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>Every malformed post gets a JSON reply with a non-200 code, stores nothing, and the
/// server answers the next good post.</summary>
public sealed class BadInputTests(ServersFixture servers) : IClassFixture<ServersFixture>
{
    private const string Template = ServerSettings.DefaultSignTemplate;

    /// <summary>Each case carries its own installation id, so anything it stored would show.</summary>
    private static string GuidOf(string name) => "bad-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16];

    /// <summary>
    /// Takes pairs rather than a dictionary, so a case can leave a field out or send it twice.
    /// </summary>
    private static HttpRequestMessage Form(string path, params (string Key, string Value)[] fields) =>
        new(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))) };

    /// <summary>
    /// Signs the same receipt and rand that it sends, so a case built with it is refused for its
    /// content and not for its signature.
    /// </summary>
    private static HttpRequestMessage Signed(string path, string receipt, string rand = "5") =>
        Form(path, ("receipt", receipt), ("sign", EnvelopeClient.Sign(Template, receipt, rand)), ("rand", rand));

    private static HttpRequestMessage SignedJson(string json) => Signed("config.php", EnvelopeClient.Receipt(json));

    /// <summary>name, request, expected code.</summary>
    public static IEnumerable<(string Name, Func<string, HttpRequestMessage> Request, int Code)> Cases()
    {
        static string GoodJson(string guid) => EnvelopeClient.WithCommon(new JsonObject { ["guid"] = guid }).ToJsonString();
        // A well-formed receipt for this guid; most cases below spoil exactly one thing about it.
        static string Good(string guid) => EnvelopeClient.Receipt(GoodJson(guid));
        yield return ("not Base64", g => Signed("config.php", "%%%not*base64%%%"), ApiCode.BadRequest);
        yield return ("Base64 with a space", g => Signed("config.php", Good(g)[..4] + " " + Good(g)[4..]), ApiCode.BadRequest);
        // The x value ends in the UTF-8 bytes C3 BE C3 BF 3F 3E. They start on a group of three
        // here, giving w77Dvz8+, so there is a + for the replacement to change.
        yield return ("URL-safe Base64", g => Signed("config.php", EnvelopeClient.Receipt("{\"guid\":\"" + g + "\",\"x\":\"\u00fe\u00ff?>\"}").Replace('+', '-').Replace('/', '_')), ApiCode.BadRequest);
        // Text that has no padding to strip gets an extra A instead, which makes its length one
        // more than a multiple of four and so equally invalid.
        yield return ("Base64 without padding", g => Signed("config.php", Good(g).TrimEnd('=') + (Good(g).EndsWith('=') ? "" : "A")), ApiCode.BadRequest);
        // The braces are valid, but the bytes FF and FE never occur in UTF-8.
        yield return ("not UTF-8", g => Signed("config.php", Convert.ToBase64String([0x7B, 0xFF, 0xFE, 0x7D])), ApiCode.BadRequest);
        yield return ("not JSON", g => Signed("config.php", EnvelopeClient.Receipt("guid=" + g)), ApiCode.BadRequest);
        yield return ("JSON array", g => SignedJson("[{\"guid\":\"" + g + "\"}]"), ApiCode.BadRequest);
        yield return ("JSON text", g => SignedJson("\"" + g + "\""), ApiCode.BadRequest);
        // Drops only the closing brace.
        yield return ("JSON cut short", g => SignedJson(GoodJson(g)[..^1]), ApiCode.BadRequest);
        // 200 nested arrays go far beyond the default depth of 64 in System.Text.Json.
        yield return ("JSON too deep", g => SignedJson("{\"guid\":\"" + g + "\",\"a\":" + new string('[', 200) + new string(']', 200) + "}"), ApiCode.BadRequest);
        // The signature is made for rand 6 while 5 is posted, so it is genuine but belongs to
        // another value.
        yield return ("wrong sign", g => Form("config.php", ("receipt", Good(g)), ("sign", EnvelopeClient.Sign(Template, Good(g), "6")), ("rand", "5")), ApiCode.BadSign);
        yield return ("sign of another template", g => Form("config.php", ("receipt", Good(g)), ("sign", EnvelopeClient.Sign("other|{0}|{1}", Good(g), "5")), ("rand", "5")), ApiCode.BadSign);
        // The first 15 characters of the right signature; a matching prefix must not be enough.
        yield return ("sign too short", g => Form("config.php", ("receipt", Good(g)), ("sign", EnvelopeClient.Sign(Template, Good(g), "5")[..15]), ("rand", "5")), ApiCode.BadSign);
        // The signature matches the rand in this case and the next two, so the refusal comes from
        // the value itself.
        yield return ("rand 9999", g => Signed("config.php", Good(g), "9999"), ApiCode.BadRequest);
        yield return ("rand negative", g => Signed("config.php", Good(g), "-1"), ApiCode.BadRequest);
        // A lenient number parser would read this as 1000.
        yield return ("rand not a number", g => Signed("config.php", Good(g), "1e3"), ApiCode.BadRequest);
        yield return ("no receipt", g => Form("config.php", ("sign", EnvelopeClient.Sign(Template, "", "5")), ("rand", "5")), ApiCode.BadRequest);
        yield return ("no sign", g => Form("config.php", ("receipt", Good(g)), ("rand", "5")), ApiCode.BadRequest);
        yield return ("no rand", g => Form("config.php", ("receipt", Good(g)), ("sign", EnvelopeClient.Sign(Template, Good(g), ""))), ApiCode.BadRequest);
        yield return ("empty form", g => Form("config.php"), ApiCode.BadRequest);
        // Both receipts are identical and the signature fits them, which leaves the repetition as
        // the only error.
        yield return ("receipt twice", g => Form("config.php", ("receipt", Good(g)), ("receipt", Good(g)), ("sign", EnvelopeClient.Sign(Template, Good(g), "5")), ("rand", "5")), ApiCode.BadRequest);
        yield return ("unknown api", g => Signed("nosuch.php", Good(g)), ApiCode.NotFound);
        yield return ("unknown folder", g => Signed("../zz/config.php", Good(g)), ApiCode.NotFound);
        yield return ("api name with capitals", g => Signed("Config.php", Good(g)), ApiCode.NotFound);
        // The digits arrive as a string and must not be converted to a number.
        yield return ("common field of the wrong type", g => SignedJson("{\"guid\":\"" + g + "\",\"ver\":\"1023\"}"), ApiCode.BadField);
        yield return ("plat of the wrong type", g => SignedJson("{\"guid\":\"" + g + "\",\"plat\":[\"Android\"]}"), ApiCode.BadField);
        yield return ("guid of the wrong type", g => SignedJson("{\"guid\":5,\"ver\":1023}"), ApiCode.BadField);
        yield return ("version field of the wrong type", g => SignedJson("{\"guid\":\"" + g + "\",\"ver_config\":{\"v\":1}}"), ApiCode.BadField);
        // A missing name gives BadRequest, while a name of the wrong type in the next case gives
        // BadField.
        yield return ("resource without a name", g => Signed("resource.php", EnvelopeClient.Receipt("{\"guid\":\"" + g + "\",\"time\":\"\"}")), ApiCode.BadRequest);
        yield return ("resource name a number", g => Signed("resource.php", EnvelopeClient.Receipt("{\"name\":5}")), ApiCode.BadField);
        yield return ("JSON instead of a form", g => new HttpRequestMessage(HttpMethod.Post, "config.php") { Content = new StringContent(GoodJson(g), Encoding.UTF8, "application/json") }, ApiCode.UnsupportedMediaType);
        yield return ("GET of an api", g => new HttpRequestMessage(HttpMethod.Get, "config.php?receipt=" + Uri.EscapeDataString(Good(g))), ApiCode.MethodNotAllowed);
        // Base64 adds a third, so the posted body is over 133,000 bytes, and its length is
        // declared up front.
        yield return ("huge body", g => Signed("config.php", EnvelopeClient.Receipt("{\"guid\":\"" + g + "\",\"pad\":\"" + new string('x', 100_000) + "\"}")), ApiCode.TooLarge);
        // With no declared length, the limit has to act while the body is being read.
        yield return ("huge body without a length", g => Chunked(g, new string('x', 200_000)), ApiCode.TooLarge);
    }

    /// <summary>
    /// Writes the form by hand, because FormUrlEncodedContent knows its length and would declare
    /// it.
    /// </summary>
    private static HttpRequestMessage Chunked(string g, string pad)
    {
        var receipt = EnvelopeClient.Receipt("{\"guid\":\"" + g + "\",\"pad\":\"" + pad + "\"}");
        // Base64 may contain +, / and =, which a form would misread unless they are escaped.
        var body = "receipt=" + Uri.EscapeDataString(receipt) + "&sign=" + EnvelopeClient.Sign(Template, receipt, "5") + "&rand=5";
        // StreamContent can work out a length only from a seekable stream, so this one denies
        // seeking.
        var content = new StreamContent(new NonSeekableStream(Encoding.ASCII.GetBytes(body)));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var req = new HttpRequestMessage(HttpMethod.Post, "config.php") { Content = content };
        req.Headers.TransferEncodingChunked = true;
        return req;
    }

    /// <summary>
    /// Only the name travels as theory data, since xUnit cannot serialise the request delegate.
    /// </summary>
    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var c in Cases())
                data.Add(store, c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public async Task Bad_post_is_refused_in_json_and_stores_nothing(string store, string name)
    {
        // Single throws when two cases share a name, so names in the table must stay unique.
        var (_, request, code) = Cases().Single(c => c.Name == name);
        var server = servers[store];
        var guid = GuidOf(name);

        var (status, reply) = await server.Client.SendAsync(request(guid));

        Assert.Equal(code, EnvelopeClient.Code(reply));
        // The tips must hold at least one Chinese character, so an empty or purely English message
        // fails.
        Assert.Matches("[\u4e00-\u9fff]", EnvelopeClient.Tips(reply));
        // The HTTP status is looser than the code in the body: a refusal may travel as 200, but a
        // 400 or 500 fails here.
        Assert.Contains(status, new[] { 200, 404, 405, 413 });
        Assert.Equal(0L, await server.QueryAsync<long>($"SELECT COUNT(*) FROM installs WHERE guid = '{guid}'"));

        // The suffix gives the good post an id of its own, so its row is not confused with one
        // left by the bad post.
        var (_, next) = await server.Client.PostAsync("config", new JsonObject { ["guid"] = guid + "-next" });
        Assert.Equal(200, EnvelopeClient.Code(next));
        Assert.Equal(1L, await server.QueryAsync<long>($"SELECT COUNT(*) FROM installs WHERE guid = '{guid}-next'"));
    }

    [Fact]
    public async Task Unknown_route_and_health_answer_json()
    {
        var server = servers[Store.Sqlite];
        var root = server.Server.BaseAddress;

        // Built from the server's root, because the client's relative paths lead into the api
        // folder.
        var (status, missing) = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, new Uri(root, "nothing/here")));
        Assert.Equal((int)HttpStatusCode.NotFound, status);
        Assert.Equal(ApiCode.NotFound, EnvelopeClient.Code(missing));

        var (_, health) = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, new Uri(root, "health")));
        Assert.Equal(200, EnvelopeClient.Code(health));
    }

    /// <summary>A body whose length HttpClient cannot know in advance.</summary>
    private sealed class NonSeekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
