using System.Numerics;

namespace Palisade.Engine;

public enum InputValidation
{
    None,

    /// <summary>Digits, and a minus sign in front.</summary>
    Integer,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters and single spaces between words; each word starts upper-case.</summary>
    Name,

    /// <summary>ASCII letters (lower-cased), digits, one "@", and ". _ -".</summary>
    Email,
}

/// <summary>
/// A one-field text editor. A press on the field focuses it (a press anywhere else blurs it); while focused it
/// takes the text typed since the last step and the keys Backspace, Delete, Left, Right, Home, End and Enter,
/// and draws a caret. Every accepted character and every deletion runs <see cref="OnChange"/> once;
/// setting <see cref="Value"/> from inside an OnChange handler does not run it again. Enter runs
/// <see cref="OnSubmit"/> and blurs. The text shows through <see cref="Label"/> (the first label below the
/// field by default); with no text and no focus the label shows <see cref="Placeholder"/>.
/// </summary>
public sealed class UiInput : UiWidget
{
    private string value = "";
    private int caret;
    private bool notifying;
    private Color textColor = Color.White;

    public UiLabel? Label { get; set; }

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }
            if (v == this.value)
            {
                return;
            }
            var atEnd = caret >= this.value.Length;
            this.value = v;
            caret = atEnd ? v.Length : Math.Min(caret, v.Length);
            Changed();
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputValidation Validation { get; set; }

    /// <summary>
    /// Replaces <see cref="Validation"/> when set: given the current text, the insert position and the typed
    /// character, returns the character to insert, or '\0' to refuse it.
    /// </summary>
    public Func<string, int, char, char>? OnValidate { get; set; }

    /// <summary>Handlers run with the new text after every edit.</summary>
    public List<Action<string>> OnChange { get; } = [];

    /// <summary>Handlers run with the text when Enter is pressed.</summary>
    public List<Action<string>> OnSubmit { get; } = [];

    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Shows every character as '*'.</summary>
    public bool IsPassword { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Insert position, 0..length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public void Focus()
    {
        if (GameObject.World is { } w)
        {
            w.Ui.Select(GameObject);
        }
    }

    public void Blur()
    {
        if (IsFocused && GameObject.World is { } w && w.Ui.Selected == GameObject)
        {
            w.Ui.Select(null);
        }
        SetFocused(false);
    }

    /// <summary>Types <paramref name="text"/> at the caret, character by character, through validation and the limit.</summary>
    public void Insert(string text)
    {
        foreach (var raw in text)
        {
            if (char.IsControl(raw))
            {
                continue;
            }
            if (CharacterLimit > 0 && value.Length >= CharacterLimit)
            {
                break;
            }
            var c = OnValidate is { } hook ? hook(value, caret, raw) : Validate(value, caret, raw);
            if (c == '\0')
            {
                continue;
            }
            value = value.Insert(caret, c.ToString());
            caret++;
            Changed();
        }
    }

    private char Validate(string text, int pos, char c) => Validation switch
    {
        InputValidation.Integer => char.IsAsciiDigit(c) ? c : c == '-' && pos == 0 && !text.Contains('-') ? c : '\0',
        InputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        InputValidation.Name => ValidateName(text, pos, c),
        InputValidation.Email => char.IsAsciiLetter(c) ? char.ToLowerInvariant(c)
            : char.IsAsciiDigit(c) || c is '.' or '_' or '-' ? c
            : c == '@' && !text.Contains('@') ? c
            : '\0',
        _ => c,
    };

    private static char ValidateName(string text, int pos, char c)
    {
        var prev = pos > 0 ? text[pos - 1] : ' ';
        if (char.IsLetter(c))
        {
            return prev == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
        }
        // A space only between letters: never first, never doubled.
        var doubled = pos < text.Length && text[pos] == ' ';
        return c == ' ' && pos > 0 && prev != ' ' && !doubled ? c : '\0';
    }

    // ---------------------------------------------------------------- life

    protected internal override void Awake()
    {
        Label ??= GameObject.GetComponentInChildren<UiLabel>(includeInactive: true);
        if (Label is not null)
        {
            textColor = Label.Color;
            if (Depth <= Label.Depth)
            {
                // The caret draws over the text.
                Depth = Label.Depth + 1;
            }
            if (Size == Vector2.Zero)
            {
                Size = Label.Size;
                Pivot = Label.Pivot;
            }
        }
        ShowText();
    }

    protected internal override void OnDisable() => Blur();

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }
        var input = World.Input;
        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }
        foreach (var key in input.KeysPressed)
        {
            if (!IsFocused)
            {
                break;
            }
            switch (key)
            {
                case Key.Backspace when caret > 0:
                    value = value.Remove(caret - 1, 1);
                    caret--;
                    Changed();
                    break;
                case Key.Delete when caret < value.Length:
                    value = value.Remove(caret, 1);
                    Changed();
                    break;
                case Key.Left:
                    CaretPosition = caret - 1;
                    break;
                case Key.Right:
                    CaretPosition = caret + 1;
                    break;
                case Key.Home:
                    caret = 0;
                    break;
                case Key.End:
                    caret = value.Length;
                    break;
                case Key.Enter:
                    Submit();
                    break;
            }
        }
    }

    /// <summary>Selection notice from the UI system: a press on this field, or elsewhere.</summary>
    private void OnSelect(bool selected) => SetFocused(selected);

    private void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        if (focused)
        {
            caret = value.Length;
        }
        ShowText();
    }

    private void Submit()
    {
        foreach (var handler in OnSubmit.ToArray())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                World.Log.Error($"Submit handler of '{Name}' failed: {e}");
            }
        }
        Blur();
    }

    private void Changed()
    {
        ShowText();
        if (notifying)
        {
            return;
        }
        notifying = true;
        try
        {
            foreach (var handler in OnChange.ToArray())
            {
                try
                {
                    handler(value);
                }
                catch (Exception e)
                {
                    GameObject?.World?.Log.Error($"Change handler of '{GameObject?.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            notifying = false;
        }
        caret = Math.Clamp(caret, 0, value.Length);
        ShowText();
    }

    private string Shown => IsPassword ? new string('*', value.Length) : value;

    private void ShowText()
    {
        if (Label is null)
        {
            return;
        }
        var placeholder = value.Length == 0 && !IsFocused;
        Label.Text = placeholder ? Placeholder : Shown;
        Label.Color = placeholder ? PlaceholderColor : textColor;
    }

    private protected override void Emit(LocalPainter p)
    {
        if (!IsFocused || Label is not { } label || !label.IsActiveAndEnabled)
        {
            return;
        }
        var (bottom, height) = label.CaretAt(p.Ctx.Measurer, caret);
        var m = label.Transform.LocalToWorld;
        var world0 = Vector2.Transform(bottom, m);
        var world1 = Vector2.Transform(bottom + new Vector2(2f, height), m);
        var a = p.Ctx.ToDraw(world0);
        var b = p.Ctx.ToDraw(world1);
        var caretColor = CaretColor.WithAlpha(CaretColor.A * p.Ctx.Alpha);
        p.Ctx.List.AddQuad(null, new(a.X, b.Y), new(b.X, b.Y), new(b.X, a.Y), a, new RectF(0, 0, 1, 1), caretColor, p.Ctx.Clip);
    }
}
