using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>
/// What a mouse and keyboard add to the battle's buttons: the keys that choose them and the one unit or skill a
/// click may hold in the hand at a time.
/// </summary>
public static class ClickSelection
{
    public static readonly Key[] unitKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8];
    public static readonly Key[] skillKeys = [Key.Q, Key.W, Key.E];

    /// <summary>The label of the n-th (0-based) unit button's key; empty past the last key.</summary>
    public static string UnitKeyName(int index) => index >= 0 && index < unitKeys.Length ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    public static string SkillKeyName(int index) => index >= 0 && index < skillKeys.Length ? skillKeys[index].ToString() : "";

    /// <summary>Place of a button among its parent's buttons of the same kind, in row order.</summary>
    public static int IndexAmongSiblings<T>(T button) where T : Behaviour
    {
        if (button.Transform.Parent is not { } parent)
        {
            return 0;
        }
        var index = 0;
        foreach (var child in parent.Children)
        {
            if (child == button.Transform)
            {
                return index;
            }
            if (child.GameObject.Alive() && child.GameObject.GetComponent<T>() is not null)
            {
                index++;
            }
        }
        return index;
    }

    /// <summary>True while a unit or skill taken by a click or key follows the pointer.</summary>
    public static bool IsHolding => World.Current.FindComponents<HandButton>().Any(b => b.Alive() && b.isClickSelected);

    /// <summary>Puts back whatever a click holds; true when something was held.</summary>
    public static bool CancelAll()
    {
        var any = false;
        foreach (var button in World.Current.FindComponents<HandButton>())
        {
            if (button.Alive() && button.isClickSelected)
            {
                button.Cancel();
                any = true;
            }
        }
        return any;
    }

    /// <summary>The buttons in row order, as the keys count them.</summary>
    public static List<T> InRowOrder<T>() where T : Behaviour =>
        [.. World.Current.FindComponents<T>().Where(b => b.Alive()).OrderBy(IndexAmongSiblings)];
}
