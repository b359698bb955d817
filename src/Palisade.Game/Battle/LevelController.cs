using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registry slot type; its behaviour arrives with its subsystem.</summary>
public partial class LevelController : Behaviour;
