namespace Palisade.Engine;

/// <summary>
/// Makes its object clickable: the UI system's click runs <see cref="OnClick"/>'s handlers, then sends the
/// notice "OnClick" (with this button) to the object's components. The target widget shows the normal,
/// pressed or disabled colour (and sprite, when given). A disabled button still catches the press, so
/// nothing beneath it is clicked, but it does not click.
/// </summary>
public sealed class UiButton : Component
{
    private bool isEnabled = true;
    private bool pressed;

    /// <summary>The widget that shows the button's state; defaults to the object's own widget, else the first below it.</summary>
    public UiWidget? Target { get; set; }

    /// <summary>The target's colour at rest; taken from the target when not set.</summary>
    public Color? NormalColor { get; set; }

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Optional sprites for a <see cref="UiSprite"/> target.</summary>
    public string? NormalSprite { get; set; }

    public string? PressedSprite { get; set; }

    public string? DisabledSprite { get; set; }

    /// <summary>Handlers run on every click, in order.</summary>
    public List<Action<UiButton>> OnClick { get; } = [];

    /// <summary>Disabled buttons do not click and show <see cref="DisabledColor"/>.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }
            isEnabled = value;
            if (!value)
            {
                pressed = false;
            }
            ApplyState();
        }
    }

    /// <summary>Clicks now, as a release over the button does: false (and nothing runs) while disabled.</summary>
    public bool Click()
    {
        if (!isEnabled || !IsActiveAndEnabled)
        {
            return false;
        }
        foreach (var handler in OnClick.ToArray())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                World.Log.Error($"Click handler of '{Name}' failed: {e}");
            }
        }
        if (GameObject.Alive())
        {
            GameObject.SendMessage("OnClick", this);
        }
        return true;
    }

    protected internal override void Awake()
    {
        Target ??= FindTarget();
        if (Target is not null)
        {
            NormalColor ??= Target.Color;
            if (Target is UiSprite s)
            {
                NormalSprite ??= s.SpritePath;
            }
        }
        ApplyState();
    }

    protected internal override void OnDisable() => pressed = false;

    private UiWidget? FindTarget() =>
        GameObject.GetComponent<UiWidget>() ?? GameObject.GetComponentInChildren<UiWidget>(includeInactive: true);

    /// <summary>Press notice from the UI system.</summary>
    private void OnPress(bool isPressed)
    {
        pressed = isPressed && isEnabled;
        ApplyState();
    }

    private void ApplyState()
    {
        if (!Awoken)
        {
            return;
        }
        Target ??= FindTarget();
        if (Target is null || !Target.Alive())
        {
            return;
        }
        var (color, sprite) = !isEnabled ? (DisabledColor, DisabledSprite)
            : pressed ? (PressedColor, PressedSprite)
            : (NormalColor ?? Target.Color, NormalSprite);
        Target.Color = color;
        if (sprite is not null && Target is UiSprite s)
        {
            s.SpritePath = sprite;
        }
    }
}
