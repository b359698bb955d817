using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Battle;

// States, clips and the frames of the unit's look.
public partial class UnitController
{
    public virtual void Idle()
    {
        if (action.Dead)
        {
            return;
        }
        SetStatus("Idle");
        PlayStateClip("Idle");
    }

    /// <summary>Clears the four state flags and sets the one named "Idle", "Shoot", "Reload" or "Dead".</summary>
    public void SetStatus(string actionType)
    {
        action.Idle = actionType == "Idle";
        action.Shoot = actionType == "Shoot";
        action.Reload = actionType == "Reload";
        action.Dead = actionType == "Dead";
    }


    /// <summary>This unit's folders: Idle, Shoot, Reload, Dead of the normal look, then of the upgraded one.</summary>
    private string[] StateFolders()
    {
        if (stateFolders is null)
        {
            var root = "Textures/Characters/Units/Unit_" + unitID + "/";
            stateFolders = [.. new[] { "Normal/", "Upgrade/" }.SelectMany(look => new[] { "Idle/", "Shoot/", "Reload/", "Dead/" }.Select(state => root + look + state))];
        }
        return stateFolders;
    }

    /// <summary>The current frame comes from this unit's own folder of its look and state; lower units draw in front.</summary>
    private void SetSprite()
    {
        if (spriteRenderer is null)
        {
            return;
        }
        spriteRenderer.SortingOrder = status.IsActive ? -1000 - (int)Transform.LocalPosition.Y : 1000;
        if (spriteRenderer.Sprite is not { } current || current == skinnedFrame)
        {
            return;
        }
        var state = action.Idle ? 0 : action.Shoot ? 1 : action.Reload ? 2 : action.Dead ? 3 : -1;
        // A frame without a skin of its own keeps the animation's frame.
        if (state >= 0 && skins.Skin(current, StateFolders()[(status.IsUpgraded ? 4 : 0) + state]) is { } skin)
        {
            spriteRenderer.Sprite = skin;
        }
        skinnedFrame = spriteRenderer.Sprite;
    }

    private Vector3 ArrowPosition() => Transform.Position - new Vector3(0, tutorialArrowDrop, 0);
}
