using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Desktop;

public enum ScriptAction
{
    Down,
    Up,
    Move,
    Key,
    Text,
}

/// <summary>
/// One scripted action. <see cref="Position"/> is in design pixels with the origin top-left, as the
/// script and the screenshot have it; the host flips it for the engine.
/// </summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Position, Key Key, int Line, string Text = "");

/// <summary>A malformed script line, with the file and line it came from.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Parses "FRAME down|up|move X Y", "FRAME key NAME" and "FRAME text CHARACTERS" lines; '#' starts a comment. Events stay in
/// frame order, and in file order within a frame, so a down and an up on one frame are both seen.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] events;
    private int next;

    private InputScript(ScriptEvent[] events) => this.events = events;

    public IReadOnlyList<ScriptEvent> Events => events;

    public static InputScript Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Input script '{file}' cannot be read: {e.Message}");
        }
        return Parse(text, file);
    }

    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            list.Add(ParseLine(parts, source, i + 1));
        }
        // Stable: same-frame events keep their file order.
        return new InputScript([.. list.OrderBy(e => e.Frame)]);
    }

    private static ScriptEvent ParseLine(string[] parts, string source, int line)
    {
        InputScriptException Bad(string why) => new($"{source}:{line}: {why} (expected 'FRAME down|up|move X Y', 'FRAME key NAME' or 'FRAME text CHARACTERS')");

        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            throw Bad($"frame '{parts[0]}' is not a whole number of at least 0");
        }
        if (parts.Length < 2)
        {
            throw Bad("missing action");
        }
        var verb = parts[1].ToLowerInvariant();
        if (verb == "key")
        {
            if (parts.Length != 3)
            {
                throw Bad("'key' takes one key name");
            }
            if (!char.IsLetter(parts[2][0]) || !Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None)
            {
                throw Bad($"unknown key '{parts[2]}'; known keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");
            }
            return new ScriptEvent(frame, ScriptAction.Key, default, key, line);
        }
        if (verb == "text")
        {
            // Typed into the focused field, one character after another (no spaces: they split the line).
            if (parts.Length != 3)
            {
                throw Bad("'text' takes one word of characters");
            }
            return new ScriptEvent(frame, ScriptAction.Text, default, Key.None, line, parts[2]);
        }
        var action = verb switch
        {
            "down" => ScriptAction.Down,
            "up" => ScriptAction.Up,
            "move" => ScriptAction.Move,
            _ => throw Bad($"unknown action '{parts[1]}'"),
        };
        if (parts.Length != 4)
        {
            throw Bad($"'{verb}' takes X and Y");
        }
        var x = Coordinate(parts[2], Camera.DesignWidth, "X", Bad);
        var y = Coordinate(parts[3], Camera.DesignHeight, "Y", Bad);
        return new ScriptEvent(frame, action, new Vector2(x, y), Key.None, line);
    }

    private static float Coordinate(string text, float max, string axis, Func<string, InputScriptException> bad)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw bad($"{axis} '{text}' is not a number");
        }
        if (v < 0 || v > max)
        {
            throw bad($"{axis} {text} is outside 0..{max}");
        }
        return v;
    }

    /// <summary>Events due at <paramref name="frame"/>; earlier ones not yet taken come too, so none is lost.</summary>
    public List<ScriptEvent> TakeDue(int frame)
    {
        var due = new List<ScriptEvent>();
        while (next < events.Length && events[next].Frame <= frame)
        {
            due.Add(events[next++]);
        }
        return due;
    }

    /// <summary>Last frame with an action, or -1 for an empty script.</summary>
    public int LastFrame => events.Length == 0 ? -1 : events[^1].Frame;

    /// <summary>Feeds one event into the world's input, flipping Y to the engine's bottom-left origin.</summary>
    public static void Apply(ScriptEvent e, InputState input)
    {
        var screen = new Vector2(e.Position.X, Camera.DesignHeight - e.Position.Y);
        switch (e.Action)
        {
            case ScriptAction.Down:
                input.PointerPressed(screen);
                break;
            case ScriptAction.Up:
                input.PointerReleased(screen);
                break;
            case ScriptAction.Move:
                input.PointerMoved(screen);
                break;
            case ScriptAction.Key:
                // A tap: pressed and released before the next sample, so it reads as pressed this step.
                input.KeyPressed(e.Key);
                input.KeyReleased(e.Key);
                break;
            case ScriptAction.Text:
                foreach (var c in e.Text)
                {
                    input.TextTyped(c);
                }
                break;
        }
    }
}
