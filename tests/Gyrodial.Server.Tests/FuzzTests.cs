/*
 * Throws random requests at a running server, once for each store, and checks that the replies
 * stay within known bounds. Each round builds a small JSON object, wraps and signs it like a
 * proper client, then by the toss of a coin damages the encoded form before posting it. Reply
 * codes are gathered in a set and checked after the loop, so a run must have met success, bad
 * signatures and bad fields. One seeded Random drives the choices, so the helpers draw from the
 * instance they are given.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>Random damage to good envelopes, bounded in count and time: every answer is a JSON
/// object with a code, none is an internal error, and the server stays up.</summary>
public sealed class FuzzTests(ServersFixture servers) : IClassFixture<ServersFixture>
{
    /// <summary>
    /// The loop ends at whichever bound comes first, 1500 cases or eight seconds, so a slow machine
    /// tries fewer cases instead of failing.
    /// </summary>
    private const int MaxCases = 1500;
    private static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(8);

    private static readonly string[] Apis = ["config", "resource", "../fb/send", "nosuch"];
    private const string Awkward = "\\\"/%&=+\0\n";
    private static readonly string[] Fields = ["guid", "plat", "ver", "ver_config", "ver_notice", "ver_union", "name", "time", "app", "lang"];

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Damaged_envelopes_never_break_the_server(string store)
    {
        var server = servers[store];
        // The seed replays the same random choices, and the failure message for internal errors
        // prints it; how many cases run still depends on the clock.
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var internalErrors = new List<string>();
        var codes = new HashSet<int>();
        for (var i = 0; i < MaxCases && clock.Elapsed < MaxTime; i++)
        {
            var api = Apis[rnd.Next(Apis.Length)];
            var json = RandomRequest(rnd).ToJsonString();
            var receipt = EnvelopeClient.Receipt(json);
            var rand = rnd.Next(0, 9999).ToString();
            var body = "receipt=" + Uri.EscapeDataString(receipt) + "&sign=" + EnvelopeClient.Sign(server.Client.Template, receipt, rand) + "&rand=" + rand;
            // Half the cases stay well signed (they reach the apis with odd fields), half are damaged.
            var bytes = rnd.Next(2) == 0 ? Encoding.UTF8.GetBytes(body) : Damage(rnd, Encoding.UTF8.GetBytes(body));
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");

            var (status, reply) = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Post, api + ".php") { Content = content });
            Assert.Contains(status, new[] { 200, 413 });
            codes.Add(EnvelopeClient.Code(reply));
            // The JSON kept here is the request before any damage, so a listed case may have been
            // sent with different bytes.
            if (EnvelopeClient.Code(reply) == ApiCode.InternalError)
                internalErrors.Add(json);
        }
        // The damage reached every layer: some posts passed to the apis, others were refused early.
        Assert.Superset(new HashSet<int> { ApiCode.Ok, ApiCode.BadSign, ApiCode.BadField }, codes);
        Assert.True(internalErrors.Count == 0, $"seed {seed}: internal errors for {string.Join(" | ", internalErrors.Take(3))}");

        var (_, after) = await server.Client.PostAsync("config", new JsonObject { ["guid"] = "after-fuzz" });
        Assert.Equal(200, EnvelopeClient.Code(after));
    }

    private static JsonObject RandomRequest(Random rnd)
    {
        var o = new JsonObject();
        var n = rnd.Next(0, 6);
        for (var i = 0; i < n; i++)
            o[Fields[rnd.Next(Fields.Length)]] = RandomValue(rnd, 0);
        return o;
    }

    /// <summary>
    /// Cases 6 and 7 nest, and are drawn only down to depth 3; at depth 4 the bound drops to 6,
    /// which leaves plain values and ends the recursion.
    /// </summary>
    private static JsonNode? RandomValue(Random rnd, int depth) => rnd.Next(depth > 3 ? 6 : 8) switch
    {
        0 => null,
        1 => JsonValue.Create(rnd.Next(2) == 0),
        2 => JsonValue.Create(rnd.Next(-100000, 100000)),
        3 => JsonValue.Create(rnd.NextDouble() * 1e20),
        4 => JsonValue.Create(RandomText(rnd)),
        5 => JsonValue.Create(new[] { "agreement", "policy", "", "0", "1", "Android" }[rnd.Next(6)]),
        6 => new JsonArray(RandomValue(rnd, depth + 1), RandomValue(rnd, depth + 1)),
        _ => new JsonObject { ["k"] = RandomValue(rnd, depth + 1) },
    };

    private static string RandomText(Random rnd)
    {
        var chars = new char[rnd.Next(0, 40)];
        // No range touches the surrogates (0xD800 to 0xDFFF), so every char is valid by itself and
        // the text encodes to UTF-8 without replacement.
        for (var i = 0; i < chars.Length; i++)
            chars[i] = rnd.Next(4) switch
            {
                0 => (char)rnd.Next(0x20, 0x7F),
                1 => (char)rnd.Next(0x4E00, 0x9FFF),
                2 => Awkward[rnd.Next(Awkward.Length)],
                _ => (char)rnd.Next(0x80, 0x800),
            };
        return new string(chars);
    }

    private static byte[] Damage(Random rnd, byte[] body)
    {
        var b = new List<byte>(body);
        var hits = rnd.Next(1, 5);
        // A cut at position 0 can empty the list; the Count check then stops the loop, since there
        // is no index left to hit.
        for (var h = 0; h < hits && b.Count > 0; h++)
        {
            var at = rnd.Next(b.Count);
            switch (rnd.Next(5))
            {
                case 0: b[at] = (byte)rnd.Next(256); break;
                // The length is capped at the tail: with 10 bytes, at = 7 and a draw of 15, three
                // bytes go.
                case 1: b.RemoveRange(at, Math.Min(rnd.Next(1, 20), b.Count - at)); break;
                case 2: b.InsertRange(at, "&=%%+&receipt="u8.ToArray().Take(rnd.Next(1, 14))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, rnd.Next(1, 8)).Select(_ => (byte)rnd.Next(256))); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return [.. b];
    }
}
