namespace Palisade.Engine;

/// <summary>The outcome of a script run in a page: code "0" is success; <see cref="Data"/> is its value as text or the error.</summary>
public readonly record struct WebScriptResult(string Code, string? Data)
{
    public const string Success = "0";

    public bool Ok => Code == Success;
}

/// <summary>
/// An embedded browser page over the game, used by the web checkout. Events and script results arrive on the
/// main thread. Disposing closes the page and removes what it kept (profile, cache).
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>Address of the page shown now, or null before the first load.</summary>
    string? CurrentUrl { get; }

    void Load(string url);

    void GoBack();

    void Stop();

    void ClearCache();

    /// <summary>Adds a script to the current page (it may define functions for later calls).</summary>
    void AddScript(string js, Action<WebScriptResult> done);

    /// <summary>Runs <paramref name="js"/> in the current page.</summary>
    void Evaluate(string js, Action<WebScriptResult> done);

    void Show();

    void Hide();

    /// <summary>A page began loading; the argument is its address.</summary>
    event Action<string>? PageStarted;

    /// <summary>A page finished loading: HTTP status and address.</summary>
    event Action<int, string>? PageFinished;

    /// <summary>A page failed to load; the argument describes the error.</summary>
    event Action<string>? PageError;

    /// <summary>The view itself wants to close (its window was closed); it closes.</summary>
    event Action? CloseRequested;
}

/// <summary>Makes embedded web views; each one is fresh (no cookies or cache from an earlier one).</summary>
public interface IWebViewFactory
{
    /// <summary>False when no browser engine could be found; callers fall back to the system browser.</summary>
    bool IsAvailable { get; }

    /// <summary>A new view, or null (logged) when none could be started.</summary>
    IWebView? Create(World world);
}
