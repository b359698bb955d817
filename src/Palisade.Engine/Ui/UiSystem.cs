namespace Palisade.Engine;

/// <summary>Delivers presses and clicks to UI widgets. (Being written.)</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    internal void Step() { _ = world; }
}
