/*
 * Checks small helpers and the values that response objects derive from their raw fields: price
 * text, random and order ids, the server clock, commodity extras, error texts and the risk period.
 * Tests that depend on time or on the device build a TestWorld first and set its clock or device,
 * because the static helpers take their readings from there.
 */
using System.Globalization;

namespace Palisade.Net.Tests;

public class HelperTests
{
    /// <summary>
    /// Rounding up has a small tolerance: an excess of 0.00001 is dropped, so 1.00001 gives 1, but
    /// 0.0001 still costs a full cent. Without it, a price such as 4.99, which has no exact binary
    /// form, could gain a cent.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(0.5, "0.5")]
    [InlineData(12.3, "12.3")]
    [InlineData(12.05, "12.05")]
    [InlineData(4.99, "4.99")]
    [InlineData(1.234, "1.24")]
    [InlineData(1.00001, "1")]
    [InlineData(99.999, "100")]
    [InlineData(0.0001, "0.01")]
    [InlineData(0.99, "0.99")]
    [InlineData(9.99, "9.99")]
    public void Money_text_rounds_up_to_the_cent_and_drops_trailing_zeros_in_any_locale(double cash, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, so text formatted with the current culture
            // would fail there.
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.Equal(expected, HelperFuncs.AutoDoubleCash(cash));
            }
        }
        finally
        {
            // Restored even when an assertion throws, so that the last culture does not leak into
            // other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A negative count gives an empty id, as zero does, and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(32, 32)]
    public void Random_ids_have_the_asked_length_and_alphabet(int count, int length)
    {
        var ids = Enumerable.Range(0, 20).Select(_ => HelperFuncs.CreateRandomIds(count)).ToList();
        Assert.All(ids, id => Assert.Equal(length, id.Length));
        Assert.All(ids, id => Assert.All(id, c => Assert.Contains(c, HelperFuncs.DistinctIdTable)));
        // Twenty empty ids are all equal, so only ids with characters can be expected to differ.
        if (length > 0)
        {
            Assert.Equal(ids.Count, ids.Distinct().Count());
        }
    }

    [Fact]
    public void Server_clock_ignores_bad_and_repeated_bases_and_rounds_halves_to_even()
    {
        var w = new TestWorld();
        ServerTimeTool.Set(1000);
        w.Clock.Advance(0.5);
        // The clock stands at 1000.5, and the half goes to the even neighbour, 1000.
        Assert.Equal(1000, ServerTimeTool.ServerTimeSpanSecondsInt32);
        ServerTimeTool.Set(0);
        ServerTimeTool.Set(-5);
        ServerTimeTool.Set(1000); // the same base keeps the first anchor
        w.Clock.Advance(1.0);
        // Counted from the first anchor, 0.5 + 1.0 s have passed, and 1001.5 rounds to the even
        // 1002. Had the repeated base moved the anchor, the clock would read 1001.
        Assert.Equal(1002, ServerTimeTool.ServerTimeSpanSecondsInt32);
        Assert.Equal(1001.5, ServerTimeTool.ServerTimeSpanSeconds, 6);
    }

    [Fact]
    public void Order_id_has_local_date_local_milliseconds_six_random_digits_and_the_user()
    {
        var w = new TestWorld();
        w.Device.LocalNow = new DateTime(2024, 3, 7, 9, 5, 1, 250, DateTimeKind.Local);
        var parts = HelperFuncs.GenerateOrderId(23456).Split('-');
        Assert.Equal(["2024", "3", "7"], parts[..3]);
        // The local wall time is counted as if it were UTC: 09:05:01.250 on that day, with no zone
        // offset taken off. The expected number is therefore the same on a machine in any time
        // zone.
        Assert.Equal("1709802301250", parts[3]);
        Assert.InRange(int.Parse(parts[4], CultureInfo.InvariantCulture), 100000, 999998);
        Assert.Equal("23456", parts[5]);
    }

    /// <summary>
    /// Pack ids are cut toward zero, so 12.9 gives 12 and -3.7 gives -3, not -4. In the first row
    /// extra_items is never set, and the values read from it must be 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData(12.9, 12, 100, 0, 1)]
    [InlineData(-3.7, -3, 0, 5, 2)]
    public void Commodity_reads_its_extras_and_markers(double? packId, int expectedPack, double gems, int recommend, int? firstBuy)
    {
        // Attributes carry the missing marker as 0, which is turned into null here.
        var c = new Commodity { extra_recommend = recommend, first_buy = firstBuy == 0 ? null : firstBuy };
        if (packId is not null)
        {
            c.extra_items = new() { ["pack_id"] = packId.Value, ["2"] = gems };
        }
        Assert.Equal(expectedPack, c.PackId);
        Assert.Equal(gems, c.RewardDiamond);
        Assert.Equal(0, c.RewardCash);
        Assert.Equal(0, c.CardNum);
        Assert.Equal(recommend > 0 ? 1 : 0, c.UseChannelRecommend);
        Assert.Equal(firstBuy is > 0, c.IsFirstBuy);
    }

    /// <summary>
    /// The channel is what stands before the last underscore; cutting at the first would give
    /// "paypal" for the first row. With nothing before it, or no underscore, the name is empty.
    /// </summary>
    [Theory]
    [InlineData("paypal_us_123", "paypal_us")]
    [InlineData("_123", "")]
    [InlineData("nounderscore", "")]
    public void Credit_answer_derives_its_channel_from_the_order_id(string orderId, string channel) =>
        Assert.Equal(channel, new ChargeCreateCreditResponse.CreditData { order_id = orderId }.ChannelName());

    /// <summary>
    /// Code 400 hides the server's text behind "Fail", 401 passes it on, and without a code there
    /// is no error text even if the server sent one.
    /// </summary>
    [Theory]
    [InlineData(400, "server says", "Fail")]
    [InlineData(401, "server says", "server says")]
    [InlineData(null, "server says", "")]
    public void Credit_answer_error_text(int? code, string error, string expected) =>
        Assert.Equal(expected, new ChargeCreateCreditResponse.CreditData { error_code = code, error = error }.ErrorEx);

    /// <summary>
    /// The period is open only while its end lies after the server's time: one second ahead is
    /// inside, the end second itself is not. Any other step is outside whatever the time.
    /// </summary>
    [Theory]
    [InlineData("risk_control", 1, true)]
    [InlineData("risk_control", 0, false)]
    [InlineData("webview", 1, false)]
    public void Risk_period_ends_at_its_second(string step, int secondsAhead, bool inRisk)
    {
        var w = new TestWorld();
        ServerTimeTool.Set(1_700_000_000);
        var data = new ChargeCreateResponse.CreateData { step = step, risk_charge_end_time = 1_700_000_000 + secondsAhead };
        Assert.Equal(inRisk, data.IsInRisk);
    }

    [Fact]
    public void Extra_params_are_added_once()
    {
        _ = new TestWorld();
        var data = new CraeteOrderPayCResponse.OrderData();
        // Only the first call on an object returns the JSON and later ones return the empty text,
        // so a caller has to keep this result.
        var first = data.GetExtraParamJson();
        Assert.StartsWith("{\"user_agent\":\"Test OS 1.0\",\"platform\":\"Android\",\"app_vesion\":", first, StringComparison.Ordinal);
        Assert.EndsWith("\"device_model\":\"Test Device\",\"mobile_uid\":0,\"language\":\"English\",\"client_ips\":0}", first, StringComparison.Ordinal);
        Assert.Equal("", data.GetExtraParamJson());
    }
}
