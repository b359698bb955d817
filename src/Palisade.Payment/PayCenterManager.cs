using System.Collections;
using System.Text.RegularExpressions;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>
/// Sends payment-centre requests: one call per path (and order) at a time, retries of transport failures only,
/// the waiting overlay while a call runs, and an error envelope for HTTP error statuses. Answers come back on
/// the main thread, never within the send.
/// </summary>
public sealed partial class PayCenterManager : NetSingleton<PayCenterManager>
{
    public const string APIVersion = "v1";

    private static readonly WorldLocal<State> Shared = new(() => new State());

    /// <summary>When above 0, no send waits longer than this many seconds (a deployment on a slow link raises it, tests lower it).</summary>
    public int maxTimeoutSeconds;

    /// <summary>Paths (with their order number, when they name one) that have a call in flight.</summary>
    public static IReadOnlySet<string> uniqueAPIs => Shared.Value.uniqueAPIs;

    /// <summary>The versioned base address; empty when no usable address is configured.</summary>
    public static string APIURL => Shared.Value.APIURL;

    /// <summary>Starts the call; false (and no callback ever) when there is no dispatcher or the same call is in flight.</summary>
    public static bool Post(PayCenterRequest task)
    {
        var manager = Instance;
        if (manager is null)
        {
            NetLog.Warning($"[{task.api}] no payment-centre dispatcher; nothing sent");
            return false;
        }
        if (!Shared.Value.uniqueAPIs.Add(task.UniqueKey))
        {
            return false;
        }
        manager.StartRoutine(manager.Send(task));
        return true;
    }

    public static bool Get(PayCenterRequest task)
    {
        task.isGet = true;
        return Post(task);
    }

    protected override void OnInstanceCreated() => RefreshBaseUrl();

    public static void RefreshBaseUrl()
    {
        var state = Shared.Value;
        var url = FunctionDefine.Instance?.payCenterUrl ?? "";
        if (url.Length == 0)
        {
            state.APIURL = "";
            return;
        }
        if (PaymentSettings.CheckBaseUrl(url) is { } problem)
        {
            NetLog.Error($"PayCenterManager: the payment-centre address {problem}; no request will be sent");
            state.APIURL = "";
            return;
        }
        state.APIURL = url.TrimEnd('/') + "/api/" + APIVersion;
    }

    private IEnumerator Send(PayCenterRequest task)
    {
        if (task.delayRe > 0)
        {
            yield return Wait.Seconds(task.delayRe);
        }
        task.repeat--;
        if (APIURL.Length == 0)
        {
            RefreshBaseUrl();
        }
        HttpRequestData outgoing;
        try
        {
            if (APIURL.Length == 0)
            {
                throw new InvalidOperationException("no payment-centre address");
            }
            outgoing = Build(task);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            var failed = new HttpResult(HttpResultState.NetworkError, 0, "", "", [], "result=Error, error=" + e.Message, e);
            World.Post(() => Finish(task, failed));
            yield break;
        }
        World.Platform.Http.Send(outgoing, result => Finish(task, result));
        ShowWaittingUI(task);
    }

    private HttpRequestData Build(PayCenterRequest task)
    {
        var url = APIURL + "/" + task.api;
        var timeout = maxTimeoutSeconds > 0 ? Math.Min(task.timeout, maxTimeoutSeconds) : task.timeout;
        HttpRequestData outgoing;
        if (task.isGet)
        {
            outgoing = new HttpRequestData { Method = HttpVerb.Get, Url = url + "?" + task.GenGetParams() };
        }
        else if (task.useRawData)
        {
            var fields = task.SetFormFields();
            var json = JsonHelper.ToJson(fields.ToDictionary(f => f.Key, f => f.Value));
            outgoing = HttpRequestData.PostJson(url, json);
        }
        else
        {
            outgoing = HttpRequestData.PostForm(url, task.SetFormFields());
        }
        // Which fields, never their values: a card launch carries card data.
        NetLog.Log($"{NetLog.Request}【PayCenter {(task.isGet ? "GET" : "POST")} {task.api}】 fields: {string.Join(", ", task.Params.Select(p => p.Key))}{NetLog.End}");
        return outgoing with { Timeout = timeout };
    }

