namespace Palisade.Engine;

/// <summary>The system clipboard, for the few places a developer copies text out of the game.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps the text in memory: a world without a window (tests, headless runs) still has a clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
