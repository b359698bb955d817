namespace Palisade.Engine;

/// <summary>A group of widgets drawn together at one depth. (Being written.)</summary>
public sealed class UiPanel : Component
{
    public int Depth { get; set; }

    /// <summary>Emits this panel's widgets for one camera; the render system calls it in depth order.</summary>
    public void Render(RenderContext ctx) { _ = ctx; }
}
