using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registry slot type; its behaviour arrives with the battle.</summary>
public partial class GameplayController : Behaviour
{
    /// <summary>Camera of the battle field.</summary>
    public Camera? camera;
}
