/*
 * Feeds randomly damaged links through the decoding and parsing chain until the time budget or the
 * case limit is used up. Each case takes a link from the list, damages it, encodes it, sometimes
 * damages the encoding as well, and then runs Base64Decode, ExtractQueryParams, ExtractParams and
 * DownloadAddress on it. The checks are properties that hold for any input, since no expected
 * result exists for a damaged link. The longest case and the number of cases are judged after the
 * loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gyrodial.Tests.Proof;

/// <summary>Damaged "gyrodial:" links along the way the host hands one in: Base64 of the link (itself
/// damaged at times), decoded, its query taken apart, a share comment's properties and the download
/// address built. Nothing throws, nothing takes long, and what comes out is made only of what went in.
/// GYRODIAL_FUZZ_SECONDS sets the budget.</summary>
public class SchemeLinkFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : Gyrodial.Tests.Support.AppTest
{
    /// <summary>
    /// Parsed with the invariant culture, so "2.5" reads the same on every machine, and held
    /// between 0.5 and 3600 seconds; 1.5 applies when the variable is missing or does not parse.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.5, 3600) : 1.5);

    private static readonly string[] Links =
    [
        "gyrodial://share?share=42", "gyrodial://share?share=42&name=5a2Q5Y2I&comment=T:rhythm|N:x", "gyrodial:?", "gyrodial:??==&&",
        "gyrodial://share?share=", "gyrodial://share?=&=&", "gyrodial://share?share=%00%ff%zz", "gyrodial://share?share=' OR '1'='1",
        "gyrodial://share?share=<script>alert(1)</script>", "gyrodial://share?share=../../etc/passwd", "gyrodial://share?share=99999999999999999999999",
        "gyrodial://share?share=\ud800", "gyrodial://share?share=\u202e\u200b", "gyrodial://share?" + string.Concat(Enumerable.Repeat("a=b&", 500)),
        "gyrodial://share?share=1&share=2", "gyrodial://share?comment=T:|:|||:T:rhythm", "?share=1", "", "gyrodial:", "https://example.org/?share=1",
    ];

    [Fact]
    public void Damaged_links_are_taken_apart_without_a_fault()
    {
        // The seed is part of the failure messages: putting it here by hand replays the same
        // sequence of links.
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var cases = 0;
        var slowest = TimeSpan.Zero;
        // The case limit grows with the budget: 150,000 at 1.5 seconds.
        while (clock.Elapsed < Budget && cases < 100_000 * Budget.TotalSeconds)
        {
            var link = Damage(rnd, Links[rnd.Next(Links.Length)]);
            var sent = GCrypto.Base64Encode(link);
            if (rnd.Next(3) == 0)
                sent = Damage(rnd, sent);
            var where = $"seed {seed}: '{(sent.Length > 120 ? sent[..120] + "…" : sent)}'";
            var one = Stopwatch.StartNew();

            var info = GCrypto.Base64Decode(sent);
            // Comparing the text, not a flag, also covers damage that changed nothing, as Damage
            // may do zero rounds. Links with surrogates are exempt, because a lone one has no
            // valid UTF-8 form and cannot come back as it was.
            if (sent == GCrypto.Base64Encode(link))
                Assert.True(info == link || link.Any(char.IsSurrogate), where + ": the link did not come back");
            var query = ShareLink.ExtractQueryParams(info);
            foreach (var (name, value) in query)
            {
                // Names and values must be literal pieces of the decoded link, so
                // ExtractQueryParams has to leave percent sequences alone; URLDecode is a separate
                // step, applied below.
                Assert.True(info.Contains(name, StringComparison.Ordinal) && info.Contains(value, StringComparison.Ordinal), where);
                Assert.DoesNotContain('&', name + value);
                var props = ShareLink.ExtractParams(GCrypto.URLDecode(value));
                Assert.All(props, p => Assert.DoesNotContain('|', p.Key + p.Value));
                Assert.DoesNotContain('\\', ShareLink.DownloadAddress(value, name));
            }
            Assert.True(query.Count <= info.Length, where);
            slowest = one.Elapsed > slowest ? one.Elapsed : slowest;
            cases++;
        }
        Assert.True(slowest < TimeSpan.FromSeconds(1), $"seed {seed}: one link took {slowest.TotalSeconds:F2} s");
        Assert.True(cases > 100, $"seed {seed}: only {cases} links in the budget");
        output.WriteLine($"scheme link fuzz: {cases} cases, 0 faults");
    }

    /// <summary>
    /// The separators the parsers split on, plus awkward characters: NUL, the replacement character
    /// and half a surrogate pair.
    /// </summary>
    private const string Marks = "?&=|:%\\\u0000\ufffd\ud800";

    private static string Damage(Random rnd, string text)
    {
        var b = new StringBuilder(text);
        for (var n = rnd.Next(0, 5); n > 0; n--)
        {
            // On an empty text the position is 0, and cases 0 and 2, which need a character to
            // work on, fall to the default. That one appends up to 199 characters from the start
            // of the undamaged text, so a link cut to nothing can grow again.
            var at = b.Length == 0 ? 0 : rnd.Next(b.Length);
            switch (rnd.Next(6))
            {
                case 0 when b.Length > 0: b.Remove(at, 1); break;
                case 1: b.Insert(at, Marks[rnd.Next(Marks.Length)]); break;
                case 2 when b.Length > 0: b[at] = (char)rnd.Next(0, 0x3000); break;
                case 3: b.Length = rnd.Next(0, b.Length + 1); break;
                case 4: b.Insert(at, new string('=', rnd.Next(1, 6))); break;
                default: b.Append(text, 0, Math.Min(text.Length, rnd.Next(0, 200))); break;
            }
        }
        return b.ToString();
    }
}
