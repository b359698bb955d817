using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Content;

/// <summary>
/// The root that short effects are put under, and the effects themselves. The root sits on the dialog layer,
/// so an effect made for a dialog (a reward, a victory) bursts over it; sizes are design pixels under 0.01.
/// </summary>
public static class EffectTemplates
{
    [Template("UI/Effect Root")]
    public static GameObject EffectRoot() =>
        new GameObject("Effect Root").Scaled(0.01f).OnLayer(Layers.Dialog);

    /// <summary>A burst of stars thrown up and out, falling back as they fade.</summary>
    [Template("Effects/Effect_Star")]
    public static GameObject StarBurst()
    {
        var stars = new ParticleEmitter
        {
            SpritePath = "Textures/UI/star_icon",
            Loop = false,
            Duration = 0.2f,
            Rate = 0,
            Lifetime = new FloatRange(0.8f, 1.4f),
            StartSpeed = new FloatRange(260, 560),
            Direction = 90,
            Spread = 180,
            Radius = 30,
            Gravity = new Vector2(0, -760),
            StartColor = Color.White,
            EndColor = new Color(1f, 0.86f, 0.3f, 0f),
            StartSize = 46,
            EndSize = 16,
            MaxParticles = 40,
        };
        stars.Bursts.Add(new ParticleBurst(0, 28));
        return new GameObject("Effect_Star").OnLayer(Layers.Dialog).With(stars);
    }
}
