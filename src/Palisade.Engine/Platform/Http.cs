using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Palisade.Engine;

public enum HttpVerb
{
    Get,
    Post,
}

public enum FormEncoding
{
    /// <summary>URL-encoded, switching to multipart when any value is longer than 256 characters.</summary>
    Auto,
    UrlEncoded,
    Multipart,
}

public enum HttpResultState
{
    /// <summary>The server answered with 2xx or 304.</summary>
    Success,

    /// <summary>The server answered with another status; <see cref="HttpResult.Text"/> holds its body.</summary>
    HttpError,

    /// <summary>No answer: bad address, refused or dropped connection, unreadable reply.</summary>
    NetworkError,

    Timeout,

    Cancelled,
}

/// <summary>One request. Pairs keep their order; values are sent as given (the service does the encoding).</summary>
public sealed record HttpRequestData
{
    public const double DefaultTimeout = 30;

    /// <summary>Values longer than this make an <see cref="FormEncoding.Auto"/> form multipart.</summary>
    public const int MultipartThreshold = 256;

    public HttpVerb Method { get; init; } = HttpVerb.Get;

    /// <summary>Absolute http(s) address; it may already carry a query, which <see cref="Query"/> extends.</summary>
    public string Url { get; init; } = "";

    /// <summary>Appended to the address URL-encoded, in order.</summary>
    public IReadOnlyList<(string Key, string Value)> Query { get; init; } = [];

    public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = [];

    /// <summary>POST form fields, in order.</summary>
    public IReadOnlyList<(string Key, string Value)> Form { get; init; } = [];

    public FormEncoding FormEncoding { get; init; } = FormEncoding.Auto;

    /// <summary>Binary parts of a POST form (name, bytes); any makes the form multipart.</summary>
    public IReadOnlyList<(string Name, byte[] Data)> Files { get; init; } = [];

    /// <summary>POST body sent as is; takes the place of <see cref="Form"/>.</summary>
    public byte[]? RawBody { get; init; }

    /// <summary>Content type of <see cref="RawBody"/>; "application/octet-stream" when not given.</summary>
    public string? ContentType { get; init; }

    /// <summary>Whole-request limit in seconds; zero or less waits for ever.</summary>
    public double Timeout { get; init; } = DefaultTimeout;

    public static HttpRequestData Get(string url, params (string Key, string Value)[] query) =>
        new() { Method = HttpVerb.Get, Url = url, Query = query };

    public static HttpRequestData PostForm(string url, IReadOnlyList<(string Key, string Value)> form, FormEncoding encoding = FormEncoding.Auto) =>
        new() { Method = HttpVerb.Post, Url = url, Form = form, FormEncoding = encoding };

    public static HttpRequestData PostRaw(string url, byte[] body, string contentType) =>
        new() { Method = HttpVerb.Post, Url = url, RawBody = body, ContentType = contentType };

    public static HttpRequestData PostJson(string url, string json) =>
        PostRaw(url, Encoding.UTF8.GetBytes(json), "application/json");

    /// <summary>The address with <see cref="Query"/> appended.</summary>
    public string FullUrl()
    {
        if (Query.Count == 0)
        {
            return Url;
        }
        // The query goes before a fragment, which never reaches the server anyway.
        var hash = Url.IndexOf('#', StringComparison.Ordinal);
        var address = hash < 0 ? Url : Url[..hash];
        var sb = new StringBuilder(address);
        var hasQuery = address.Contains('?', StringComparison.Ordinal);
        foreach (var (k, v) in Query)
        {
            sb.Append(hasQuery ? '&' : '?');
            hasQuery = true;
            sb.Append(Uri.EscapeDataString(k ?? "")).Append('=').Append(Uri.EscapeDataString(v ?? ""));
        }
        return hash < 0 ? sb.ToString() : sb.Append(Url[hash..]).ToString();
    }
}

/// <summary>How a request ended. Text is the body read as UTF-8 (also for error statuses).</summary>
public sealed record HttpResult(
    HttpResultState State,
    int StatusCode,
    string StatusMessage,
    string Text,
    byte[] Bytes,
    string Error,
    Exception? Exception = null)
{
    public bool IsSuccess => State == HttpResultState.Success;

    internal static HttpResult Failed(HttpResultState state, string error, Exception? e = null) => new(state, 0, "", "", [], error, e);
}

/// <summary>
/// The game's HTTP client: one shared connection pool, transfers on pool threads, and every completion
/// delivered on the main thread through the world's queue (at the start of the next step). One request per
/// API path in flight is the caller's rule, not this class's.
/// </summary>
public sealed class HttpService
{
    // One pool for the whole process, as HttpClient is meant to be used; time-outs are per request.
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly Action<Action> post;
    private readonly Log log;
    private readonly HttpClient? ownClient;
    private CancellationTokenSource cancelAll = new();
    private int inFlight;

    public HttpService(World world) : this(world.Log, world.Post) { }

    /// <param name="log">Where failures are written.</param>
    /// <param name="post">Queues a callback for the main thread.</param>
    /// <param name="client">A client of one's own; the shared one when null.</param>
    public HttpService(Log log, Action<Action> post, HttpClient? client = null)
    {
        this.log = log;
        this.post = post;
        ownClient = client;
    }

