using System.Numerics;

namespace Palisade.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

public enum SliderMode
{
    /// <summary>The foreground picture's fill amount follows the value.</summary>
    Fill,

    /// <summary>The foreground's length follows the value; its start edge stays put.</summary>
    Resize,
}

/// <summary>
/// A bar showing <see cref="Value"/> (0..1) through a foreground widget, with an optional thumb that rides
/// the bar's end. The foreground defaults to the child named "Foreground", the thumb to the child "Thumb".
/// </summary>
public sealed class UiSlider : Component
{
    private float value = 1f;
    private Vector2 fullSize;
    private bool prepared;

    public UiWidget? Foreground { get; set; }

    public Transform? Thumb { get; set; }

    public SliderDirection Direction { get; set; }

    /// <summary>How the foreground shows the value; a foreground that is not a picture always resizes.</summary>
    public SliderMode Mode { get; set; }

    /// <summary>Handlers run with the new value whenever it changes.</summary>
    public List<Action<float>> OnChange { get; } = [];

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == this.value)
            {
                return;
            }
            this.value = v;
            Apply();
            foreach (var handler in OnChange.ToArray())
            {
                try
                {
                    handler(v);
                }
                catch (Exception e)
                {
                    GameObject?.World?.Log.Error($"Slider change handler of '{GameObject?.Name}' failed: {e}");
                }
            }
        }
    }

    protected internal override void Awake() => Apply();

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Prepare(UiWidget fg)
    {
        if (prepared)
        {
            return;
        }
        prepared = true;
        fullSize = fg.EffectiveSize;
        if (fg is UiImage image && Mode == SliderMode.Fill)
        {
            image.FillMethod = Horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
            image.FillOrigin = Horizontal ? FillOrigin.Left : FillOrigin.Bottom;
            image.InvertFill = Reversed;
            return;
        }
        // Resizing keeps the start edge in place: move the pivot there and the object with it.
        var r = fg.LocalRect;
        var pivot = fg.Pivot;
        var newPivot = Horizontal ? pivot with { X = Reversed ? 1f : 0f } : pivot with { Y = Reversed ? 1f : 0f };
        var anchor = new Vector2(r.X + newPivot.X * r.Width, r.Y + newPivot.Y * r.Height);
        var s = fg.Transform.LocalScale;
        fg.Pivot = newPivot;
        fg.Size = fullSize;
        fg.Transform.LocalPosition += new Vector3(anchor.X * s.X, anchor.Y * s.Y, 0);
    }

    private void Apply()
    {
        if (!Awoken)
        {
            return;
        }
        // Looked up late: code may add the parts after the slider woke.
        Foreground ??= GameObject.FindByName("Foreground")?.GetComponent<UiWidget>();
        Thumb ??= GameObject.FindByName("Thumb")?.Transform;
        if (Foreground is not { } fg || !fg.Alive())
        {
            return;
        }
        Prepare(fg);
        if (fg is UiImage image && Mode == SliderMode.Fill)
        {
            image.FillAmount = value;
        }
        else
        {
            fg.Size = Horizontal ? fullSize with { X = fullSize.X * value } : fullSize with { Y = fullSize.Y * value };
        }
        if (Thumb is { } thumb && thumb.GameObject.Alive())
        {
            PlaceThumb(fg, thumb);
        }
    }

    private void PlaceThumb(UiWidget fg, Transform thumb)
    {
        // The full bar's rectangle in the foreground's space, whatever its current length.
        var pivot = fg.Pivot;
        var r = new RectF(-pivot.X * fullSize.X, -pivot.Y * fullSize.Y, fullSize.X, fullSize.Y);
        var t = Reversed ? 1f - value : value;
        var local = Horizontal
            ? new Vector2(r.X + r.Width * t, r.Center.Y)
            : new Vector2(r.Center.X, r.Y + r.Height * t);
        var world = Vector2.Transform(local, fg.Transform.LocalToWorld);
        var p = thumb.Position;
        thumb.Position = Horizontal ? p with { X = world.X } : p with { Y = world.Y };
    }
}
