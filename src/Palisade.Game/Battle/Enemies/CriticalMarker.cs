using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>The "critical" mark over an enemy hit by a critical shot: it pops up, rises, fades and goes.</summary>
public class CriticalMarker : Behaviour
{
    public float rise = 40f;
    public float lifeTime = 0.7f;

    protected override void Start()
    {
        Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1);
        Tween.Scale(GameObject, 1f, 0.15f).SetEase(Ease.OutBack);
        Tween.LocalMoveY(GameObject, Transform.LocalPosition.Y + rise, lifeTime);
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            Tween.Alpha(sprite, 0, lifeTime * 0.5f).SetDelay(lifeTime * 0.5f);
        }
        GameObject.Destroy(GameObject, lifeTime);
    }
}
