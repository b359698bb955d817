/*
 * Holds the envelope shared by the typed answers, the notice types it carries and the table of
 * result codes. The typed responses derive from Response, so a caller can read code and the error
 * text before looking at the data of one call. ResponseParser fills these objects, and sets a code
 * from HttpRespCode itself when a text cannot be read.
 */
using System.Text.Json;

namespace Palisade.Net;

/// <summary>The envelope of every game-server outcome: a result code and the server's extras.</summary>
public class Response
{
    /// <summary>
    /// Starts at 0, the same value as HttpRespCode.Succ, so an envelope whose code was never set
    /// reads as a success.
    /// </summary>
    public int code;
    public int? time;
    public string? message;
    public string? error;
    public string[]? errors;
    public Dictionary<string, JsonElement>? tag;
    public PopupNotice? popup_notice;
    public HttpNotification[]? notification;

    /// <summary>
    /// An absent time and a time of 0 both give 0; test the field itself to tell them apart.
    /// </summary>
    public int TimeSpan => time ?? 0;

    public bool HasPopupNotice => popup_notice is not null;

    public string Error => string.IsNullOrEmpty(error) ? "" : error;

    public string ToJson() => JsonHelper.ToJson(this);
}

public sealed class PopupNotice
{
    public int id;
    public int type;
    public int start_time;
    public int end_time;
    public string? title;
    public string? describe;
}

public sealed class HttpNotification
{
    public string? name;
}

/// <summary>Result codes: the server's, the transport states of an unfinished call (negative) and local failures (100000 up).</summary>
public static class HttpRespCode
{
    public const int InProgress = -1;
    public const int ConnectionError = -2;
    public const int ProtocolError = -3;
    public const int DataProcessingError = -4;
    /// <summary>
    /// The names from here to Error reuse -1 to -4 from the four above, so a bare number does not
    /// say which set it came from, and a switch cannot list both names of one value.
    /// </summary>
    public const int Queued = -1;
    public const int Processing = -2;
    public const int Initial = -3;
    public const int Error = -4;
    public const int Aborted = -5;
    public const int ConnectionTimedOut = -6;
    public const int TimedOut = -7;
    public const int Succ = 0;
    public const int ServerError = 1000;
    public const int SignError = 1099;
    public const int ReLogin = 1100;
    public const int BonusNotEnough = 1102;
    public const int GemNotEnough = 1103;
    public const int ReInvoteCode = 1113;
    public const int ErrorInvoteCode = 1114;
    public const int WithdrawCannotBeCancelled = 1119;
    public const int Withdrawaling = 1126;
    public const int WillStopServer = 1128;
    public const int ServerStopped = 1129;
    public const int LimitLogin = 1130;
    public const int RepeatWithdrawal = 1138;
    public const int ActivityEnd = 1140;
    public const int LimitInvoteTimes = 1142;
    public const int SelfInvoteCode = 1143;
    public const int BothInvoteCode = 1144;
    public const int ProgressionRecharge_ActivityEnd = 1145;
    public const int Black = 1200;
    public const int Frozen = 1203;
    public const int NoAccount = 1204;
    public const int CommonErrorCode = 20001;
    /// <summary>
    /// ResponseParser gives this code both for a path without a parser and for text it cannot read.
    /// </summary>
    public const int SerializeFail = 100000;
    public const int UnZipFail = 100001;
    public const int HttpStatusError = 100002;
    public const int SerializeFailEx = 100003;

    /// <summary>
    /// Accepts just 1140 and 1145; a range test would also take in the invite codes 1142 to 1144.
    /// </summary>
    public static bool IsActivityEndCode(int code) => code is ActivityEnd or ProgressionRecharge_ActivityEnd;
}
