/*
 * Describes the typed answers to the charge, payment and identity-check calls. Each answer adds a
 * data member to the Response envelope, and ResponseParser creates the one registered for the
 * path. data may be null, notably after a failed parse, so check code and then data. Small derived
 * members turn raw values into decisions or non-null text; the risk checks also read the current
 * World and the server clock.
 */
using Palisade.Engine;

namespace Palisade.Net;

#pragma warning disable CA1034 // the records nest their data as the peer's messages do

public sealed class Balance
{
    public double money;
    public int chips;
    public double bonus;

    /// <summary>
    /// Leaves chips out: money 5, bonus 2.5 and chips 100 give 7.5.
    /// </summary>
    public double Cash => money + bonus;

    public int Diamond => chips;
}

public sealed class KycInfo
{
    public string? kyc_level;
    public int status;
    public int need_kyc;
    public string? token;
    public int kyc_source;
    public bool is_artificial;
}

/// <summary>
/// Carries the fields of KYCOptionalInfoResponse.InfoData plus three more, and arrives inside the
/// order query's answer. The two types are unrelated in code, so a field added to one does not
/// reach the other.
/// </summary>
public sealed class KYCOptionalInfoData
{
    public string? token;
    public string? kyc_level;
    public int status;
    public int need_kyc;
    public int reward_bonus;
    public int kyc_type;
    public int kyc_source;
    public bool is_artificial;
    public int kyc_trigger_source;
    public int real_certification;
    public int need_certification;
}

public sealed class AdjustData
{
    public double amount;
    public int is_push;
}

/// <summary>
/// The texts start empty, not null. ToChargeChannels fills only the name, so channels from that
/// list have an empty method and merchant_id.
/// </summary>
public sealed class ChargeChannel
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
}

public sealed class Monitor
{
    public string[]? sub_string;
}

public sealed class Field
{
    public string? key;
    public string? type;
    public string? title;
    public string? placeholder;
}

/// <summary>A helper script of the web checkout: run <see cref="script"/> when the address contains <see cref="sub_string"/>.</summary>
public sealed class JavaScript
{
    public string? sub_string;
    public string? script;
}

public sealed class ChargeMallResponse : Response
{
    public MallData? data;

    public sealed class MallData
    {
        public Commodity[]? list;
        public MallConfig? config;
        public Commodity[]? season_card_list;
    }

    public sealed class MallConfig
    {
        public string? diamond;
    }
}

public sealed class ChargeChannelResponse : Response
{
    public ChargeChannel[]? data;
}

public sealed class ChargeCreateResponse : Response
{
    public CreateData? data;

    public sealed class CreateData
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        /// <summary>
        /// Compared with the server clock in seconds. With 1000, IsInRisk is true at 999 and false
        /// from 1000 on; null means no waiting period, even in the risk step.
        /// </summary>
        public int? risk_charge_end_time;
        public Monitor? monitor;

        public bool IsRiskStep => step == "risk_control";

        /// <summary>In a risk period: the web checkout must not open until it ends.</summary>
        public bool IsInRisk => IsRiskStep && risk_charge_end_time is { } end && World.HasCurrent && ServerTimeTool.ServerTimeSpanSecondsInt32 < end;
    }
}

public sealed class ChargeWebviewCommitResponse : Response
{
    public CommitData? data;

    public sealed class CommitData
    {
        public string? step;
        public int charge_id;
        public int status;
        public string? order_id;
        public Balance? balance;
        public long user_id;
        public int id;
        public string? error;
        public int error_handle;
        public int? charge_activity_id;
        public Balance? charge_amount;
        public string? channel;
        /// <summary>
        /// Text here but a double in QueryOrderPayCResponse.QueryData, so code that handles both
        /// must convert.
        /// </summary>
        public string? net_amount;
        public AdjustData? adjust;
    }
}

/// <summary>
/// Left unsealed because ChargeFormCommitResponse derives from it and shares its data and helpers.
/// </summary>
public class ChargeCreateCreditResponse : Response
{
    public CreditData? data;

    public sealed class CreditData
    {
        public string? step;
        public int charge_id;
        public string? order_id;
        public string? url;
        public string? js;
        public Monitor? monitor;
        public JavaScript[]? javascript;
        public Field[]? fields;
        /// <summary>
        /// Doubles as the store for ChannelName(): a non-empty value already here is returned as it
        /// is, and order_id is then not looked at. The separate channel field plays no part.
        /// </summary>
        public string? _channel;
        public long user_id;
        public int? id;
        public int? error_handle;
        public int? error_code;
        public int? charge_activity_id;
        public string? error;
        public string? channel;

        /// <summary>The channel part of an order id "A_B_C" ("A_B"), kept once derived.</summary>
        public string ChannelName()
        {
            if (string.IsNullOrEmpty(_channel) && order_id is { } id)
            {
                var last = id.LastIndexOf('_');
                // Requires text before the last underscore. "A_B_C" has it at index 3 and gives
                // "A_B"; "_C" (index 0) and "ABC" (index -1) derive nothing, so the result is
                // empty and the next call tries again.
                if (last > 0)
                {
                    _channel = id[..last];
                }
            }
            return _channel ?? "";
        }

        /// <summary>
        /// Needs the step and at least one field, so a form without anything to fill in does not
        /// count as waiting.
        /// </summary>
        public bool WaitForm => step == "wait_form" && fields is { Length: > 0 };

        /// <summary>
        /// Presence decides, not value: an error_code of 0 still counts as failed. ErrorCode gives
        /// 0 for both null and 0, so use this to tell them apart.
        /// </summary>
        public bool Failed => error_code is not null;

        public string Error => string.IsNullOrEmpty(error) ? "" : error;

