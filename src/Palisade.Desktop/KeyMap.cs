/*
 * Translates MonoGame's physical keyboard keys into the engine's own Key values.
 * PalisadeGame.PollKeyboard walks the table on each update of an unscripted run, compares every
 * listed key with its state at the previous poll, and sends a press or release to the world's
 * input when it changed. Adding an entry is therefore enough to have a key polled. Typed
 * characters arrive separately through the window's text event, and input scripts name engine keys
 * directly, so neither goes through this table.
 */
using Palisade.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Palisade.Desktop;

/// <summary>The keyboard keys the game reacts to; all others stay with the OS.</summary>
public static class KeyMap
{
    /// <summary>
    /// Several physical keys may share one engine key: D1 and NumPad1 both give Key.D1, and either
    /// Alt gives Key.Alt. The entries spell out the full enum name because inside this class a bare
    /// Keys in an expression means this field, not the alias. A physical key listed twice would not
    /// throw, since the indexer syntax lets the later entry replace the earlier.
    /// </summary>
    public static readonly IReadOnlyDictionary<Keys, Key> Keys = new Dictionary<Keys, Key>
    {
        [Microsoft.Xna.Framework.Input.Keys.Escape] = Key.Escape,
        [Microsoft.Xna.Framework.Input.Keys.Space] = Key.Space,
        [Microsoft.Xna.Framework.Input.Keys.Enter] = Key.Enter,
        [Microsoft.Xna.Framework.Input.Keys.Back] = Key.Backspace,
        [Microsoft.Xna.Framework.Input.Keys.Delete] = Key.Delete,
        [Microsoft.Xna.Framework.Input.Keys.Left] = Key.Left,
        [Microsoft.Xna.Framework.Input.Keys.Right] = Key.Right,
        [Microsoft.Xna.Framework.Input.Keys.Home] = Key.Home,
        [Microsoft.Xna.Framework.Input.Keys.End] = Key.End,
        [Microsoft.Xna.Framework.Input.Keys.Tab] = Key.Tab,
        [Microsoft.Xna.Framework.Input.Keys.F12] = Key.F12,
        [Microsoft.Xna.Framework.Input.Keys.Up] = Key.Up,
        [Microsoft.Xna.Framework.Input.Keys.Down] = Key.Down,
        [Microsoft.Xna.Framework.Input.Keys.D1] = Key.D1,
        [Microsoft.Xna.Framework.Input.Keys.D2] = Key.D2,
        [Microsoft.Xna.Framework.Input.Keys.D3] = Key.D3,
        [Microsoft.Xna.Framework.Input.Keys.D4] = Key.D4,
        [Microsoft.Xna.Framework.Input.Keys.D5] = Key.D5,
        [Microsoft.Xna.Framework.Input.Keys.D6] = Key.D6,
        [Microsoft.Xna.Framework.Input.Keys.D7] = Key.D7,
        [Microsoft.Xna.Framework.Input.Keys.D8] = Key.D8,
        [Microsoft.Xna.Framework.Input.Keys.NumPad1] = Key.D1,
        [Microsoft.Xna.Framework.Input.Keys.NumPad2] = Key.D2,
        [Microsoft.Xna.Framework.Input.Keys.NumPad3] = Key.D3,
        [Microsoft.Xna.Framework.Input.Keys.NumPad4] = Key.D4,
        [Microsoft.Xna.Framework.Input.Keys.NumPad5] = Key.D5,
        [Microsoft.Xna.Framework.Input.Keys.NumPad6] = Key.D6,
        [Microsoft.Xna.Framework.Input.Keys.NumPad7] = Key.D7,
        [Microsoft.Xna.Framework.Input.Keys.NumPad8] = Key.D8,
        [Microsoft.Xna.Framework.Input.Keys.Q] = Key.Q,
        [Microsoft.Xna.Framework.Input.Keys.W] = Key.W,
        [Microsoft.Xna.Framework.Input.Keys.E] = Key.E,
        [Microsoft.Xna.Framework.Input.Keys.P] = Key.P,
        [Microsoft.Xna.Framework.Input.Keys.F11] = Key.F11,
        [Microsoft.Xna.Framework.Input.Keys.LeftAlt] = Key.Alt,
        [Microsoft.Xna.Framework.Input.Keys.RightAlt] = Key.Alt,
    };
}
