namespace Palisade.Engine;

/// <summary>
/// An embedded browser page over the game, used by the web checkout. Events and evaluation results arrive
/// on the main thread.
/// </summary>
public interface IWebView
{
    /// <summary>False when no browser engine could be found; callers fall back to the system browser.</summary>
    bool IsAvailable { get; }

    /// <summary>Address of the page shown now, or null before the first load.</summary>
    string? CurrentUrl { get; }

    void Load(string url);

    void GoBack();

    /// <summary>Adds a script that runs in every page loaded from now on.</summary>
    void AddScript(string js);

    /// <summary>Runs <paramref name="js"/> in the current page; the callback gets its result as text, or null.</summary>
    void Evaluate(string js, Action<string?> onResult);

    void Show();

    void Hide();

    /// <summary>A page began loading; the argument is its address.</summary>
    event Action<string>? PageStarted;

    /// <summary>A page finished loading; the argument is its address.</summary>
    event Action<string>? PageFinished;

    /// <summary>A page failed to load; the argument describes the error.</summary>
    event Action<string>? PageError;
}
