using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registry slot type; its behaviour arrives with the battle.</summary>
public partial class BackgroundController : Behaviour
{
    /// <summary>Camera of the battle background.</summary>
    public Camera? camera;
}