        public int ErrorCode => error_code ?? 0;

        /// <summary>
        /// No code gives empty text even if error is filled; 400 gives "Fail" whatever the server
        /// wrote; any other code, such as 500, gives the server's text or empty.
        /// </summary>
        public string ErrorEx => error_code switch
        {
            null => "",
            400 => "Fail",
            _ => Error,
        };
    }
}

/// <summary>
/// Adds nothing to its base, but is a type of its own so that "charge/form/commit" can have its own
/// entry in ResponseParser.
/// </summary>
public sealed class ChargeFormCommitResponse : ChargeCreateCreditResponse;

public sealed class ChargeRecommendChannelResponse : Response
{
    public RecommendData? data;

    public sealed class RecommendData
    {
        public string? channel;
        public Field[]? fields;
    }
}

public sealed class ChargeChannelPayCResponse : Response
{
    public ChannelData? data;

    public sealed class ChannelData
    {
        public string[]? white_list;
        /// <summary>
        /// Only the keys become channels in ToChargeChannels; the string arrays are not carried
        /// over.
        /// </summary>
        public Dictionary<string, string[]>? channel_list;
    }

    /// <summary>One channel per key of the channel list, in the answer's order.</summary>
    public ChargeChannel[] ToChargeChannels() =>
        data?.channel_list is { } list ? list.Keys.Select(k => new ChargeChannel { name = k }).ToArray() : [];
}

public sealed class CraeteOrderPayCResponse : Response
{
    public OrderData? data;

    public sealed class OrderData
    {
        public string? app_order_id;
        public double amount;
        public string? call_back_url;
        public string? currency;
        public int charge_id;
        public string? step;
        public int? risk_charge_end_time;
        public bool except_risk_control;
        public string? app_data;
        public string[]? white_list;
        public KycInfo? kyc_info;
        public Dictionary<string, object?>? extra_params;

        public bool IsRiskStep => step == "risk_control";

        /// <summary>
        /// Stricter than the check in ChargeCreateResponse: except_risk_control lifts the wait even
        /// before the end time. World.HasCurrent is tested before the clock is read, so without a
        /// world the result is false.
        /// </summary>
        public bool IsInRisk => IsRiskStep && risk_charge_end_time is { } end && !except_risk_control &&
            World.HasCurrent && ServerTimeTool.ServerTimeSpanSecondsInt32 < end;

        /// <summary>
        /// Another value of the same step, so this and IsRiskStep cannot both be true.
        /// </summary>
        public bool IsRiskUser => step == "risk_user";

        /// <summary>The device facts added to the extra parameters, as JSON; empty when any of them is already there.</summary>
        public string GetExtraParamJson()
        {
            extra_params ??= [];
            // Without a current world the device texts fall back to empty, and the language to
            // "English".
            var device = World.HasCurrent ? World.Current.Platform.Device : null;
            (string Key, object? Value)[] add =
            [
                ("user_agent", device?.OperatingSystem ?? ""),
                ("platform", "Android"),
                ("app_vesion", AppInfo.Version),
                ("device_model", device?.Model ?? ""),
                ("mobile_uid", 0),
                ("language", device?.Language ?? "English"),
                ("client_ips", 0),
            ];
            foreach (var (key, value) in add)
            {
                // Adds to extra_params itself, not to a copy. On a clash the entries added before
                // it stay, and a second call on the same object meets its own "user_agent" and
                // returns empty, so keep the first result.
                if (!extra_params.TryAdd(key, value))
                {
                    return "";
                }
            }
            return JsonHelper.ToJson(extra_params);
        }
    }
}

public sealed class QueryOrderPayCResponse : Response
{
    public QueryData? data;

    public sealed class QueryData
    {
        public int id;
        public string? order_no;
        public string? app_order_id;
        public int charge_id;
        public double amount;
        public int status;
        public string? source_name;
        public Balance? balance;
        public double net_amount;
        public Commodity? recommend_charge;
        public int error_code;
        public string? error_msg;
        public string? tips_msg;
        public KYCOptionalInfoData? kyc_info_optional;
        public AdjustData? adjust;

        public string ChannelName => source_name ?? "";

        public string ErrorMsg => error_msg ?? "";

        /// <summary>
        /// Falls back in steps: tips_msg, then error_msg, then empty text, so it is never null.
        /// </summary>
        public string TipsMsg => string.IsNullOrEmpty(tips_msg) ? ErrorMsg : tips_msg;
    }
}

public sealed class KYCTokenResponse : Response
{
    public TokenData? data;

    public sealed class TokenData
    {
        public int status;
        public string? token;
    }
}

public sealed class KYCCompleteResponse : Response
{
    public CompleteData? data;

    public sealed class CompleteData
    {
        public int status;
        public int kyc_status;
    }
}

public sealed class KYCOptionalInfoResponse : Response
{
    public InfoData? data;

    public sealed class InfoData
    {
        public string? token;
        public string? kyc_level;
        public int status;
        public int need_kyc;
        public int reward_bonus;
        public int kyc_type;
        public int kyc_source;
        public bool is_artificial;
    }
}

public sealed class KYCOptionalGetRewardResponse : Response
{
    public RewardData? data;

    public sealed class RewardData
    {
        public int status;
        public int reward_bonus;
    }
}

public sealed class KYCStatusResponse : Response
{
    public StatusData? data;

    public sealed class StatusData
    {
        public int status;
        public string? kyc_level;
    }
}

/// <summary>Facts about this build that the services hear.</summary>
public static class AppInfo
{
    /// <summary>The entry assembly's version ("1.0.0"), or "0.0.0" when it has none.</summary>
    public static string Version { get; } =
        (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(0, 0, 0)).ToString(3);
}

#pragma warning restore CA1034
