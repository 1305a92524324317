/*
 * Sends damaged, oversized and mistyped bodies to the upload address and checks what the server
 * answers and keeps. The uploading case walks the table of bodies, asks for a fresh key of the
 * matching kind and hands the bytes to Put, which folds HTTP status, envelope code and tips into
 * one tuple. A success must be served back byte for byte; a refusal must give a reason and leave
 * the object count as it was. The second case needs no server and calls PictureCheck directly.
 * Helpers that alter a sample work on a clone, because the samples are shared static arrays.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gyrodial.Load;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Shares;
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>Hostile bodies PUT to the object store under keys the server really issued, for pictures
/// and for share files: truncated, flipped, huge dimensions, the wrong type, empty, over the cap.
/// Each answer is a success (and then the object and its preview are served) or a clear refusal
/// with nothing stored; the server stays itself. The budget is short here;
/// GYRODIAL_FUZZ_SECONDS (scripts/bench fuzz) makes it long.</summary>
public sealed class UploadFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Unset or unreadable text gives 1.5 seconds, and a number is held between 0.2 and 3600, so
    /// "0" still means 0.2. The invariant culture makes "0.5" parse alike on a machine whose
    /// decimal sign is a comma.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.2, 3600) : 1.5);

    /// <summary>
    /// Some bodies send these arrays as they are, so nothing may write into them.
    /// </summary>
    private static readonly byte[] Png = Posting.Png(64, 48);
    private static readonly byte[] Jpeg = Posting.Jpeg(64, 48);
    private static readonly byte[] Share = LoadMix.ShareFile;

    /// <summary>A hostile body for one kind; <c>Refuse</c>: no server may take it. <c>Once</c>: big, sent once a run.</summary>
    private sealed record Body(string Name, ObjectKind Kind, bool Refuse, Func<Random, byte[]> Make, bool Once = false);

    /// <summary>
    /// Refuse is false where the damage is random: a flip or a cut may leave a file the server can
    /// still take, so either answer passes. Cuts run from 1 to Length - 1 bytes, never empty and
    /// never whole. The picture of too many pixels keeps both sides within MaxSide, so its area has
    /// to be what gets it refused. A forged length is either -1 to -1000 or at least 16,777,217,
    /// one above 16 MiB. The over-cap bodies put a whole sample in front of MaxBytes zeros, so
    /// their start looks right.
    /// </summary>
    private static readonly Body[] Bodies =
    [
        new("empty picture", ObjectKind.Community, true, _ => []),
        new("truncated PNG", ObjectKind.Community, false, r => Png[..r.Next(1, Png.Length)]),
        new("truncated JPEG", ObjectKind.Community, false, r => Jpeg[..r.Next(1, Jpeg.Length)]),
        new("flipped PNG", ObjectKind.Community, false, r => Flip(r, Png)),
        new("flipped JPEG", ObjectKind.Community, false, r => Flip(r, Jpeg)),
        new("PNG of huge dimensions", ObjectKind.Community, true, r => HugePng(r.Next(PictureCheck.MaxSide + 1, int.MaxValue), r.Next(1, int.MaxValue))),
        new("PNG of too many pixels", ObjectKind.Community, true, r => HugePng(PictureCheck.MaxSide, r.Next(5000, PictureCheck.MaxSide + 1))),
        new("JPEG of huge dimensions", ObjectKind.Community, true, r => HugeJpeg((ushort)r.Next(PictureCheck.MaxSide + 1, 65536), (ushort)r.Next(1, 65536))),
        new("PNG signature then noise", ObjectKind.Community, true, r => [.. Png[..8], .. Noise(r, r.Next(0, 4000))]),
        new("GIF", ObjectKind.Community, true, r => [.. "GIF89a"u8, .. Noise(r, 200)]),
        new("BMP", ObjectKind.Community, true, r => [.. "BM"u8, .. Noise(r, 200)]),
        new("HTML", ObjectKind.Community, true, _ => "<html><script>alert(1)</script></html>"u8.ToArray()),
        new("noise", ObjectKind.Community, true, r => Noise(r, r.Next(1, 20_000))),
        new("a share file as a picture", ObjectKind.Community, true, _ => Share),
        new("picture over the cap", ObjectKind.Community, true, _ => [.. Png, .. new byte[ObjectKind.Community.MaxBytes]], Once: true),
        new("empty share", ShareStore.Kind, true, _ => []),
        new("share header only", ShareStore.Kind, true, _ => Share[..13]),
        new("share of a forged length", ShareStore.Kind, true, r => WithLength(Share, r.Next(2) == 0 ? -1 - r.Next(1000) : (16L << 20) + 1 + r.Next())),
        new("share of a forged dictionary", ShareStore.Kind, true, r => WithDictionary(Share, r.Next(2) == 0 ? (uint)r.Next(0, 4096) : (64u << 20) + 1 + (uint)r.Next())),
        new("share of bad properties", ShareStore.Kind, true, r => [(byte)(r.Next(0, 0x5D)), .. Share[1..]]),
        new("truncated share", ShareStore.Kind, false, r => Share[..r.Next(1, Share.Length)]),
        new("share with a flipped body", ShareStore.Kind, false, r => [.. Share[..13], .. Flip(r, Share[13..])]),
        new("a picture as a share", ShareStore.Kind, true, _ => Png),
        new("JSON as a share", ShareStore.Kind, true, _ => "{\"not\":\"compressed\"}"u8.ToArray()),
        new("share over the cap", ShareStore.Kind, true, _ => [.. Share, .. new byte[ShareStore.Kind.MaxBytes]], Once: true),
    ];

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Hostile_uploads_get_a_clear_answer_and_a_refusal_stores_nothing(string store)
    {
        await using var s = await TestServer.StartAsync(store, st => st.SignInsPerMinute = 1_000_000);
        var (_, token) = await s.NewUser("upload-fuzz@example.org");
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // The seed goes into the failure messages; the same seed repeats the same sequence of
        // random draws.
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var (cases, refused) = (0, 0);
        // The first condition guarantees one full pass over the table even when the budget is
        // already spent; after that the clock decides.
        for (var i = 0; i < Bodies.Length || clock.Elapsed < Budget; i++)
        {
            var body = Bodies[i % Bodies.Length];
            // With 25 bodies the picture over the cap is sent at i = 14 and skipped at i = 39, 64
            // and so on.
            if (body.Once && i >= Bodies.Length)
                continue;
            var data = body.Make(rnd);
            // A key belongs to one kind, so shares ask the share service. A new key per case means
            // a refusal cannot come from an object that is already there.
            var key = body.Kind == ShareStore.Kind
                ? (await s.As("../up/share", token, new JsonObject { ["act"] = "key" })).Reply["path"]!.GetValue<string>()
                : await s.Key(token);
            // Counted after the key is issued and just before the upload, so a difference can come
            // only from the upload itself.
            var objectsBefore = await s.QueryAsync<long>("SELECT COUNT(*) FROM objects");
            var where = $"seed {seed}, {body.Name} ({data.Length} bytes)";
            var (status, code, tips) = await Put(http, key, token, data, body.Once);
            cases++;
            // The HTTP status and the code inside the reply are separate numbers, and an internal
            // error in either one fails the case.
            Assert.True(status != 500 && code != 500, $"{where}: internal error");
            // Both numbers must be 200. A mixed answer such as HTTP 200 with code 415 falls
            // through to the refusal checks and fails there on the status.
            if (status == 200 && code == 200)
            {
                Assert.False(body.Refuse, $"{where}: stored");
                var (got, stored, _) = await s.Download("oss/" + key);
                Assert.Equal(200, got);
                Assert.Equal(data, stored);
                if (body.Kind.Picture)
                {
                    // A damaged picture may be accepted and still have no preview, so 404 passes;
                    // any other failure status does not.
                    var preview = await s.Download("oss/" + key + "?x-oss-process=style/" + PreviewStyle.Thumb.Name);
                    Assert.True(preview.Status is 200 or 404, $"{where}: its preview answers {preview.Status}");
                }
                continue;
            }
            refused++;
            Assert.True(status is 400 or 413 or 415, $"{where}: HTTP {status}");
            Assert.Equal(status, code);
            Assert.False(string.IsNullOrWhiteSpace(tips), $"{where}: a refusal without a reason");
            Assert.Equal(objectsBefore, await s.QueryAsync<long>("SELECT COUNT(*) FROM objects"));
            // The row count alone would miss a file left behind without its record, so the key is
            // also asked for.
            Assert.Equal(404, (await s.Download("oss/" + key)).Status);
        }
        // The zero is fixed text: an internal error would have failed an assertion before this
        // line.
        output.WriteLine($"upload fuzz {store}: {cases} cases, {refused} refused, 0 internal errors");
        // After the hostile run an ordinary request and a sound upload must still succeed.
        Assert.Equal(200, (await s.Client.PostAsync("config", new JsonObject { ["guid"] = "after-fuzz" })).Reply["code"]!.GetValue<int>());
        Assert.Equal(200, (await s.Upload(await s.Key(token), token, Png)).Code);
    }

    /// <summary>The damaged pictures that once made the decoder throw from deep inside (a null, an
    /// index, a range fault): each is a verdict now, never an exception.</summary>
    [Theory]
    [InlineData("png", 1)]
    [InlineData("jpeg", 1)]
    [InlineData("jpeg", 7)]
    public void A_damaged_picture_gets_a_verdict_not_an_exception(string format, int seed)
    {
        // Fixed seeds make these runs repeatable, unlike the upload case with its clock-based
        // seed.
        var rnd = new Random(seed);
        var source = format == "png" ? Png : Jpeg;
        for (var i = 0; i < 3000; i++)
        {
            var data = Flip(rnd, source);
            // About a third of the flipped pictures are also cut short, keeping at least one byte.
            if (rnd.Next(3) == 0)
                data = data[..rnd.Next(1, data.Length)];
            // The verdict is dropped because either one is fine; only an exception fails the case.
            _ = PictureCheck.Check(data);
        }
    }

    /// <summary>The host's upload; a body over the cap may be cut off by the server's early refusal.</summary>
    private static async Task<(int Status, int Code, string Tips)> Put(HttpClient http, string key, string token, byte[] data, bool mayBeCut)
    {
        using var req = new HttpRequestMessage(HttpMethod.Put, LoadClient.ObjectAddress(key)) { Content = new ByteArrayContent(data) };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var resp = await http.SendAsync(req);
            // A reply that is JSON but not an object becomes null here and fails the next
            // assertion; text that is not JSON throws.
            var reply = JsonNode.Parse(await resp.Content.ReadAsStringAsync()) as JsonObject;
            Assert.NotNull(reply);
            Assert.Equal(JsonValueKind.Number, reply["code"]?.GetValueKind());
            var code = reply["code"]!.GetValue<int>();
            return ((int)resp.StatusCode, code, code == 200 ? "" : EnvelopeClient.Tips(reply));
        }
        catch (HttpRequestException) when (mayBeCut)
        {
            // The server may close the connection while the body is still being sent, which
            // reaches the client as an exception. It is reported as a 413 with a reason, so the
            // caller still checks that nothing was stored. For other bodies the exception escapes
            // and fails the test.
            return (413, 413, "cut off");
        }
    }

    private static byte[] Noise(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    private static byte[] Flip(Random r, byte[] data)
    {
        var b = (byte[])data.Clone();
        // Makes one to seven changes. XOR with 1 to 255 alters the byte it hits, though two hits
        // on the same byte can cancel out. The array must not be empty, or the index fails.
        for (var n = r.Next(1, 8); n > 0; n--)
            b[r.Next(b.Length)] ^= (byte)r.Next(1, 256);
        return b;
    }

    /// <summary>A PNG whose header (with a correct checksum) claims the size; its data is a few bytes.</summary>
    private static byte[] HugePng(int width, int height)
    {
        var b = (byte[])Png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        // The header chunk's type starts at byte 12 and its 13 data bytes at 16, so the checksum
        // covers 4 + 13 = 17 bytes and sits at 29. Without a new checksum the picture could be
        // refused for that and not for its size.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), Crc(b.AsSpan(12, 17)));
        return b;
    }

    /// <summary>The PNG chunk checksum (CRC-32, reflected, polynomial 0xEDB88320).</summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c ^= x;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        // The register starts as all ones and is inverted at the end, so an empty span gives 0.
        return ~c;
    }

    /// <summary>A JPEG whose frame header claims the size.</summary>
    private static byte[] HugeJpeg(ushort width, ushort height)
    {
        var b = (byte[])Jpeg.Clone();
        // Starts after the two-byte start marker. The bound keeps the last byte written, i + 8,
        // inside the array.
        for (var i = 2; i + 9 < b.Length; i++)
        {
            // FF C0 opens a baseline frame and FF C2 a progressive one. After the marker come two
            // length bytes and one precision byte, which puts the height at i + 5 and the width at
            // i + 7.
            if (b[i] == 0xFF && b[i + 1] is 0xC0 or 0xC2)
            {
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 5), height);
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 7), width);
                return b;
            }
        }
        // Fails loudly, since returning the untouched JPEG would send a sound picture as a hostile
        // one.
        throw new InvalidOperationException("the JPEG has no frame header");
    }

    private static byte[] WithLength(byte[] share, long length)
    {
        var b = (byte[])share.Clone();
        // The 13-byte header is one properties byte, four dictionary bytes and eight length bytes,
        // so the length starts at 5.
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(5), length);
        return b;
    }

    private static byte[] WithDictionary(byte[] share, uint dict)
    {
        var b = (byte[])share.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(1), dict);
        return b;
    }
}
