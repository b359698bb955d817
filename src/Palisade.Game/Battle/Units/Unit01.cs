namespace Palisade.Game.Battle;

/// <summary>The archer: two arrows per shot, each with half the record's damage.</summary>
public class Unit01 : UnitController
{
    public const float shootSpeed = 0.28f;
    public const float shootSpeedUpgraded = 0.22f;
    public const float arrowLifetime = 3f;

    /// <summary>Seconds into the shot at which the two arrows leave the bow.</summary>
    public static readonly IReadOnlyList<float> arrowDelays = [0.15f, 0.45f];

    /// <summary>Two arrows share the shot's damage.</summary>
    protected override void OnStarted()
    {
        if (data is not null)
        {
            data.Damage /= 2;
        }
    }

    public override void Shoot()
    {
        if (!BeginAnimatedShot(status.IsUpgraded ? shootSpeedUpgraded : shootSpeed))
        {
            return;
        }
        // Indexed: a foreach over the read-only list would make an enumerator every shot.
        for (var i = 0; i < arrowDelays.Count; i++)
        {
            CreateBulletLater(arrowDelays[i], arrowLifetime);
        }
    }
}
