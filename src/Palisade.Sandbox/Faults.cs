using System.Collections.Concurrent;

namespace Palisade.Sandbox;

/// <summary>What the sandbox can be told to do wrong on one API path.</summary>
public enum FaultKind
{
    /// <summary>Wait <see cref="Fault.Value"/> milliseconds before answering (past the client's timeout).</summary>
    Delay,

    /// <summary>Drop the connection without an answer.</summary>
    Abort,

    /// <summary>Answer with HTTP 500 and a short text.</summary>
    Http500,

    /// <summary>Answer 200 with a body that is not JSON.</summary>
    NotJson,

    /// <summary>Answer compressed even when the client did not ask for it.</summary>
    Compressed,

    /// <summary>Answer with the result code <see cref="Fault.Value"/>.</summary>
    Code,
}

public sealed record Fault(FaultKind Kind, int Value = 0, int Times = int.MaxValue);

/// <summary>Faults per API path, each used up after its number of times; and how often each path was hit.</summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);

    public void Set(string path, Fault fault) => faults[path] = fault;

    public void Clear(string path) => faults.TryRemove(path, out _);

    public void ClearAll() => faults.Clear();

    public int Hits(string path) => hits.GetValueOrDefault(path);

    internal void CountHit(string path) => hits.AddOrUpdate(path, 1, (_, n) => n + 1);

    /// <summary>The fault to apply to this request of <paramref name="path"/>, if any; counts it down.</summary>
    internal Fault? Take(string path)
    {
        while (faults.TryGetValue(path, out var f))
        {
            var next = f.Times == int.MaxValue ? f : f with { Times = f.Times - 1 };
            if (next.Times <= 0 ? faults.TryRemove(new KeyValuePair<string, Fault>(path, f)) : faults.TryUpdate(path, next, f))
            {
                return f;
            }
        }
        return null;
    }
}
