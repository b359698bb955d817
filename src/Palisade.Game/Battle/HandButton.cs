using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// A battle button that takes a unit or a skill in the hand: with a press it follows the finger; with a click or
/// the button's key it follows the pointer without a press until it is placed or put back.
/// </summary>
public abstract class HandButton : Behaviour
{
    /// <summary>Something taken from this button is in the hand.</summary>
    public bool isSelected;

    /// <summary>It was taken by a click or a key and follows the pointer without a press.</summary>
    public bool isClickSelected;

    public GameObject? selectedFrame;

    /// <summary>What is in the hand: the unit or the skill.</summary>
    protected abstract GameObject? Held { get; set; }

    /// <summary>Takes a new one in the hand when the button may give one now; false when it may not.</summary>
    protected abstract bool Take();

    /// <summary>A key may take one now (a press may still).</summary>
    protected virtual bool KeyMayTake => true;

    /// <summary>What else goes when the hand empties (the position markers).</summary>
    protected abstract void OnPutBack();

    /// <summary>The button's key: the same as a click on it. Pressed again while it is in the hand, it puts it back.</summary>
    public bool SelectByKey()
    {
        if (isClickSelected)
        {
            Cancel();
            return true;
        }
        if (isSelected || !KeyMayTake || !Take())
        {
            return false;
        }
        KeepInHand();
        return true;
    }

    /// <summary>Puts what is in the hand back: nothing is paid or used.</summary>
    public void Cancel()
    {
        if (!isSelected && !isClickSelected)
        {
            return;
        }
        if (Held.Alive())
        {
            GameObject.Destroy(Held);
        }
        Held = null;
        EmptyHand();
        OnPutBack();
    }

    /// <summary>Puts it back when it is gone, a dialog came up or the battle ended; true when it did.</summary>
    protected bool PutBackIfInterrupted()
    {
        if (Held.Alive() && DialogLayer.Showing.Count == 0 && !Master.isLevelComplete)
        {
            return false;
        }
        Cancel();
        return true;
    }

    /// <summary>A click on the button, not a drag: it stays in the hand until the next click.</summary>
    protected void KeepInHand()
    {
        isClickSelected = true;
        selectedFrame?.SetActive(true);
    }

    protected void EmptyHand()
    {
        isSelected = false;
        isClickSelected = false;
        selectedFrame?.SetActive(false);
    }
}
