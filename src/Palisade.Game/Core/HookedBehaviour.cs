using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// The base of the game's class families (units, enemies, skills, scene UIs, dialogs). The family's base class
/// seals the engine's steps, does its own part of each and then calls the hook, so a subclass adds to a step
/// without being able to lose the base's part of it.
/// </summary>
public abstract class HookedBehaviour : Behaviour
{
    /// <summary>At creation, once the base has found its parts.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Before the first step, once the base has its numbers.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Each step, after the base's own update.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Each step, after every update.</summary>
    protected virtual void OnAfterFrame() { }
}
