/*
 * Checks how a request's parameters become signed text, a signature, a GET query, form fields and
 * a JSON body. The signature theory is driven by a tab-separated fixture: Cases hands out row
 * names, and the test reads the file again to find the row behind a name. Requests are not given
 * the world as an argument, so each test that signs builds a TestWorld first, which spawns the
 * settings holding the AuthKey. The remaining tests fix the field order, the encoding and what is
 * left out.
 */
using System.Globalization;

namespace Palisade.Net.Tests;

public class SigningTests
{
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var line in Fixture())
        {
            // Only the name travels to the theory, which looks its row up again with Single, so a
            // name used twice in the fixture makes that case throw.
            data.Add(line[0]);
        }
        return data;
    }

    /// <summary>
    /// Columns are name, key, isGet, pairs, signed text and expected signature. Blank lines and
    /// lines starting with # are skipped; a row with fewer than six columns fails on the index.
    /// </summary>
    private static IEnumerable<string[]> Fixture() =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "signatures.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Signature_matches_the_value_computed_outside_dotnet_under_any_culture(string name)
    {
        var row = Fixture().Single(r => r[0] == name);
        var (key, isGet, pairs, signedText, expected) = (row[1], bool.Parse(row[2]), row[3], row[4], row[5]);
        // Turkish cases the letter i differently and Swedish has its own sort order, so
        // culture-dependent casing or sorting would change the signed text in one of these rounds.
        foreach (var culture in new[] { "en-US", "tr-TR", "sv-SE", "ja-JP" })
        {
            var saved = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                var w = new TestWorld(new PaymentSettings { AuthKey = key });
                var request = new HttpRequest(null) { api = "test/sign", isGet = isGet };
                foreach (var pair in pairs.Split(" | "))
                {
                    // The first equals sign splits the pair, so "a=b=c" gives key "a" and value
                    // "b=c". A pair without one gives -1 and the slice throws.
                    var eq = pair.IndexOf('=');
                    request.AddParam(pair[..eq], pair[(eq + 1)..]);
                }
                request.GenSignature();
                Assert.Equal(signedText, request.signature);
                Assert.Equal(expected, request.signatured);
                // The key itself is never kept on the request.
                Assert.True(key.Length == 0 || !request.signature!.Contains(key, StringComparison.Ordinal));
            }
            finally
            {
                // Restored even when an assertion throws, so the changed culture does not leak
                // into later code on this thread.
                CultureInfo.CurrentCulture = saved;
            }
        }
    }

    [Fact]
    public void Key_order_agrees_with_the_platforms_culture_aware_order_for_api_keys()
    {
        // Ordinally '_' (95) sorts after '1' (49), while culture-aware order puts punctuation
        // before digits. Equal results on both probes therefore mean the platform is comparing
        // ordinally.
        if (CultureInfo.InvariantCulture.CompareInfo.Compare("a_b", "a1") == string.CompareOrdinal("a_b", "a1") &&
            CultureInfo.InvariantCulture.CompareInfo.Compare("ab", "a_b") == string.CompareOrdinal("ab", "a_b"))
        {
            // Invariant globalisation mode compares ordinally: nothing to agree with.
            return;
        }
        string[] keys = ["a", "a_b", "a1", "ab", "_x", "x_", "x0", "xa", "charge_id", "chargeid", "charge1", "app_key", "app_user_id", "appkey", "timestamp", "time_zone", "z9", "z_9", "order_no", "order_id"];
        // Each pair is compared in both directions and each key with itself, so symmetry and
        // equality are covered too. Only signs are compared, as the size of a comparison result
        // carries no meaning.
        foreach (var a in keys)
        {
            foreach (var b in keys)
            {
                var ours = Math.Sign(ParamKeyComparer.Instance.Compare(a, b));
                var platform = Math.Sign(CultureInfo.InvariantCulture.CompareInfo.Compare(a, b, CompareOptions.None));
                Assert.True(ours == platform, $"'{a}' vs '{b}': ours {ours}, culture {platform}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeated_attempt_keeps_or_refreshes_the_time_stamp_as_asked(bool updateTimestamp)
    {
        var w = new TestWorld(new PaymentSettings { AuthKey = "k" });
        var request = new ChargeCreateRequest("", "paypal", 7, null) { updateTimestamp = updateTimestamp };
        var first = request.SetFormFields(out _);
        w.Clock.Advance(5);
        // The same request is built twice with the clock moved between. A kept time stamp must
        // give the same signature, a refreshed one a different signature, and neither may leave
        // two timestamp fields.
        var second = request.SetFormFields(out _);
        Assert.Single(first, f => f.Key == "timestamp");
        Assert.Single(second, f => f.Key == "timestamp");
        string Value(List<(string Key, string Value)> f, string key) => f.Single(x => x.Key == key).Value;
        Assert.Equal(!updateTimestamp, Value(first, "timestamp") == Value(second, "timestamp"));
        Assert.Equal(!updateTimestamp, Value(first, "signature") == Value(second, "signature"));
        // Fields go out in the list's order: as added the first time, as signed (sorted) after that.
        Assert.Equal(["name", "charge_id", "timestamp", "signature"], first.Select(f => f.Key));
        Assert.Equal(["charge_id", "name", "timestamp", "signature"], second.Select(f => f.Key));
    }

    [Fact]
    public void Get_query_is_percent_encoded_so_a_decoder_gives_back_the_signed_values()
    {
        var w = new TestWorld(new PaymentSettings { AuthKey = "k" });
        var request = new HttpRequest(null) { api = "x", isGet = true };
        request.AddParam("note", "a&b=c d+é");
        request.AddParam("user_picture", "p&q");
        var query = request.GenGetParams();
        // Splitting works only if '&' and '=' inside values are encoded. UnescapeDataString leaves
        // '+' alone, so a space sent as '+' would fail the check on note.
        var decoded = query.Split('&').Select(p => p.Split('=')).ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(request.signatured, decoded["signature"]);
        Assert.Equal("a&b=c d+é", decoded["note"]);
        Assert.Equal("p&q", decoded["user_picture"]);
        Assert.Contains("note=a&b=c d+é&", request.signature, StringComparison.Ordinal);
        // The signed text holds note raw but user_picture already encoded, while one decoding of
        // the query gives "p&q" back for it.
        Assert.EndsWith("user_picture=p%26q", request.signature, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_body_sends_values_as_strings_and_the_signature_last()
    {
        var w = new TestWorld(new PaymentSettings { AuthKey = "k" });
        var request = new ChargeCreateRequest("", "paypal", 7, null);
        // A parameter with an empty key is left out of the body and logged as an error; the
        // request is still built.
        request.AddParam("", "dropped");
        var json = request.GenPostJsonData();
        Assert.Matches("^\\{\"name\":\"paypal\",\"charge_id\":\"7\",\"timestamp\":\"[0-9]+\",\"signature\":\"[0-9a-f]{40}\"\\}$", json);
        Assert.True(w.Log.Contains(Palisade.Engine.LogLevel.Error, "HttpRequest GenPostData 错误 api=charge/create/ error:Key=null"));
    }

    [Fact]
    public void Webview_commit_with_empty_end_address_sends_only_order_id_time_stamp_and_signature()
    {
        // Built only for its effect, since the request is not passed a world.
        _ = new TestWorld(new PaymentSettings());
        var fields = new ChargeWebviewCommitRequest("o-1", "", "", null).SetFormFields(out var file);
        Assert.Null(file);
        Assert.Equal(["order_id", "timestamp", "signature"], fields.Select(f => f.Key));
    }
}
