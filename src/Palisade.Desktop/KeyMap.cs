using Palisade.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Palisade.Desktop;

/// <summary>The keyboard keys the game reacts to; all others stay with the OS.</summary>
public static class KeyMap
{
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
    };
}