    private void Finish(PayCenterRequest task, HttpResult result)
    {
        HideWaittingUI(task);
        var transportFailure = DoResponse(task, result);
        if (transportFailure && task.repeat > 0 && !IsDestroyed)
        {
            ShowWaittingUI(task);
            Shared.Value.uniqueAPIs.Add(task.UniqueKey);
            StartRoutine(Repeat(task));
            return;
        }
        if (task.clearParamsAfterLastSend)
        {
            task.Params.Clear();
        }
        if (transportFailure && task.OnGiveUp is { } giveUp)
        {
            try
            {
                giveUp();
            }
            catch (Exception e)
            {
                NetLog.Error($"[{task.api}] give-up handler failed: {e}");
            }
        }
    }

    private IEnumerator Repeat(PayCenterRequest task)
    {
        if (task.repeatSpace > 0)
        {
            yield return Wait.Seconds(task.repeatSpace);
        }
        yield return Send(task);
    }

    /// <summary>Handles one send's outcome; true when it was a transport failure (which may be retried).</summary>
    private static bool DoResponse(PayCenterRequest task, HttpResult result)
    {
        Shared.Value.uniqueAPIs.Remove(task.UniqueKey);
        if (result.State == HttpResultState.Success && (result.StatusCode is >= 200 and < 300 or 304))
        {
            NetLog.Log("<color=purple>【PayCenter Response " + task.api + "】 </color>" + WithoutQueries(result.Text));
            Call(task, result.Text);
            return false;
        }
        if (result.State is HttpResultState.Success or HttpResultState.HttpError)
        {
            var message = HTTPHelper.ToHTTPResponseErrorString(result);
            NetLog.Warning($"{NetLog.Warn}[{task.api}] {message}{NetLog.End}");
            Call(task, PayCenterResponse.HttpErrorEnvelope(message));
            return false;
        }
        NetLog.Warning($"{NetLog.Warn}[{task.api}] {HTTPHelper.ToRequestErrorString(result)}{NetLog.End}");
        if (task.repeat <= 0)
        {
            NetLog.Warning($"{NetLog.Warn}[{task.api}] no send left; the caller hears nothing{NetLog.End}");
        }
        return true;
    }

    /// <summary>Addresses in a log line keep their path only: a query may carry a token.</summary>
    public static string WithoutQueries(string text) => QueryPattern().Replace(text, "$1?…");

    [GeneratedRegex(@"(https?:(?:\\?/){2}[^\s""'?#]*)\?[^\s""']*")]
    private static partial Regex QueryPattern();

    private static void Call(PayCenterRequest task, string text)
    {
        if (task.OnResult is null)
        {
            return;
        }
        try
        {
            task.OnResult(text);
        }
        catch (Exception e)
        {
            NetLog.Error($"[{task.api}] result handler failed: {e}");
        }
    }

    private static void ShowWaittingUI(PayCenterRequest task)
    {
        if (task.waitParentEx is null && string.IsNullOrEmpty(task.waitName))
        {
            return;
        }
        if (WaittingUI.Instance is not { } overlay)
        {
            return;
        }
        if (task.waitParentEx is { } parent)
        {
            overlay.Show(parent, task.waitDesc);
        }
        else
        {
            overlay.Show(task.waitName!, task.waitParent, task.waitDesc);
        }
    }

    private static void HideWaittingUI(PayCenterRequest task)
    {
        if (WaittingUI.Instance is not { } overlay)
        {
            return;
        }
        if (task.waitParentEx is { } parent)
        {
            overlay.Hide(parent.Name);
        }
        else if (!string.IsNullOrEmpty(task.waitName))
        {
            overlay.Hide(task.waitName);
        }
    }

    private sealed class State
    {
        public readonly HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);
        public string APIURL = "";
    }
}
