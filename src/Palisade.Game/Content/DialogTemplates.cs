using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Content;

/// <summary>
/// The dialog root, the anchor set the dialogs slide between, and the door transition. All are laid out in
/// design pixels under roots scaled 0.01, origin at the screen centre, y up.
/// </summary>
public static class DialogTemplates
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// <summary>Each door is a little wider than half the screen, so the shut doors leave no seam at the edges.</summary>
    public const int DoorWidth = 660;

    /// <summary>Full-screen covers reach past the screen so a camera shake shows no edge.</summary>
    private static readonly Vector2 Cover = new(ScreenWidth + 160, ScreenHeight + 120);

    private static readonly Color Cream = new(1f, 0.95f, 0.82f);
    private static readonly Color DarkWood = new(0.22f, 0.12f, 0.05f);

    [Template("UI/Dialogs/Dialog Root")]
    public static GameObject DialogRoot() => Layers.SetLayerRecursively(
        new GameObject("Dialog Root").Scaled(0.01f).With(new UiPanel()).Child(
            new GameObject("Camera").With(new Camera { Depth = Layers.DialogCameraDepth, CullingMask = Layers.Mask(Layers.Dialog) }),
            new GameObject("Blackpanel").With(
                new UiPanel { Depth = 10 },
                new UiSprite { Size = Cover, Color = new Color(0.02f, 0.01f, 0f, 0.62f) }),
            // Above any scene UI, below every dialog (the oldest of a deep stack still sits at 40 and more).
            new GameObject("BlockTouch").With(
                new UiPanel { Depth = 20 },
                new BoxCollider2D { Size = Cover })),
        Layers.Dialog);

    /// <summary>The refusal line: a dark plate with one line of text, drawn over the screen's panels.</summary>
    [Template(Palisade.Game.Ui.RefusalNotice.TemplatePath)]
    public static GameObject RefusalNoticeTemplate() =>
        new GameObject(Palisade.Game.Ui.RefusalNotice.ObjectName).With(new UiPanel { Depth = 90, Alpha = 0 }, new Palisade.Game.Ui.RefusalNotice()).Child(
            new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(620, 70), Depth = 1 }),
            new GameObject("Label").At(0, 2).With(new UiLabel
            {
                Text = "",
                Font = "main-bold",
                FontSize = 30,
                Color = Cream,
                Effect = LabelEffect.Outline,
                EffectColor = DarkWood,
                EffectDistance = new Vector2(2, 2),
                Size = new Vector2(580, 56),
                Depth = 2,
            }));

    [Template("PosUI")]
    public static GameObject PosUI() =>
        new GameObject("PosUI").Child(
            new GameObject("Pos_Left").At(-ScreenWidth, 0),
            new GameObject("Pos_Top").At(0, ScreenHeight),
            new GameObject("Pos_Right").At(ScreenWidth, 0),
            new GameObject("Pos_Bottom").At(0, -ScreenHeight),
            new GameObject("Pos_Center").At(0, 0));

    /// <summary>The doors stand open, just off the screen's sides; each one's inner edge is its origin, so both shut at x = 0.</summary>
    [Template("UI/Transition")]
    public static GameObject TransitionDoors() => Layers.SetLayerRecursively(
        new GameObject("Transition").Scaled(0.01f).With(new UiPanel(), new Transition()).Child(
            new GameObject("Camera").With(new Camera { Depth = Layers.TransitionCameraDepth, CullingMask = Layers.Mask(Layers.Transition) }),
            // Nothing behind the moving doors takes a touch, so a second tap cannot start a second change.
            new GameObject("BlockTouch").With(new BoxCollider2D { Size = Cover }),
            new GameObject("LeftDoor").At(-DoorWidth, 0).With(new UiTexture
            {
                Texture = DoorArt.Left.Value,
                Size = new Vector2(DoorWidth, ScreenHeight),
                Pivot = new Vector2(1, 0.5f),
            }),
            // The left door's picture read mirrored: one texture on the GPU for both.
            new GameObject("RightDoor").At(DoorWidth, 0).With(new UiTexture
            {
                Texture = DoorArt.Left.Value,
                UvRect = new RectF(1, 0, -1, 1),
                Size = new Vector2(DoorWidth, ScreenHeight),
                Pivot = new Vector2(0, 0.5f),
            }),
            new GameObject("Logo").At(0, 70).With(
                new UiPanel { Depth = 1 },
                new UiTexture { TexturePath = "Textures/UI/Title/logo", Size = new Vector2(560, 182) }),
            new GameObject("LoadingLabel").At(0, -170).With(new UiLabel
            {
                Text = "Loading...",
                Font = "main-bold",
                FontSize = 40,
                Color = Cream,
                Effect = LabelEffect.Outline,
                EffectColor = DarkWood,
                EffectDistance = new Vector2(3, 3),
                Depth = 2,
            })),
        Layers.Transition);

    /// <summary>A plank door with iron bands, a diagonal brace, rivets and a ring, painted once per process.</summary>
    private static class DoorArt
    {
        private const int W = DoorWidth;
        private const int H = ScreenHeight;
        private const int Planks = 7;
        private const int StripWidth = 18;

        private static readonly Vector3 Outline = new(56, 32, 14);
        private static readonly Vector3 Iron = new(74, 76, 84);

        /// <summary>The left door; its inner edge (the right side of the picture) meets the right door.</summary>
        public static readonly Lazy<Texture> Left = new(() => new Texture("Textures/UI/Transition/door_left", W, H) { Paint = Paint });

        private static byte[] Paint()
        {
            var px = new byte[W * H * 4];
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    // x from the outer edge.
                    var c = Shade(x, y);
                    var i = (y * W + x) * 4;
                    px[i] = (byte)Math.Clamp(c.X, 0, 255);
                    px[i + 1] = (byte)Math.Clamp(c.Y, 0, 255);
                    px[i + 2] = (byte)Math.Clamp(c.Z, 0, 255);
                    px[i + 3] = 255;
                }
            }
            return px;
        }

        /// <summary>The colour of one pixel, y down from the top.</summary>
        private static Vector3 Shade(int x, int y)
        {
            var c = Plank(x, y);
            c = Brace(x, y, c);
            c = Band(x, y, 100, c);
            c = Band(x, y, 620, c);
            c = InnerStrip(x, y, c);
            c = Ring(x, y, c);
            // Top and bottom fall into shadow, so the doors read as standing in a frame.
            var v = MathF.Abs(y - H / 2f) / (H / 2f);
            return c * (1 - 0.18f * v * v);
        }

        private static Vector3 Plank(int x, int y)
        {
            var width = (W - StripWidth) / (float)Planks;
            var index = Math.Min(Planks - 1, (int)(x / width));
            var u = (x - index * width) / width;
            if (u * width < 3 || y < 4 || y >= H - 4)
            {
                return Outline;
            }
            var seed = Hash(index, 17) % 1000 / 1000f;
            var tone = new Vector3(158, 100, 54) * (0.9f + 0.2f * seed);
            // Wavy grain along the plank, plus a fixed fine noise.
            var grain = MathF.Sin(y * 0.045f + MathF.Sin(x * 0.21f + seed * 6f) * 2.2f + seed * 20f);
            var noise = Hash(x, y) % 100 / 100f - 0.5f;
            var light = 1 + 0.07f * grain + 0.05f * noise;
            // Light from the left: a bright bevel on each plank's left, a dark one on its right.
            if (u * width < 7)
            {
                light *= 1.14f;
            }
            else if ((1 - u) * width < 6)
            {
                light *= 0.8f;
            }
            // A knot on some planks.
            var kx = index * width + width * (0.3f + 0.4f * seed);
            var ky = 200 + 380 * (Hash(index, 5) % 100 / 100f);
            var kd = MathF.Sqrt(Sq((x - kx) / 9f) + Sq((y - ky) / 14f));
            if (kd < 1)
            {
                light *= 0.72f + 0.2f * kd;
            }
            return tone * light;
        }

        /// <summary>A diagonal plank between the bands, from low at the outer edge to high at the inner edge.</summary>
        private static Vector3 Brace(int x, int y, Vector3 under)
        {
            var a = new Vector2(40, 590);
            var b = new Vector2(W - StripWidth - 40, 130);
            var d = DistanceToSegment(new Vector2(x, y), a, b);
            if (d > 34)
            {
                return under;
            }
            if (d > 30)
            {
                return Outline;
            }
            var noise = Hash(x + 7, y) % 100 / 100f - 0.5f;
            var grain = MathF.Sin((x + y * 1.7f) * 0.05f);
            return new Vector3(172, 112, 60) * (1 + 0.06f * grain + 0.05f * noise) * (d < 24 ? 1f : 0.86f);
        }

        private static Vector3 Band(int x, int y, int centre, Vector3 under)
        {
            var dy = y - centre;
            if (Math.Abs(dy) > 22)
            {
                return under;
            }
            if (Math.Abs(dy) > 19)
            {
                return Outline * 0.7f;
            }
            var c = dy < -14 ? Iron * 1.5f : dy > 14 ? Iron * 0.62f : Iron;
            var width = (W - StripWidth) / (float)Planks;
            for (var k = 0; k < Planks; k++)
            {
                c = Rivet(x, y, k * width + width / 2, centre, c);
            }
            return c;
        }

        /// <summary>The iron edge where the two doors meet.</summary>
        private static Vector3 InnerStrip(int x, int y, Vector3 under)
        {
            var from = W - StripWidth;
            if (x < from)
            {
                return under;
            }
            if (x < from + 3)
            {
                return Outline * 0.7f;
            }
            var c = x < from + 7 ? Iron * 1.45f : x > W - 4 ? Iron * 0.6f : Iron;
            for (var ry = 45; ry < H; ry += 90)
            {
                c = Rivet(x, y, from + StripWidth / 2f + 1, ry, c);
            }
            return c;
        }

        private static Vector3 Rivet(int x, int y, float cx, float cy, Vector3 under)
        {
            var d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
            if (d > 6.5f)
            {
                return under;
            }
            if (d > 5)
            {
                return Iron * 0.45f;
            }
            // A highlight up and to the left of each dome.
            var lit = 1 - Math.Clamp(MathF.Sqrt(Sq(x - cx + 2) + Sq(y - cy + 2)) / 5f, 0, 1);
            return Vector3.Lerp(Iron * 1.25f, new Vector3(220, 222, 228), lit * 0.8f);
        }

        /// <summary>A ring pull near the inner edge, below where the logo sits.</summary>
        private static Vector3 Ring(int x, int y, Vector3 under)
        {
            const float cx = W - 72, cy = 450;
            var d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
            var plate = MathF.Max(MathF.Abs(x - cx), MathF.Abs(y - (cy - 26)));
            if (plate < 12)
            {
                return plate > 9 ? Outline * 0.7f : Iron * 1.2f;
            }
            if (d is > 20 and < 30)
            {
                var edge = MathF.Abs(d - 25);
                return edge > 3.8f ? Outline * 0.6f : Iron * (1.35f - 0.12f * edge) * (y < cy ? 1.1f : 0.85f);
            }
            return under;
        }

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t);
        }

        private static uint Hash(int x, int y) => (uint)(x * 73856093 ^ y * 19349663) * 2654435761u >> 8;

        private static float Sq(float v) => v * v;
    }
}