    /// <summary>Requests sent whose callback has not been queued yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Starts <paramref name="request"/>; <paramref name="onComplete"/> runs exactly once, on the main thread,
    /// whatever happens (bad input included). Never throws for a bad request.
    /// </summary>
    public void Send(HttpRequestData request, Action<HttpResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        HttpRequestMessage message;
        try
        {
            message = Build(request);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or UriFormatException)
        {
            log.Warning($"HTTP request not sent: {e.Message}");
            var failed = HttpResult.Failed(HttpResultState.NetworkError, e.Message, e);
            post(() => onComplete(failed));
            return;
        }
        Interlocked.Increment(ref inFlight);
        var token = cancelAll.Token;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                result = await Transfer(message, request.Timeout, token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller still hears back exactly once.
                result = HttpResult.Failed(HttpResultState.NetworkError, e.Message, e);
            }
            message.Dispose();
            Interlocked.Decrement(ref inFlight);
            post(() => onComplete(result));
        }, CancellationToken.None);
    }

    /// <summary>Ends every request in flight; each still calls back, with <see cref="HttpResultState.Cancelled"/>.</summary>
    public void CancelAll()
    {
        var old = Interlocked.Exchange(ref cancelAll, new CancellationTokenSource());
        old.Cancel();
        old.Dispose();
    }

    private HttpRequestMessage Build(HttpRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrWhiteSpace(request.Url))
        {
            throw new ArgumentException("the address is empty");
        }
        var full = request.FullUrl();
        if (!Uri.TryCreate(full, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Only the part before the query: its values may be order numbers or signatures.
            throw new ArgumentException($"'{request.Url.Split('?')[0]}' is not an absolute http(s) address");
        }
        var message = new HttpRequestMessage(request.Method == HttpVerb.Post ? HttpMethod.Post : HttpMethod.Get, uri);
        if (request.Method == HttpVerb.Post)
        {
            message.Content = BuildContent(request);
        }
        else if (request.Form.Count > 0 || request.RawBody is not null)
        {
            log.Warning($"HTTP GET to {uri.Host}{uri.AbsolutePath} carries a form or body; it is not sent");
        }
        foreach (var (name, value) in request.Headers)
        {
            if (string.IsNullOrEmpty(name))
            {
                log.Warning("HTTP header with an empty name left out");
                continue;
            }
            if (message.Headers.TryAddWithoutValidation(name, value ?? ""))
            {
                continue;
            }
            // Content-Type and friends belong to the body.
            if (message.Content is null)
            {
                log.Warning($"HTTP header '{name}' needs a body; left out");
            }
            else
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value ?? "");
            }
        }
        return message;
    }

    private HttpContent BuildContent(HttpRequestData request)
    {
        if (request.RawBody is not null)
        {
            if (request.Form.Count > 0)
            {
                log.Warning("HTTP POST has both a raw body and form fields; the form is left out");
            }
            var raw = new ByteArrayContent(request.RawBody);
            raw.Headers.TryAddWithoutValidation("Content-Type", string.IsNullOrWhiteSpace(request.ContentType) ? "application/octet-stream" : request.ContentType);
            return raw;
        }
        var fields = new List<(string Key, string Value)>(request.Form.Count);
        foreach (var (k, v) in request.Form)
        {
            if (string.IsNullOrEmpty(k))
            {
                log.Warning("HTTP form field with an empty name left out");
                continue;
            }
            fields.Add((k, v ?? ""));
        }
        var multipart = request.FormEncoding == FormEncoding.Multipart || request.Files.Count > 0 ||
            (request.FormEncoding == FormEncoding.Auto && fields.Exists(f => f.Value.Length > HttpRequestData.MultipartThreshold));
        if (!multipart)
        {
            return new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        }
        var content = new MultipartFormDataContent();
        foreach (var (k, v) in fields)
        {
            var part = new StringContent(v, Encoding.UTF8);
            part.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
            content.Add(part, k);
        }
        foreach (var (name, data) in request.Files)
        {
            var part = new ByteArrayContent(data ?? []);
            part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            content.Add(part, name, name);
        }
        return content;
    }

    private async Task<HttpResult> Transfer(HttpRequestMessage message, double timeoutSeconds, CancellationToken cancelled)
    {
        using var timer = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancelled, timer.Token);
        if (timeoutSeconds > 0 && !double.IsInfinity(timeoutSeconds))
        {
            timer.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }
        try
        {
            // The shared pool is made on the first request: a run that never goes online keeps the HTTP stack out of memory.
            using var response = await (ownClient ?? SharedClient.Value).SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            var text = Encoding.UTF8.GetString(bytes);
            var code = (int)response.StatusCode;
            var ok = response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.NotModified;
            return new HttpResult(
                ok ? HttpResultState.Success : HttpResultState.HttpError,
                code,
                response.ReasonPhrase ?? "",
                text,
                bytes,
                ok ? "" : $"HTTP {code} {response.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException e) when (cancelled.IsCancellationRequested)
        {
            return HttpResult.Failed(HttpResultState.Cancelled, "The request was cancelled", e);
        }
        catch (OperationCanceledException e) when (timer.IsCancellationRequested)
        {
            return HttpResult.Failed(HttpResultState.Timeout, $"The request timed out after {timeoutSeconds:0.###} s", e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return HttpResult.Failed(HttpResultState.NetworkError, e.Message, e);
        }
    }
}
