using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registry slot type; its behaviour arrives with the player stats.</summary>
public partial class StatsController : Behaviour
{
    public int Gem { get; set; }

    public int Star { get; set; }
}
