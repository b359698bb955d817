using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// An enemy's card, name, ability and four stat bars scaled to the table's largest value of each stat.
/// Arguments: [enemy id] from the library; a second argument (the battle passes "Gameplay") means the battle
/// stops while the dialog is open and resumes at the player's speed when it closes.
/// </summary>
public class EnemyInfoDialog : DialogController
{
    public const float arriveTime = 0.4f;

    public string enemyID = "";
    public EnemyData? enemyData;
    public GameObject? enemyCard;
    public GameObject? enemyInfo;
    public UiTexture? card;
    public UiLabel? enemyName;
    public UiSlider? healthValueSlider;
    public UiSlider? damageValueSlider;
    public UiSlider? moveSpeedValueSlider;
    public UiSlider? attackSpeedValueSlider;
    public UiLabel? ability;

    /// <summary>Where the card block and the info block settle once the dialog has arrived.</summary>
    public Transform?[] pos = new Transform?[2];

    public bool isOpenInGameplay;

    private UiPanel? infoPanel;

    protected override void AssignObjects()
    {
        enemyCard = Master.GetChildByName(GameObject, "EnemyCard");
        enemyInfo = Master.GetChildByName(GameObject, "EnemyInfo");
        card = Master.GetChildByName(GameObject, "Card")?.GetComponent<UiTexture>();
        enemyName = Master.GetChildByName(GameObject, "EnemyNameLabel")?.GetComponent<UiLabel>();
        healthValueSlider = Slider("ValueHealth");
        damageValueSlider = Slider("ValueDamage");
        moveSpeedValueSlider = Slider("ValueMoveSpeed");
        attackSpeedValueSlider = Slider("ValueAttackSpeed");
        ability = Master.GetChildByName(GameObject, "AbilityLabel")?.GetComponent<UiLabel>();
        pos[0] = Master.GetChildByName(GameObject, "SecondPosEnemyCard")?.Transform;
        pos[1] = Master.GetChildByName(GameObject, "SecondPosEnemyInfo")?.Transform;
        infoPanel = enemyInfo?.GetComponent<UiPanel>();
    }

    private UiSlider? Slider(string name) => Master.GetChildByName(GameObject, name)?.GetComponent<UiSlider>();

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        enemyID = agruments.Length > 0 ? agruments[0] : "";
        isOpenInGameplay = agruments.Length >= 2;
        // The caller's continuation is not used: from the battle the close resumes the battle, else nothing.
        if (isOpenInGameplay)
        {
            Time.TimeScale = 0;
            this.onCloseComplete = ResumeBattleSpeed;
        }
        else
        {
            this.onCloseComplete = null;
        }
        enemyCard?.SetActive(true);
        enemyInfo?.SetActive(false);
        KeepInfoAboveDialog();
        enemyData = Master.EnemyData?.GetEnemyDataByID(enemyID);
        if (enemyData is null)
        {
            DebugLog.LogWarning($"Enemy info: no enemy '{enemyID}' in the table; the dialog shows no numbers");
        }
        if (card is not null)
        {
            card.TexturePath = LibraryPanelController.CardPicture(enemyID);
        }
        SetText(enemyName, enemyData?.EnemyName ?? "");
        SetText(ability, enemyData?.Ability ?? "");
        SetStatsSlider(StatsType.Health);
        SetStatsSlider(StatsType.Damage);
        SetStatsSlider(StatsType.MoveSpeed);
        SetStatsSlider(StatsType.AttackSpeed);
    }

    /// <summary>One bar: the enemy's stat as a share of the table's largest; never below 0, never NaN.</summary>
    public void SetStatsSlider(StatsType type)
    {
        var slider = type switch
        {
            StatsType.Health => healthValueSlider,
            StatsType.Damage => damageValueSlider,
            StatsType.MoveSpeed => moveSpeedValueSlider,
            StatsType.AttackSpeed => attackSpeedValueSlider,
            _ => null,
        };
        if (slider is not null)
        {
            slider.Value = BarValue(type);
        }
    }

    public float BarValue(StatsType type)
    {
        if (enemyData is not { } e || Master.EnemyData is not { } table)
        {
            return 0f;
        }
        float? stat = type switch
        {
            StatsType.Health => e.Health,
            StatsType.Damage => e.Damage,
            StatsType.MoveSpeed => e.MoveSpeed,
            StatsType.AttackSpeed => e.AttackSpeed,
            _ => null,
        };
        if (stat is not { } value)
        {
            return 0f;
        }
        var share = table.CalcPercentStatsValue(type, value) / 100f;
        return float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
    }

    /// <summary>The dialog has arrived: the card moves aside and the info block slides out beside it, fading in, on real time.</summary>
    public override void OnShowComplete()
    {
        if (enemyInfo is not null)
        {
            enemyInfo.SetActive(true);
            if (infoPanel is not null)
            {
                Tween.Alpha(infoPanel, 1f, arriveTime).SetRealTime();
            }
        }
        // Local targets: the blocks travel with the dialog if it starts closing while they move.
        if (enemyCard is not null && pos[0] is { } cardPos && cardPos.GameObject.Alive())
        {
            Tween.LocalMove(enemyCard, cardPos.LocalPosition, arriveTime).SetRealTime();
        }
        if (enemyInfo is not null && pos[1] is { } infoPos && infoPos.GameObject.Alive())
        {
            Tween.LocalMove(enemyInfo, infoPos.LocalPosition, arriveTime).SetRealTime();
        }
    }

    protected override void OnFrame() => KeepInfoAboveDialog();

    /// <summary>The info block has its own panel for the fade; it stays just above the dialog's own, wherever the stack puts that.</summary>
    private void KeepInfoAboveDialog()
    {
        if (infoPanel is not null && GetComponent<UiPanel>() is { } own)
        {
            infoPanel.Depth = own.Depth + 1;
        }
    }

    /// <summary>Back to the speed the player chose, with the speed button's label, as after a pause.</summary>
    public static void ResumeBattleSpeed()
    {
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.ResumeGame();
        }
        else if (Config.instance is { } config)
        {
            config.CheckSpeed();
        }
        else
        {
            Time.TimeScale = 1;
        }
    }
}
