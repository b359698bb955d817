using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A coin a killed enemy scatters: it hops up and aside, lies where it lands, and when the player taps it
/// flies to the HUD's gold total and adds <see cref="StatsController.GoldPerCoin"/> battle gold, once.
/// </summary>
public class GoldDrop : Behaviour
{
    public const float timeToCollect = 0.7f;

    /// <summary>Horizontal kicks, one picked at random per coin.</summary>
    public static readonly IReadOnlyList<int> kickValues = [-20, -18, -16, 16, 18, 20];

    /// <summary>Vertical kick: a whole number from this up to and including <see cref="kickUpMax"/>.</summary>
    public const int kickUpMin = 60;
    public const int kickUpMax = 69;

    public Rigidbody2D? rgBody2d;
    public float firstY;

    /// <summary>Tapped: the coin is on its way and counts for nothing more.</summary>
    public bool isCollected;

    protected override void Awake() => rgBody2d = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        if (Master.Gameplay is null)
        {
            DebugLog.LogError($"Coin '{Name}' appeared outside a battle; tapping it adds no gold");
        }
        MoveToHud();
        firstY = Transform.Position.Y;
        Kick();
    }

    protected override void Update()
    {
        if (rgBody2d.Alive() && Transform.Position.Y < firstY)
        {
            RemoveBody();
        }
        KeepOnScreen();
    }

    /// <summary>A coin dropped at the field's edge hops back inside: a player can only tap what the screen shows.</summary>
    private void KeepOnScreen()
    {
        if (!onHud || isCollected)
        {
            return;
        }
        var margin = GetComponent<CircleCollider2D>()?.Radius ?? 0f;
        var edge = Camera.DesignWidth / 2f - margin;
        var p = Transform.LocalPosition;
        if (p.X > edge || p.X < -edge)
        {
            Transform.LocalPosition = p with { X = Math.Clamp(p.X, -edge, edge) };
        }
    }

    private bool onHud;

    public void OnTouchIn()
    {
        if (isCollected)
        {
            return;
        }
        isCollected = true;
        RemoveBody();
        Master.Audio?.PlaySound("snd_getGold");
        if (Master.Hud?.GoldLabel is { } label && label.Alive())
        {
            Tween.Move(GameObject, label.Transform.Position, timeToCollect).OnComplete(Collect);
        }
        else
        {
            // No HUD to fly to: the gold comes when the coin would have arrived.
            Master.WaitAndDo(timeToCollect, Collect, this);
        }
    }

    /// <summary>Drawn with the HUD and touched through its camera, at the same place on screen.</summary>
    private void MoveToHud()
    {
        if (Master.Hud is not { } hud)
        {
            return; // no HUD yet: the coin stays on the field
        }
        var root = hud.HudRoot;
        Layers.SetLayerRecursively(GameObject, root.Layer);
        Transform.SetParent(root.Transform, worldPositionStays: true);
        // The HUD root sits at the screen's centre in design pixels.
        onHud = true;
    }

    private void Kick()
    {
        if (rgBody2d is null)
        {
            DebugLog.LogWarning($"Coin '{Name}' has no physics body; it does not hop");
            return;
        }
        var force = new Vector2(kickValues[World.Current.Random.Next(kickValues.Count)], World.Current.Random.Next(kickUpMin, kickUpMax + 1));
        // A force acts over one fixed step; as an impulse of that size the hop is the same at every game speed.
        rgBody2d.AddForce(force * TimeState.FixedStep, ForceMode2D.Impulse);
    }

    private void RemoveBody()
    {
        if (rgBody2d.Alive())
        {
            GameObject.Destroy(rgBody2d);
        }
        rgBody2d = null;
    }

    private void Collect()
    {
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.gold += StatsController.GoldPerCoin;
        }
        GameObject.Destroy(GameObject);
    }
}
