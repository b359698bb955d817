using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The signal jammer: it never attacks. Once it has walked in to its post it stands there, its device sends
/// waves and no unit can be placed while it jams. Killing or freezing it lifts the block.
/// </summary>
public class Enemy09 : EnemyController
{
    public const string wifiFolder = "Textures/Characters/Enemies/Enemy_09/Wifi";

    /// <summary>Field x at or left of which it stops and jams: its lane's post, within reach of the lane's last unit position.</summary>
    public float JammingX => Master.Lane?.JammerPostX(status.CurrentLane) ?? BattleLayout.FieldRightX - BattleLayout.OffScreenMargin;

    public AudioSource? jammingSound;

    protected override void OnCreated() => jammingSound = GetComponent<AudioSource>();

    protected override void OnStarted() =>
        Master.PlayAnimation(weapon?.GetComponent<SpriteRenderer>(), wifiFolder, 0, 9, 0.05f, true);

    public override void AttackController()
    {
        if (stopAllAction)
        {
            return;
        }
        if (status.IsFreezing)
        {
            weapon?.SetActive(false);
            StopJammingSound();
            SignalJammers.SetJamming(this, false);
            return;
        }
        status.IsCanAttack = Transform.LocalPosition.X <= JammingX;
        weapon?.SetActive(status.IsCanAttack);
        SignalJammers.SetJamming(this, status.IsCanAttack);
        if (status.IsCanAttack && !Master.isLevelComplete)
        {
            if (jammingSound is { IsPlaying: false, Clip: not null })
            {
                jammingSound.Play();
            }
        }
        else
        {
            StopJammingSound();
        }
    }

    protected override void OnFrame()
    {
        if (jammingSound is null)
        {
            return;
        }
        // The device's hum follows the player's sound switch like every other sound.
        jammingSound.Mute = Master.Audio is { isSoundOn: false };
        if (Master.isLevelComplete || Time.TimeScale == 0)
        {
            StopJammingSound();
        }
    }

    public override void Dead()
    {
        if (stopAllAction)
        {
            return;
        }
        StopJammingSound();
        base.Dead();
        SignalJammers.SetJamming(this, false);
    }

    protected override void OnDestroy()
    {
        // However it leaves (death, escape, the end of the battle), it stops jamming.
        StopJammingSound();
        SignalJammers.SetJamming(this, false);
    }

    private void StopJammingSound()
    {
        if (jammingSound is { IsPlaying: true })
        {
            jammingSound.Stop();
        }
    }
}

/// <summary>
/// The jamming enemies of the battle. Unit placement stays blocked while at least one of them jams, so two
/// jammers block until the last one stops; the battle controller's flag is set from this count.
/// </summary>
public static class SignalJammers
{
    private static readonly WorldLocal<HashSet<EnemyController>> Jamming = new(() => []);

    /// <summary>Jammers jamming now.</summary>
    public static int Count
    {
        get
        {
            var set = Jamming.Value;
            set.RemoveWhere(j => !j.Alive());
            return set.Count;
        }
    }

    /// <summary>Records whether <paramref name="jammer"/> jams and updates the battle's placement block.</summary>
    public static void SetJamming(EnemyController jammer, bool jamming)
    {
        var set = Jamming.Value;
        if (jamming && jammer.Alive())
        {
            set.Add(jammer);
        }
        else
        {
            set.Remove(jammer);
        }
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.isBlockUnitSelectByEnemy = Count > 0;
        }
    }
}
