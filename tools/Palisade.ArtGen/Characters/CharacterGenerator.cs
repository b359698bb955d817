/*
 * Renders the character pictures and passes each one to ctx.SavePng under a texture path built
 * from the kind's Id, look, state and frame number. Generate walks the units first and the zombies
 * second: FittedFrames supplies the animation frames and their pivot, Framing the icons and cards,
 * Effects the two weapon strips. Each frame set also goes to Lineup while its bitmaps are still
 * alive, because the using scopes here own the pictures and dispose them.
 */
namespace Palisade.ArtGen.Characters;

/// <summary>Every defender and zombie: state frames, icons, cards and the extra effect frames named under Characters.</summary>
public sealed class CharacterGenerator : IArtGenerator
{
    public string Name => "Characters";

    /// <summary>
    /// The names serve as folder names and as the states passed to RenderFrame. FittedFrames
    /// compares against "Dead" to keep death frames out of the living measurements, so renaming
    /// that one changes Height, Front and Back.
    /// </summary>
    public static readonly string[] UnitStates = ["Idle", "Shoot", "Reload", "Dead"];
    public static readonly string[] EnemyStates = ["Idle", "Walk", "Attack", "Dead"];

    public static int UnitFrames(string state) => 8;

    /// <summary>
    /// The count also sets the time step, since frame f is rendered at f / count: Walk runs 0, 0.1
    /// up to 0.9, the other states 0, 0.125 up to 0.875.
    /// </summary>
    public static int EnemyFrames(string state) => state == "Walk" ? 10 : 8;

    /// <summary>
    /// Effects.Rocks divides by count - 1, so this must stay above 1; with 6, progress goes 0, 0.2
    /// up to 1.
    /// </summary>
    public const int RockFrames = 6;
    public const int WifiFrames = 10;

    public void Generate(ArtContext ctx)
    {
        foreach (var kind in Units.All)
        {
            var folder = "Textures/Characters/Units/Unit_" + kind.Id;
            foreach (var up in new[] { false, true })
            {
                var look = up ? "Upgrade" : "Normal";
                // Each look is cropped on its own, so the canvas size and pivot can differ between
                // Normal and Upgrade; save a frame only with the pivot of its own set.
                using var frames = FittedFrames.Render(kind, up, UnitStates, UnitFrames);
                foreach (var (state, f, bmp) in frames.Items)
                {
                    ctx.SavePng($"{folder}/{look}/{state}/{f}", bmp, frames.Pivot, sheetGroup: $"Unit_{kind.Id} {look} {state}");
                }
                Lineup.Add("Unit_" + kind.Id + (up ? "+" : ""), frames, "Idle", "Shoot");
            }
            using (var icon = Framing.UnitIcon(kind, false))
            {
                ctx.SavePng(folder + "/Icon", icon, sheetGroup: "Unit icons and cards");
            }
            using (var iconUp = Framing.UnitIcon(kind, true))
            {
                ctx.SavePng(folder + "/Icon_Upgrade", iconUp, sheetGroup: "Unit icons and cards");
            }
            using (var card = Framing.UnitCard(kind))
            {
                ctx.SavePng(folder + "/Card", card, sheetGroup: "Unit icons and cards");
            }
        }
        // Both locked pictures show the king's shape, so a locked slot still promises a hero.
        using (var lockHud = Framing.UnitLockIcon(Units.All[7]))
        {
            ctx.SavePng("Textures/Characters/Units/UnitIconLock", lockHud, sheetGroup: "Unit icons and cards");
        }
        // The kind is chosen by position, so reordering Units.All changes this picture.
        using (var lockPanel = Framing.UnitLockIcon(Units.All[5]))
        {
            ctx.SavePng("Textures/Characters/Units/unit_lock", lockPanel, sheetGroup: "Unit icons and cards");
        }
        foreach (var kind in Zombies.All)
        {
            var folder = "Textures/Characters/Enemies/Enemy_" + kind.Id;
            using (var frames = FittedFrames.Render(kind, false, EnemyStates, EnemyFrames))
            {
                foreach (var (state, f, bmp) in frames.Items)
                {
                    ctx.SavePng($"{folder}/{state}/{f}", bmp, frames.Pivot, sheetGroup: $"Enemy_{kind.Id} {state}");
                }
                Lineup.Add("Enemy_" + kind.Id, frames, "Walk", "Attack");
            }
            using (var card = Framing.EnemyCard(kind))
            {
                ctx.SavePng(folder + "/Card", card, sheetGroup: "Enemy cards");
            }
            using (var locked = Framing.EnemyCardLock(kind))
            {
                ctx.SavePng(folder + "/Card_Lock", locked, sheetGroup: "Enemy cards");
            }
        }
        // Also chosen by position: the fourth zombie supplies the shape.
        using (var mystery = Framing.MysteryCard(Zombies.All[3]))
        {
            ctx.SavePng("Textures/Characters/Enemies/Card_Lock_10", mystery, sheetGroup: "Enemy cards");
        }
        for (var f = 0; f < RockFrames; f++)
        {
            using var bmp = Effects.Rocks(f, RockFrames);
            // The effect strips are not cropped to a character, so they take the middle of the
            // canvas as pivot instead of a feet point.
            ctx.SavePng("Textures/Characters/Enemies/Enemy_05/Attack/Rocks/" + f, bmp, (0.5f, 0.5f), sheetGroup: "Enemy_05 Rocks");
        }
        for (var f = 0; f < WifiFrames; f++)
        {
            using var bmp = Effects.Wifi(f, WifiFrames);
            ctx.SavePng("Textures/Characters/Enemies/Enemy_09/Wifi/" + f, bmp, (0.5f, 0.5f), sheetGroup: "Enemy_09 Wifi");
        }
    }
}
