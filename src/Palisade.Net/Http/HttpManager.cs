/*
 * Carries a game-server request from a static Post or Get call to its result callback. Post claims
 * the API path and starts the Send routine, which waits, builds a fresh body and hands it to the
 * world's transport. The completion runs Finish, which hides the overlay, lets DoResponse release
 * the path, classify the outcome and call back, and then either stops or claims the path again and
 * starts Repeat, which leads back into Send. The claimed paths and the base address live in one
 * State per world, so the static methods reach them without an instance. The payment configuration
 * supplies the address and the encryption settings.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// Sends game-server requests: one call per API path at a time, a first delay, bounded attempts with a pause
/// between them, the waiting overlay while a call runs, optional encryption and compressed answers. Every
/// outcome becomes one <see cref="Response"/> whose code decides whether the caller hears of it and whether
/// the call is repeated. Completions come back on the main thread, never within the send.
/// </summary>
public sealed class HttpManager : NetSingleton<HttpManager>
{
    /// <summary>
    /// Consulted for the WillStopServer code alone: a path in this set still gets its callback
    /// then, while other paths end silently.
    /// </summary>
    public static readonly IReadOnlySet<string> callbackPopupNoticeAPIs = new HashSet<string>(StringComparer.Ordinal) { "game/start" };
    /// <summary>
    /// For these paths DoResponse stops right after releasing the path, so there is no callback, no
    /// log of the answer and no repeat, even when the transport failed.
    /// </summary>
    public static readonly IReadOnlySet<string> noHandleResponseAPIs = new HashSet<string>(StringComparer.Ordinal) { "client/report" };

    private static readonly WorldLocal<State> Shared = new(() => new State());

    /// <summary>
    /// Used for the encrypted envelope. The relaxed encoder writes the "+" of Base64 text as it is,
    /// where the default one would write an escape sequence.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public readonly List<(string Name, string Value)> headers = [];

    /// <summary>API paths with a call in flight (this world's).</summary>
    public static IReadOnlySet<string> uniqueAPIs => Shared.Value.uniqueAPIs;

    /// <summary>The API base address: the configured service address followed by "/api"; empty when none is usable.</summary>
    public static string GSAPIURL => Shared.Value.GSAPIURL;

    /// <summary>
    /// Starts a request, or drops it without a callback or a log line when doWithNoToken is off, no
    /// manager exists yet, or the path is already in flight.
    /// </summary>
    public static void Post(HttpRequest request)
    {
        // IsUniqued must stay the last test, because it claims the path as a side effect. Run
        // earlier, it could claim a path for a request that is then dropped, and nothing would
        // release it.
        var manager = Instance;
        if (!request.doWithNoToken || manager is null || manager.IsUniqued(request))
        {
            return;
        }
        manager.StartRoutine(manager.Send(request));
    }

    public static void Get(HttpRequest request)
    {
        // Set before Post because Build chooses the query form by this flag, and GenSignature also
        // reads it when it escapes "&" in picture parameters.
        request.isGet = true;
        Post(request);
    }

    protected override void OnInstanceCreated()
    {
        SetDefHeadersList();
        // Set now, not at the first frame: a request made during start-up already knows where to go.
        RefreshBaseUrl();
    }

    /// <summary>True (the call is dropped) when a call of the same path is in flight; otherwise claims the path.</summary>
    public bool IsUniqued(HttpRequest request) => !Shared.Value.uniqueAPIs.Add(request.api);

    /// <summary>Re-reads the base address from the payment configuration; refuses plain http to anything but this machine.</summary>
    public static void RefreshBaseUrl()
    {
        // The address is stored until the next call. Send calls this again just when the stored
        // address is empty, so a changed configuration needs an explicit refresh.
        var state = Shared.Value;
        var url = FunctionDefine.Instance?.payCenterUrl ?? "";
        if (url.Length == 0)
        {
            state.GSAPIURL = "";
            return;
        }
        // CheckBaseUrl gives null for a usable address and otherwise the problem text that goes
        // into the log line.
        if (PaymentSettings.CheckBaseUrl(url) is { } problem)
        {
            NetLog.Error($"HttpManager: the game-server address {problem}; no request will be sent");
            state.GSAPIURL = "";
            return;
        }
        // Trailing slashes are cut so that exactly one stands before "api"; Build adds the next
        // one before the request's path.
        state.GSAPIURL = url.TrimEnd('/') + "/api";
    }

    /// <summary>
    /// Clears the list first, so running it again does not double the three defaults, but it also
    /// drops headers added by other code.
    /// </summary>
    private void SetDefHeadersList()
    {
        headers.Clear();
        headers.Add(("EngineVersion", typeof(World).Assembly.GetName().Version?.ToString() ?? "0.0.0.0"));
        headers.Add(("AppVer", AppInfo.Version));
        headers.Add(("AppPlatform", PlatformName()));
    }

    private static string PlatformName() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : OperatingSystem.IsLinux() ? "LinuxPlayer" : RuntimeInformation.OSDescription;

    // ------------------------------------------------------------------ sending

    private IEnumerator Send(HttpRequest request)
    {
        // Repeat comes back through here, so this delay applies to repeats too: with delayReq 2
        // and repeatSpace 1, the next attempt starts 3 seconds after the failed one ended.
        if (request.delayReq > 0)
        {
            yield return Wait.Seconds(request.delayReq);
        }
        // From here on, repeat holds the attempts still left. A start value of 3 gives attempts
        // that leave 2, 1 and 0; a start value of 1 or less gives a single attempt. Counting
        // before Build makes a failed build use up an attempt.
        request.repeat--;
        // The payment configuration may not have existed when the manager was created, so an empty
        // address is looked up once more per attempt.
        if (GSAPIURL.Length == 0)
        {
            RefreshBaseUrl();
        }
        HttpRequestData outgoing;
        try
        {
            outgoing = Build(request);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            // A request that cannot be built is a failed attempt, told like one (on a later step, as always).
            var text = $"result=Error, error={e.Message}";
            NetLog.Warning($"{NetLog.Warn}[{request.api}] request not built: {e.Message}{NetLog.End}");
            var failed = new HttpResult(HttpResultState.NetworkError, 0, "", "", [], text, e);
            // Finish is posted rather than called so that the caller's handler never runs inside
            // the send. The path stays claimed until then.
            World.Post(() => Finish(request, failed));
            yield break;
        }
        World.Platform.Http.Send(outgoing, result => OnRequestFinished(request, result));
        // Showing after the send relies on the completion arriving on a later step; a completion
        // within Send would hide the overlay before it was shown.
        ShowWaittingUI(request);
    }

    /// <summary>
    /// Makes the outgoing data anew for each attempt, so the signature is recomputed. The timestamp
    /// is kept from the first attempt unless the request has updateTimestamp set. isGet wins over
    /// useRawData, and the form POST is what remains.
    /// </summary>
    private HttpRequestData Build(HttpRequest request)
    {
        var url = GSAPIURL + "/" + request.api;
        HttpRequestData outgoing;
        if (request.isGet)
        {
            // GenGetParams stamps, signs and percent-encodes the pairs, so nothing may be added to
            // the query after it.
            url += "?" + request.GenGetParams();
            outgoing = new HttpRequestData { Method = HttpVerb.Get, Url = url };
            LogRequest(request, "GET " + request.api);
        }
        else if (request.useRawData)
        {
            var body = CheckUseEncryptData(request);
            outgoing = HttpRequestData.PostRaw(url, body, "application/json");
            LogRequest(request, Encoding.UTF8.GetString(body));
        }
        else
        {
            var fields = request.SetFormFields(out var file);
            outgoing = new HttpRequestData
            {
                Method = HttpVerb.Post,
                Url = url,
                Form = fields,
                Files = file is null ? [] : [("file", file)],
            };
            LogRequest(request, string.Join("&", fields.Select(f => f.Key + "=" + f.Value)));
        }
        // Timeout and headers are set here once, for all three body forms.
        return outgoing with { Timeout = request.timeout, Headers = headers };
    }

    /// <summary>The raw JSON body, wrapped in the encrypted envelope when both the request and the configuration ask for it.</summary>
    public static byte[] CheckUseEncryptData(HttpRequest request)
    {
        // Must come first: building the JSON adds the "timestamp" parameter that GetParamTimeStamp
        // reads below, so the inner body and the envelope carry the same time.
        var json = request.GenPostByteData();
        var config = FunctionDefine.Instance;
        if (!request.isEncrypt || config is not { isOpenMessageEncrypt: true })
        {
            return json;
        }
        // The JSON is encrypted first, then the encrypted text is zlib-compressed and turned into
        // Base64. ZipCompress returns an empty string on failure instead of raising.
        var encrypted = HelperFuncs.ZipCompress(AESUtils.AESEncrypt(config.messageEncryptKey, json));
        var timestamp = request.GetParamTimeStamp();
        // The envelope has its own signature over the encrypted text and the timestamp; the JSON
        // inside already carries one over the parameters.
        var signature = request.GenEncryptSignature(encrypted, timestamp);
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read below.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("encrypted", encrypted);
            w.WriteNumber("timestamp", timestamp);
            w.WriteString(HttpRequest.SignatureName, signature);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void LogRequest(HttpRequest request, string text)
    {
        if (request.needLog >= 1)
        {
            NetLog.Log($"{NetLog.Request}[{request.api}] send: {text}{NetLog.End}");
        }
    }

    private void OnRequestFinished(HttpRequest request, HttpResult result) => Finish(request, result);

    /// <summary>
    /// Ends one attempt and decides on a repeat. The callback runs inside DoResponse, before repeat
    /// is read, so a handler that sets repeat to 0 stops further attempts.
    /// </summary>
    private void Finish(HttpRequest request, HttpResult result)
    {
        HideWaittingUI(request);
        var finished = DoResponse(request, result);
        if (!finished && request.repeat > 0 && request.doWithNoToken && !IsDestroyed)
        {
            // Shows the overlay again for the pause, and claims again the path that DoResponse has
            // just released, so a new Post of the same path is dropped meanwhile.
            ShowWaittingUI(request);
            Shared.Value.uniqueAPIs.Add(request.api);
            StartRoutine(Repeat(request));
        }
    }

    private IEnumerator Repeat(HttpRequest request)
    {
        if (request.repeatSpace > 0)
        {
            yield return Wait.Seconds(request.repeatSpace);
        }
        // Goes to Send and not to Post, which would find the path claimed by Finish and drop the
        // repeat.
        yield return Send(request);
    }

    // ------------------------------------------------------------------ outcomes

    /// <summary>Classifies one attempt's outcome and calls back as the code table says; true when the call is over.</summary>
    public static bool DoResponse(HttpRequest request, HttpResult result)
    {
        var api = request.api;
        // Released before any callback, so a handler can post the same path again at once.
        Shared.Value.uniqueAPIs.Remove(api);
        if (noHandleResponseAPIs.Contains(api))
        {
            return true;
        }
        // No HTTP answer arrived. The result is false in both branches, which allows a repeat
        // while attempts remain.
        if (result.State is not (HttpResultState.Success or HttpResultState.HttpError))
        {
            var errorText = HTTPHelper.ToRequestErrorString(result);
            NetLog.Warning($"{NetLog.Warn}[{api}] request failed: {errorText}{NetLog.End}");
            // With CallOnceWhenError the caller hears of a failure just on the last attempt;
            // without it, the callback runs for every failed one.
            if (request.CallOnceWhenError && request.repeat > 0)
            {
                return false;
            }
            Call(request, new Response { code = TransportCode(result.State), error = errorText });
            return false;
        }

        Response response;
        var text = "";
        if (result.State == HttpResultState.HttpError)
        {
            response = new Response { code = HttpRespCode.HttpStatusError, error = "[" + api + "]: error=" + HTTPHelper.ToHTTPResponseErrorString(result) };
        }
        else
        {
            text = result.Text;
            // Base64 text cannot contain "{" while a JSON object must, so an answer sent
            // uncompressed passes through even when compression was asked for.
            if (request.zip && !text.Contains('{', StringComparison.Ordinal))
            {
                text = HelperFuncs.ZipDecompress(text);
            }
            if (request.needLog >= 1)
            {
                NetLog.Log($"{NetLog.Response}[{api}]\n------------ json text start ------------\n{text}\n------------ json text end ------------{NetLog.End}");
            }
            // Reached when decompression failed, since ZipDecompress then returns an empty string,
            // and equally when the server sent an empty body.
            if (text.Length == 0)
            {
                response = new Response { code = HttpRespCode.UnZipFail, error = "[" + api + "]: error=解压 http text 失败" };
            }
            else
            {
                response = ResponseParser.ToObjectEx(api, text) ?? new Response { code = HttpRespCode.SerializeFailEx, error = "[" + api + "]" };
            }
        }

        var code = response.code;
        // A true result ends the call, with or without a callback; false lets Finish repeat it.
        // The failures made above for HTTP status, decompression and parsing are the ones that
        // return false, while codes not listed count as final answers.
        switch (code)
        {
            case HttpRespCode.Succ:
                Call(request, response);
                return true;
            case HttpRespCode.ServerError:
                NetLog.Warning(string.Format(CultureInfo.InvariantCulture, "服务器错误：code={0} api={1} json={2}", code, api, text));
                Call(request, response);
                return true;
            case HttpRespCode.SignError:
                NetLog.Error(string.Format(CultureInfo.InvariantCulture, "签名错误：code={0} api={1} json={2}", code, api, text));
                Call(request, response);
                return true;
            case HttpRespCode.ReLogin or HttpRespCode.Black or HttpRespCode.Frozen or HttpRespCode.CommonErrorCode:
                Call(request, response);
                return true;
            case HttpRespCode.WithdrawCannotBeCancelled or HttpRespCode.ServerStopped or HttpRespCode.LimitLogin or HttpRespCode.NoAccount:
                // These codes end the call without telling the caller, so code that waits for
                // OnResult gets nothing.
                return true;
            case HttpRespCode.WillStopServer:
                if (callbackPopupNoticeAPIs.Contains(api))
                {
                    Call(request, response);
                }
                return true;
            case HttpRespCode.SerializeFail or HttpRespCode.UnZipFail or HttpRespCode.HttpStatusError:
                NetLog.Warning($"{NetLog.Warn}[{api}] {response.error}{NetLog.End}");
                if (!(request.CallOnceWhenError && request.repeat > 0))
                {
                    Call(request, response);
                }
                return false;
            case HttpRespCode.SerializeFailEx:
                if (!(request.CallOnceWhenError && request.repeat > 0))
                {
                    Call(request, response);
                }
                return false;
            default:
                NetLog.Log($"[{api}] code={code} message={response.message} error={response.error} json={text}");
                Call(request, response);
                return true;
        }
    }

    /// <summary>Minus the transport state number: error 4, aborted 5, timed out 7.</summary>
    public static int TransportCode(HttpResultState state) => state switch
    {
        HttpResultState.Timeout => HttpRespCode.TimedOut,
        HttpResultState.Cancelled => HttpRespCode.Aborted,
        _ => HttpRespCode.Error,
    };

    /// <summary>
    /// Runs the handler and logs whatever it throws, so a faulty handler cannot keep Finish from
    /// reaching its repeat decision.
    /// </summary>
    private static void Call(HttpRequest request, Response response)
    {
        if (request.OnResult is null)
        {
            return;
        }
        try
        {
            request.OnResult(response);
        }
        catch (Exception e)
        {
            NetLog.Error($"[{request.api}] result handler failed: {e}");
        }
    }

    // ------------------------------------------------------------------ waiting overlay

    public static void ShowWaittingUI(HttpRequest request)
    {
        // waitParentEx takes precedence over waitName; with neither set, the request runs without
        // an overlay.
        if (request.waitParentEx is null && string.IsNullOrEmpty(request.waitName))
        {
            return;
        }
        var overlay = WaittingUI.Instance;
        if (overlay is null)
        {
            NetLog.Warning($"[{request.api}] no waiting overlay to show");
            return;
        }
        if (request.waitParentEx is { } parent)
        {
            overlay.Show(parent, request.waitDesc);
        }
        else
        {
            overlay.Show(request.waitName!, request.waitParent, request.waitDesc);
        }
    }

    public static void HideWaittingUI(HttpRequest request)
    {
        var overlay = WaittingUI.Instance;
        if (overlay is null)
        {
            return;
        }
        // Follows the same precedence as ShowWaittingUI, so a change to one needs the same change
        // in the other. The overlay entry is found by name, for waitParentEx by the object's own.
        if (request.waitParentEx is { } parent)
        {
            overlay.Hide(parent.Name);
        }
        else if (!string.IsNullOrEmpty(request.waitName))
        {
            overlay.Hide(request.waitName);
        }
    }

    private sealed class State
    {
        /// <summary>
        /// Compared ordinally, so paths that differ in letter case count as different calls.
        /// </summary>
        public readonly HashSet<string> uniqueAPIs = new(StringComparer.Ordinal);
        /// <summary>
        /// Empty means no usable address is known, which makes Send look it up again.
        /// </summary>
        public string GSAPIURL = "";
    }
}

/// <summary>The two transport error texts.</summary>
public static class HTTPHelper
{
    /// <summary>
    /// Built from the state and the exception, with its stack trace on the following lines; without
    /// an exception the text ends in "No Exception".
    /// </summary>
    public static string ToRequestErrorString(HttpResult result) =>
        string.Format(CultureInfo.InvariantCulture, "result={0}, error={1}", result.State,
            result.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception");

    public static string ToHTTPResponseErrorString(HttpResult result) =>
        string.Format(CultureInfo.InvariantCulture, "Request Successfully, but server error. Status Code: {0}-{1}, Text: {2}", result.StatusCode, result.StatusMessage, result.Text);
}
