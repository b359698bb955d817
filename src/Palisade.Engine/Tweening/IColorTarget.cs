namespace Palisade.Engine;

/// <summary>
/// Anything with a tint that colour and alpha tweens can drive: UI widgets, sprite renderers.
/// Implementers that are components make their tweens die with them.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
