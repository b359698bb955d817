/*
 * Builds the title screen with its two textures painted in code, so neither the backdrop nor the
 * button face needs an image file. Build yields the scene's root objects one at a time;
 * BackgroundTexture and ButtonTexture each fill a byte array of four bytes per pixel, red, green,
 * blue and alpha, and wrap it in a Texture. The background painters (Hills, Grass, Palisade and
 * Blob) share one buffer and write to it through Put, each covering what came before, so their
 * call order is the depth order. In these buffers y grows downward from the top row, the opposite
 * of the UI layout.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Content;

/// <summary>
/// The title screen until the real one is built, made of real engine objects: a camera, a painted
/// background, and a UI panel with the title and a Play button that shows it was clicked.
/// UI is laid out in pixels under a root scaled 0.01, origin at the screen centre, y up.
/// </summary>
public static class FirstMenuPlaceholder
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The button's painted texture, its drawn size and its click box share these two numbers, so a
    /// change here keeps all three in step.
    /// </summary>
    private const int ButtonWidth = 300;
    private const int ButtonHeight = 100;

    private static readonly Color Cream = new(1f, 0.95f, 0.82f);
    private static readonly Color DarkWood = new(0.22f, 0.12f, 0.05f);
    private static readonly Color PlayGreen = new(0.36f, 0.72f, 0.30f);
    private static readonly Color PlayGreenPressed = new(0.26f, 0.54f, 0.22f);
    private static readonly Color ClickedOrange = new(0.96f, 0.58f, 0.16f);
    private static readonly Color ClickedOrangePressed = new(0.76f, 0.42f, 0.10f);

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and a second enumeration would
    /// build and paint a fresh set of objects.
    /// </summary>
    [Scene("FirstMenu")]
    public static IEnumerable<GameObject> Build()
    {
        yield return new GameObject("Main Camera").With(new Camera { BackgroundColor = new Color(0.37f, 0.66f, 0.88f) });
        yield return CoreTemplates.Touch();

        // Kept in a local, like the face below, because the click handler changes it after it has
        // been placed in the tree.
        var label = new UiLabel
        {
            Text = "Play",
            Font = "main-bold",
            FontSize = 54,
            Color = Cream,
            Effect = LabelEffect.Outline,
            EffectColor = DarkWood,
            EffectDistance = new Vector2(3, 3),
            Depth = 2,
        };
        // The texture is light grey, so this tint gives the visible colour; the same widget is the
        // button's Target and a component of the button object.
        var face = new UiSprite
        {
            Sprite = new Sprite("Textures/UI/placeholder_button", ButtonTexture()),
            Size = new Vector2(ButtonWidth, ButtonHeight),
            Color = PlayGreen,
            Depth = 1,
        };
        var button = new UiButton { Target = face, NormalColor = PlayGreen, PressedColor = PlayGreenPressed };
        // Both of the button's state colours change along with the face's present colour; with
        // only the face changed, the button would still hold the greens for its states. Nothing
        // here turns it back, so later clicks set the same values again.
        button.OnClick.Add(b =>
        {
            label.Text = "Clicked!";
            b.NormalColor = ClickedOrange;
            b.PressedColor = ClickedOrangePressed;
            face.Color = ClickedOrange;
        });

        // A world sprite at 100 pixels per unit: 1280x720 pixels fill the camera's view exactly.
        yield return new GameObject("Background").With(new SpriteRenderer
        {
            Sprite = new Sprite("Textures/Backgrounds/placeholder_title", BackgroundTexture()),
            SortingLayer = "Background",
        });

        // At scale 0.01 a design pixel is 0.01 world units, the same size as a background pixel at
        // 100 per unit, so positions here match the picture: x = 640 is its right edge.
        yield return new GameObject("UI Root").Scaled(0.01f).With(new UiPanel { Depth = 0 }).Child(
            new GameObject("Title").At(0, 160).With(new UiLabel
            {
                Text = "Palisade",
                Font = "main-bold",
                FontSize = 124,
                Color = Cream,
                Effect = LabelEffect.Outline,
                EffectColor = DarkWood,
                EffectDistance = new Vector2(5, 5),
            }),
            new GameObject("Subtitle").At(0, 72).With(new UiLabel
            {
                Text = "Hold the wall. Save the fields.",
                Font = "main",
                FontSize = 30,
                Color = Color.White,
                Effect = LabelEffect.Shadow,
                EffectColor = new Color(0.1f, 0.2f, 0.3f, 0.6f),
                EffectDistance = new Vector2(2, 2),
            }),
            new GameObject("ButtonPlay").At(0, -70)
                .With(face, new BoxCollider2D { Size = new Vector2(ButtonWidth, ButtonHeight) }, button)
                .Child(new GameObject("Label").At(0, 4).With(label)));
    }

    // ---------------------------------------------------------------- pictures made in code

    /// <summary>Sky, clouds, two rows of hills, a wooden palisade and grass; the same pixels every run.</summary>
    private static Texture BackgroundTexture()
    {
        // Starts fully transparent; the sky loop below covers each pixel and makes it opaque,
        // which the later blending relies on.
        var px = new byte[Width * Height * 4];
        var sky0 = new Vector3(95, 168, 224);
        var sky1 = new Vector3(206, 232, 242);
        for (var y = 0; y < Height; y++)
        {
            // The gradient ends at row 440 and stays at the pale colour below it; row 220 is
            // halfway, about (150, 200, 233).
            var c = Vector3.Lerp(sky0, sky1, MathF.Min(1, y / 440f));
            for (var x = 0; x < Width; x++)
            {
                Put(px, x, y, c, 1);
            }
        }

        // Clouds on the right, clear of the title.
        foreach (var (cx, cy, r) in new[] { (980f, 90f, 46f), (1040f, 80f, 58f), (1100f, 96f, 40f), (1160f, 170f, 30f), (1200f, 164f, 38f) })
        {
            // Clouds are wider than tall: r = 46 gives half-axes of 73.6 and 46. At 0.85 opacity
            // some sky shows through, and overlapping blobs merge into one cloud.
            Blob(px, cx, cy, r * 1.6f, r, new Vector3(250, 252, 255), 0.85f);
        }

        // Painted from far to near: the pale ridge, the greener one, the grass from row 560, then
        // the stakes, whose feet at row 604 hide the start of the grass.
        Hills(px, 430, 26, 0.0061f, 1.3f, new Vector3(128, 176, 150));
        Hills(px, 486, 20, 0.0093f, 4.1f, new Vector3(98, 156, 88));
        Grass(px, 560);
        Palisade(px, 500, 604);
        return new Texture("Textures/Backgrounds/placeholder_title", Width, Height) { Pixels = px };
    }

    /// <summary>
    /// Fills from a wavy ridge down to the bottom of the picture, so whatever is painted later must
    /// cover the lower part.
    /// </summary>
    private static void Hills(byte[] px, int baseY, float amplitude, float frequency, float phase, Vector3 colour)
    {
        for (var x = 0; x < Width; x++)
        {
            // The second sine has half the height and 2.7 times the frequency, which breaks up the
            // regular wave. The ridge stays within 1.5 amplitudes of baseY: for 430 and 26,
            // between rows 391 and 469.
            var top = baseY - amplitude * (MathF.Sin(x * frequency + phase) + 0.5f * MathF.Sin(x * frequency * 2.7f + phase * 1.9f));
            for (var y = (int)top; y < Height; y++)
            {
                // With top = 430.3, row 430 is covered 0.7 and row 431 fully.
                var edge = Math.Clamp(y + 1 - top, 0, 1); // anti-aliased ridge
                // Darkens evenly to 82% over the 90 rows under the ridge, then stays there.
                var shade = 1 - 0.18f * Math.Clamp((y - top) / 90f, 0, 1);
                Put(px, x, y, colour * shade, edge);
            }
        }
    }

    private static void Grass(byte[] px, int top)
    {
        for (var y = top; y < Height; y++)
        {
            // Runs from 0 at the first grass row to just under 1 at the last; top has to be less
            // than Height for any row to be painted, which also keeps the divisor above zero.
            var t = (y - top) / (float)(Height - top);
            var c = Vector3.Lerp(new Vector3(104, 170, 64), new Vector3(58, 118, 42), t);
            for (var x = 0; x < Width; x++)
            {
                // Fixed pseudo-random blades: a hash of the position, not a clock.
                var h = (uint)(x * 73856093 ^ y * 19349663) % 97;
                // h lies in 0 to 96: six values give a lighter blade, four (93 to 96) a darker
                // one, and the other 87 keep the row's colour.
                Put(px, x, y, h < 6 ? c * 1.12f : h > 92 ? c * 0.88f : c, 1);
            }
        }
    }

    private static void Palisade(byte[] px, int tips, int bottom)
    {
        const int stake = 30;
        var wood = new Vector3(150, 98, 52);
        var outline = new Vector3(56, 32, 14);
        // 43 stakes start inside the 1280 columns; the last starts at 1260 and is cut to 20
        // columns by the inner loop's width test.
        for (var i = 0; i * stake < Width; i++)
        {
            var x0 = i * stake;
            // Multiplying by a large constant and keeping the low 32 bits scatters the heights by
            // 0 to 17 rows without a random source: stake 0 starts at tips, stake 1 seven rows
            // lower.
            var top = tips + (int)((uint)(i * 2654435761u) % 18);
            for (var x = x0; x < x0 + stake && x < Width; x++)
            {
                var u = (x - x0) / (float)(stake - 1);
                // Adds 0 rows at the middle of the stake and 14 at its two sides.
                var point = top + (int)(MathF.Abs(u - 0.5f) * 2 * 14); // pointed tip
                for (var y = point; y < bottom; y++)
                {
                    // Measured from this column's own top, so the two-pixel outline follows the
                    // slanted tip; the foot gets no outline.
                    var border = x - x0 < 2 || x0 + stake - 1 - x < 2 || y - point < 2;
                    var band = u < 0.3f ? 1.18f : u > 0.75f ? 0.78f : 1f; // light from the left
                    Put(px, x, y, border ? outline : wood * band, 1);
                }
            }
        }
        // Two cross beams.
        foreach (var beam in new[] { 540, 580 })
        {
            // Painted after the stakes so they cross in front; each is ten rows high, with its
            // first and last row in the outline colour.
            for (var y = beam; y < beam + 10; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    Put(px, x, y, y == beam || y == beam + 9 ? outline : wood * 0.86f, 1);
                }
            }
        }
    }

    private static void Blob(byte[] px, float cx, float cy, float rx, float ry, Vector3 colour, float alpha)
    {
        // The box reaches one pixel past the ellipse to catch its soft rim; Put drops whatever
        // falls outside the picture.
        for (var y = (int)(cy - ry - 1); y <= cy + ry + 1; y++)
        {
            for (var x = (int)(cx - rx - 1); x <= cx + rx + 1; x++)
            {
                // The distance is scaled by the half-axes: 0 at the centre, 1 on the rim, more
                // outside.
                var d = MathF.Sqrt(Sq((x - cx) / rx) + Sq((y - cy) / ry));
                // Turns that ratio into roughly pixels inside the rim, capped at 1: for a shorter
                // half-axis of 46, d = 0.99 gives 0.46 cover, a soft edge about one pixel wide.
                var cover = Math.Clamp((1 - d) * MathF.Min(rx, ry), 0, 1);
                if (cover > 0)
                {
                    Put(px, x, y, colour, cover * alpha);
                }
            }
        }
    }

    /// <summary>A rounded, bevelled button face in light grey, tinted by the widget's colour.</summary>
    private static Texture ButtonTexture()
    {
        const float radius = 24;
        var px = new byte[ButtonWidth * ButtonHeight * 4];
        for (var y = 0; y < ButtonHeight; y++)
        {
            for (var x = 0; x < ButtonWidth; x++)
            {
                // Distance to the rounded rectangle's edge (negative inside).
                var qx = MathF.Abs(x + 0.5f - ButtonWidth / 2f) - (ButtonWidth / 2f - radius);
                var qy = MathF.Abs(y + 0.5f - ButtonHeight / 2f) - (ButtonHeight / 2f - radius);
                // Only the corners need the square root; along a straight side one of the two
                // terms is zero. The leftmost pixel at mid-height gives 23.5 - 24 = -0.5, just
                // inside, while the corner pixel gives about 9.2, outside.
                var outside = MathF.Sqrt(Sq(MathF.Max(qx, 0)) + Sq(MathF.Max(qy, 0))) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                var cover = Math.Clamp(0.5f - outside, 0, 1);
                // Skipped pixels keep their zero bytes, so the corners stay transparent.
                if (cover <= 0)
                {
                    continue;
                }
                var depth = -outside;
                Vector3 c;
                // The outline is tested first so that it runs unbroken around the face; only
                // deeper pixels are split into bands by row.
                if (depth < 4)
                {
                    c = new Vector3(60, 45, 30); // dark outline
                }
                else if (y < ButtonHeight * 0.42f)
                {
                    c = new Vector3(255, 255, 255) * (depth < 8 ? 1 : 0.97f); // highlight band
                }
                else if (y > ButtonHeight * 0.78f)
                {
                    c = new Vector3(165, 165, 165); // shade band
                }
                else
                {
                    c = new Vector3(222, 222, 222);
                }
                // Written directly and not through Put, which would force alpha to 255 and lose
                // the soft, transparent corners.
                var i = (y * ButtonWidth + x) * 4;
                px[i] = (byte)c.X;
                px[i + 1] = (byte)c.Y;
                px[i + 2] = (byte)c.Z;
                px[i + 3] = (byte)(cover * 255);
            }
        }
        return new Texture("Textures/UI/placeholder_button", ButtonWidth, ButtonHeight) { Pixels = px };
    }

    private static float Sq(float v) => v * v;

    /// <summary>Blends a colour over an opaque pixel.</summary>
    private static void Put(byte[] px, int x, int y, Vector3 colour, float alpha)
    {
        // Callers may pass positions beyond the picture; without this test a column past the right
        // edge would land in the next row, and others would index outside the array.
        if (x < 0 || y < 0 || x >= Width || y >= Height || alpha <= 0)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        var under = new Vector3(px[i], px[i + 1], px[i + 2]);
        // The grass and wood painters scale colours by more than 1, so the result is held to 0 to
        // 255 before the byte casts, which drop the fraction.
        var c = Vector3.Clamp(Vector3.Lerp(under, colour, Math.Clamp(alpha, 0, 1)), Vector3.Zero, new Vector3(255));
        px[i] = (byte)c.X;
        px[i + 1] = (byte)c.Y;
        px[i + 2] = (byte)c.Z;
        px[i + 3] = 255;
    }
}
