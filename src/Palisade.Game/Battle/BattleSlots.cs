/*
 * Gives Master typed access to the battle's controllers through extension properties. Gameplay and
 * Background store nothing here: they cast the general views Master holds. Lane and Level are kept
 * in a Registry obtained through WorldLocal.
 */
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>The registry slots of the battle controllers, read as <c>Master.Gameplay</c> and so on.</summary>
public static class BattleSlots
{
    private sealed class Registry
    {
        public LaneController? Lane;
        public LevelController? Level;
    }

    private static readonly WorldLocal<Registry> Current = new(() => new Registry());

    extension(Master)
    {
        // The cast yields null when the view is of another type, so callers must handle null even
        // with a view set.
        public static GameplayController? Gameplay { get => Master.BattleView as GameplayController; set => Master.BattleView = value; }
        public static BackgroundController? Background { get => Master.BackgroundView as BackgroundController; set => Master.BackgroundView = value; }
        public static LaneController? Lane { get => Current.Value.Lane.OrNull(); set => Current.Value.Lane = value; }
        public static LevelController? Level { get => Current.Value.Level.OrNull(); set => Current.Value.Level = value; }
    }
}
