/*
 * Supplies the shared building blocks for dialogs and panels. DialogShell makes the root that
 * callers add their content to, Label makes outlined text, and the two button makers join a
 * sprite, a touch shape and a UiButton on one object. Everything is ordered by depth: the title
 * plate and its text use 5 and 6, so content meant to stay under the title has to use less.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Ui;

namespace Palisade.Game.Content;

/// <summary>
/// The pieces every screen is built from: outlined labels, the wooden dialog shell, the round and the wide
/// buttons. Sizes are design pixels under a 0.01-scaled root.
/// </summary>
internal static class UiKit
{
    public static readonly Color Cream = new(1f, 0.95f, 0.82f);
    public static readonly Color Gold = new(1f, 0.86f, 0.30f);
    public static readonly Color DarkWood = new(0.22f, 0.12f, 0.05f);

    /// <summary>A dialog root with its controller, a wooden panel and an optional title plate.</summary>
    public static GameObject DialogShell(string name, DialogController controller, Vector2 size, string? title, float panelY = 0)
    {
        var root = new GameObject(name).With(new UiPanel { Depth = UIController.FrontDialogDepth }, controller)
            .Child(new GameObject("Panel").At(0, panelY).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = size }));
        if (title is not null)
        {
            // Places the title across the panel's top edge. For a panel 420 high with panelY 0 the
            // centre is at 204, so the 90 high plate spans 159 to 249 around the edge at 210.
            // Content near the top has to leave that room.
            root.Child(new GameObject("Title").At(0, size.Y / 2 + panelY - 6).Child(
                new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Dialog/title_plate", Size = new Vector2(320, 90), Depth = 5 }),
                Label("Label", title, 40, Cream, 6).At(0, 2)));
        }
        return root;
    }


    /// <summary>
    /// The label has no size set here; callers that need a box set it on the UiLabel afterwards.
    /// The default depth of 1 equals that of the button faces, so text on a face needs a higher
    /// one.
    /// </summary>
    public static GameObject Label(string name, string text, float size, Color color, int depth = 1) =>
        new GameObject(name).With(new UiLabel
        {
            Text = text,
            Font = "main-bold",
            FontSize = size,
            Color = color,
            Effect = LabelEffect.Outline,
            EffectColor = DarkWood,
            EffectDistance = new Vector2(2, 2),
            Depth = depth,
        });

    public static GameObject RoundButton(string name, float x, float y, string color, string glyph, float size, Action<GameObject> onClick)
    {
        // The face is both drawn and given to the button as its target, so the pressed picture
        // replaces the one on show. The colour is part of the texture path, so a colour needs both
        // a normal and a "_pressed" picture.
        var face = new UiSprite { SpritePath = $"Textures/UI/Buttons/round_{color}", Size = new Vector2(size, size), Depth = 1 };
        var button = new UiButton { Target = face, NormalSprite = $"Textures/UI/Buttons/round_{color}", PressedSprite = $"Textures/UI/Buttons/round_{color}_pressed" };
        button.OnClick.Add(b => onClick(b.GameObject));
        return new GameObject(name).At(x, y).With(face, new BoxCollider2D { Size = new Vector2(size, size) }, button)
            .Child(new GameObject("Icon").At(0, 2).With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_" + glyph, Size = new Vector2(size * 0.55f, size * 0.55f), Depth = 2 }));
    }

    /// <summary>
    /// The icon keeps 34 from the left edge at any width: 200 puts it at -66, 230 at -81. The
    /// caption stays 18 right of the centre to make room for it, so a narrow button with a long
    /// text brings the two together. The handler receives the button's own object, not the icon or
    /// caption.
    /// </summary>
    public static GameObject TextButton(string name, float x, float y, string color, string glyph, string text, Action<GameObject> onClick, float width = 200)
    {
        var face = new UiSprite { SpritePath = $"Textures/UI/Buttons/button_{color}", Size = new Vector2(width, 76), Depth = 1 };
        var button = new UiButton { Target = face, NormalSprite = $"Textures/UI/Buttons/button_{color}", PressedSprite = $"Textures/UI/Buttons/button_{color}_pressed" };
        button.OnClick.Add(b => onClick(b.GameObject));
        return new GameObject(name).At(x, y).With(face, new BoxCollider2D { Size = new Vector2(width, 76) }, button).Child(
            new GameObject("Icon").At(-width / 2 + 34, 3).With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_" + glyph, Size = new Vector2(40, 40), Depth = 2 }),
            Label("Label", text, 32, Color.White, 3).At(18, 3));
    }
}
