using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>
/// A character's animation frames re-skinned from its own folders. Each (frame, folder) pair is looked up once,
/// so a running battle builds no paths and loads nothing: the step stays free of garbage.
/// </summary>
public sealed class SkinCache
{
    private readonly Dictionary<(Sprite Frame, string Folder), Sprite?> skins = [];

    /// <summary>The sprite of the frame's name in <paramref name="folder"/> (ending in "/"); null when the frame is its own skin or has none.</summary>
    public Sprite? Skin(Sprite frame, string folder)
    {
        if (!skins.TryGetValue((frame, folder), out var skin))
        {
            var path = folder + frame.Name;
            skin = frame.Path == path ? null : World.Current.Assets.LoadSprite(path);
            skins[(frame, folder)] = skin;
        }
        return skin;
    }
}
