using Palisade.Engine;

namespace Palisade.Game.Ui;

/// <summary>A sign on the scrolling map: shown only while all of it is on the screen, so no edge cuts it in half.</summary>
public sealed class MapSign : Behaviour
{
    /// <summary>Half the sign's width, in design pixels.</summary>
    public float HalfWidth { get; init; } = 75;

    /// <summary>True while the sign shows.</summary>
    public bool IsShowing => GameObject.GetComponent<UiPanel>() is not { } panel || panel.Alpha > 0;

    protected override void LateUpdate()
    {
        if (GameObject.GetComponent<UiPanel>() is not { } panel)
        {
            return;
        }
        var scale = GameObject.Transform.LossyScale.X;
        var half = Camera.DesignWidth / 2f * 0.01f;
        var inside = MathF.Abs(GameObject.Transform.Position.X) + HalfWidth * scale <= half + 1e-4f;
        panel.Alpha = inside ? 1 : 0;
    }
}
