using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>The "critical" mark over an enemy hit by a critical shot: it pops up, rises, fades and goes.</summary>
public class CriticalMarker : Behaviour
{
    public const float popTime = 0.15f;
    public const float startScale = 0.6f;

    public float rise = 40f;
    public float lifeTime = 0.7f;

    // Moved by hand rather than by tweens: critical hits come many times a second and tweens are objects each.
    private float age;
    private float fromY;
    private float fromAlpha;
    private SpriteRenderer? sprite;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(startScale, startScale, 1);
        fromY = Transform.LocalPosition.Y;
        sprite = GetComponent<SpriteRenderer>();
        fromAlpha = sprite?.Color.A ?? 1f;
        GameObject.Destroy(GameObject, lifeTime);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var pop = Mathf.LerpUnclamped(startScale, 1f, Easing.Evaluate(Ease.OutBack, age / popTime));
        Transform.LocalScale = new Vector3(pop, pop, 1);
        var risen = Easing.Evaluate(Ease.OutQuad, age / lifeTime);
        Transform.LocalPosition = Transform.LocalPosition with { Y = Mathf.LerpUnclamped(fromY, fromY + rise, risen) };
        if (sprite is not null)
        {
            // Fades over the second half of its life.
            var fade = Easing.Evaluate(Ease.OutQuad, (age - lifeTime * 0.5f) / (lifeTime * 0.5f));
            sprite.Color = sprite.Color.WithAlpha(Math.Clamp(Mathf.LerpUnclamped(fromAlpha, 0f, fade), 0f, 1f));
        }
    }
}
