using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A unit button of the battle: shows the unit's price and whether it can be bought now, and lets the
/// player drag a new unit from it onto a free lane position. A placed unit costs its price once and starts
/// the button's cool-down. With a mouse or a key the unit can also be taken by a click on the button (or the
/// button's key): it then follows the pointer until a click on a free position places it; a second click
/// anywhere else, the right button or Escape puts it back.
/// </summary>
public class UnitSelect : HandButton, IUnitSelectButton
{
    public const string positionTag = "UnitPosition";
    public const string iconLockPath = "Textures/Characters/Units/UnitIconLock";

    /// <summary>Seconds after the touch at which a held finger moves the unit-building tutorial on to its step 4.</summary>
    public const float tutorialHoldDelay = 0.7f;

    public static readonly Color lockedIconColor = new(1f, 1f, 1f, 0.7f);
    public static readonly Color unaffordableColor = new(0.62352943f, 0.62352943f, 0.62352943f, 1f);
    public static readonly Color affordableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color priceShortColor = new(1f, 0f, 0f, 1f);
    public static readonly Color priceEnoughColor = new(1f, 0.92941177f, 0f, 1f);

    public UnitData? unitData;
    public bool isLock;
    public GameObject? unit;
    public Template? pf_unit;
    public bool isCanSelect;
    public bool isCountingdown;
    public List<UiSprite> listSprite = [];
    public UiSprite? iconSprite;
    public GameObject? priceRoot;
    public UiLabel? priceLabel;
    public UiTexture? countdown;
    public GameObject? blockByZombie;
    public bool isDoingTutorialBuildUnit;

    public UiLabel? keyLabel;

    private bool handlersAdded;
    private long releaseStep = -1;

    protected override void Start()
    {
        isDoingTutorialBuildUnit = Master.Tutorial?.IsRunning(TutorialController.TutorialsIndex.BuildUnitInGameplay) ?? false;
    }

    protected override void OnDestroy()
    {
        if (Master.Touch is { } touch)
        {
            touch.RemoveTouchEvent(TouchController.TouchType.Touching, OnTouching);
            touch.RemoveTouchEvent(TouchController.TouchType.TouchUp, OnTouchUp);
        }
        CancelInvoke();
        // A unit still in the hand goes with its button.
        if (unit.Alive())
        {
            GameObject.Destroy(unit);
        }
    }

    /// <summary>The battle controller hands over the record and the lock, then the button fills itself in.</summary>
    public void SetInfo(UnitData unitData, bool isLock)
    {
        this.unitData = unitData;
        this.isLock = isLock;
        SetInfo();
    }

    public void SetInfo()
    {
        iconSprite = Master.GetChildByName(GameObject, "Icon")?.GetComponent<UiSprite>();
        priceRoot = Master.GetChildByName(GameObject, "Price");
        priceLabel = Master.GetChildByName(GameObject, "PriceLabel")?.GetComponent<UiLabel>();
        countdown = Master.GetChildByName(GameObject, "BGCountdown")?.GetComponent<UiTexture>();
        blockByZombie = Master.GetChildByName(GameObject, "BlockByEnemy");
        selectedFrame = Master.GetChildByName(GameObject, "SelectedFrame");
        keyLabel = Master.GetChildByName(GameObject, "KeyLabel")?.GetComponent<UiLabel>();
        listSprite = GetComponentsInChildren<UiSprite>(includeInactive: true);
        if (unitData is null)
        {
            DebugLog.LogError($"Unit button '{Name}': no unit record; the button stays locked");
            isLock = true;
        }
        else
        {
            pf_unit = Master.GetUnitTemplateByID(unitData.UnitID);
            if (pf_unit is null)
            {
                DebugLog.LogError($"Unit button: unit '{unitData.UnitID}' has no template 'Characters/Units/Unit_{unitData.UnitID}'; the button stays locked");
                isLock = true;
            }
        }
        if (!isLock)
        {
            if (iconSprite is not null)
            {
                iconSprite.SpritePath = "Textures/Characters/Units/Unit_" + unitData!.UnitID + "/Icon";
            }
            if (priceLabel is not null)
            {
                priceLabel.Text = unitData!.Price.ToString(CultureInfo.InvariantCulture);
            }
            priceRoot?.SetActive(true);
        }
        else
        {
            if (iconSprite is not null)
            {
                iconSprite.SpritePath = iconLockPath;
                iconSprite.Color = lockedIconColor;
            }
            if (GetComponent<UiButton>() is { } button)
            {
                GameObject.Destroy(button);
            }
            priceRoot?.SetActive(false);
        }
        countdown?.GameObject.SetActive(false);
        blockByZombie?.SetActive(false);
        selectedFrame?.SetActive(false);
        if (keyLabel is not null)
        {
            keyLabel.Text = isLock ? "" : ClickSelection.UnitKeyName(ClickSelection.IndexAmongSiblings<UnitSelect>(this));
        }
        CancelInvoke();
        InvokeRepeating(CheckCanSelect, 0.2f, 0.2f);
        if (!isLock && !handlersAdded && Master.Touch is { } touch)
        {
            handlersAdded = true;
            touch.AddTouchEvent(TouchController.TouchType.Touching, OnTouching);
            touch.AddTouchEvent(TouchController.TouchType.TouchUp, OnTouchUp);
        }
    }

    /// <summary>Every 0.2 s: the jamming marker, and whether the battle's gold buys this unit now.</summary>
    public void CheckCanSelect()
    {
        var gameplay = Master.Gameplay;
        var blocked = gameplay?.isBlockUnitSelectByEnemy ?? false;
        blockByZombie?.SetActive(blocked);
        if (isLock || blocked || unitData is null)
        {
            isCanSelect = false;
        }
        else if ((gameplay?.gold ?? 0) < unitData.Price)
        {
            isCanSelect = false;
            Tint(unaffordableColor, priceShortColor);
        }
        else
        {
            isCanSelect = true;
            Tint(affordableColor, priceEnoughColor);
        }
        if (isCountingdown)
        {
            isCanSelect = false;
        }
    }

    private void Tint(Color sprites, Color price)
    {
        foreach (var sprite in listSprite)
        {
            if (sprite.Alive())
            {
                sprite.Color = sprites;
            }
        }
        if (priceLabel is not null)
        {
            priceLabel.Color = price;
        }
    }

    // ------------------------------------------------------------------ drag and drop

    protected override void Update()
    {
        if (isClickSelected)
        {
            FollowPointer();
        }
    }

    /// <summary>The unit taken by a click follows the pointer; a dialog coming up or the battle ending puts it back.</summary>
    private void FollowPointer()
    {
        if (PutBackIfInterrupted())
        {
            return;
        }
        if (Master.Touch is { } touch)
        {
            unit!.Transform.Position = touch.mousePositionGameplay with { Z = unit.Transform.Position.Z };
            touch.GetObjectsAtTouchPosition();
        }
        Master.Lane?.ChangeColorPosition();
    }

    protected override GameObject? Held { get => unit; set => unit = value; }

    /// <summary>The building tutorial shows a drag: it is followed with the finger only.</summary>
    protected override bool KeyMayTake => !isDoingTutorialBuildUnit;

    /// <summary>A unit put back costs nothing; the markers hide.</summary>
    protected override void OnPutBack() => Master.Lane?.HideUnitPosition();

    /// <summary>A touch begins on the button: a new unit is taken in the hand and the free positions show.</summary>
    public void OnTouchIn() => Take();

    /// <summary>Takes a new unit in the hand when the button may give one now; false when it may not.</summary>
    protected override bool Take()
    {
        if (isLock || isSelected || pf_unit is null)
        {
            return false;
        }
        if (!isDoingTutorialBuildUnit)
        {
            if (!isCanSelect || !Master.isGameStart)
            {
                return false;
            }
        }
        else
        {
            Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 3);
            Master.WaitAndDo(tutorialHoldDelay, () =>
            {
                if (Master.Touch?.isTouching == true)
                {
                    Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 4);
                }
            }, this);
        }
        var gameplay = Master.Gameplay;
        if (gameplay?.unitsRoot is not { } root || !root.Alive())
        {
            DebugLog.LogError("Unit button: the battle has no 'Units' root; no unit is taken");
            return false;
        }
        // One thing in the hand at a time: a unit or skill taken by a click before goes back.
        ClickSelection.CancelAll();
        Master.PlaySoundButtonClick();
        Master.Lane?.ShowUnitPositionsAvailable();
        var at = gameplay.camera.Alive() ? gameplay.camera!.ScreenToWorldPoint(World.Input.Position) : root.Transform.Position;
        unit = World.Instantiate(pf_unit, root.Transform, at);
        isSelected = true;
        return true;
    }

    /// <summary>Every frame of a touch: the unit in the hand follows the finger over the field.</summary>
    public void OnTouching()
    {
        if (!isSelected)
        {
            return;
        }
        if (unit.Alive() && Master.Touch is { } touch)
        {
            unit!.Transform.Position = touch.mousePositionGameplay with { Z = unit.Transform.Position.Z };
        }
        Master.Lane?.ChangeColorPosition();
    }

    /// <summary>The finger is lifted: the unit goes onto the first free position under it, or is discarded.</summary>
    public void OnTouchUp()
    {
        // The release reaches the button twice, as a notice on it and as a handler: the first one counts.
        if (!isSelected || releaseStep == World.Time.StepCount)
        {
            return;
        }
        releaseStep = World.Time.StepCount;
        var placed = false;
        if (unit.Alive() && unitData is not null && FreePositionUnderFinger() is var (position, lane) && position is not null)
        {
            placed = Place(position, lane);
        }
        if (!placed && !isClickSelected && !isDoingTutorialBuildUnit && unit.Alive() && ReleasedOnButton())
        {
            // A click on the button, not a drag: the unit stays in the hand until the next click.
            KeepInHand();
            return;
        }
        if (!placed)
        {
            if (unit.Alive())
            {
                GameObject.Destroy(unit);
            }
            if (isDoingTutorialBuildUnit)
            {
                Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 2);
            }
        }
        EmptyHand();
        unit = null;
        Master.Lane?.HideUnitPosition();
    }

    private bool ReleasedOnButton() => Master.Touch?.listObjectsAtTouchPosition.Contains(GameObject) ?? false;

    /// <summary>
    /// The first free position under the finger whose lane is known. Markers may overlap; only one of them takes
    /// the unit, and a taken position is never offered even though its box still catches the finger.
    /// </summary>
    private (GameObject? Position, int Lane) FreePositionUnderFinger()
    {
        var lanes = Master.Lane;
        var touch = Master.Touch;
        if (lanes is null || touch is null)
        {
            return (null, 0);
        }
        foreach (var candidate in touch.listObjectsAtTouchPosition.ToArray())
        {
            if (!candidate.Alive() || !candidate.ActiveInHierarchy || !candidate.CompareTag(positionTag) || !lanes.IsPositionFree(candidate))
            {
                continue;
            }
            var lane = lanes.LaneOfPosition(candidate);
            if (lane == 0)
            {
                DebugLog.LogError($"Unit button: position under the finger belongs to '{candidate.Transform.Parent?.GameObject.Name}', which is not a lane; it is skipped");
                continue;
            }
            return (candidate, lane);
        }
        return (null, 0);
    }

    private bool Place(GameObject position, int lane)
    {
        var gameplay = Master.Gameplay;
        var lanes = Master.Lane!;
        var price = unitData!.Price;
        if (gameplay is null || gameplay.gold < price)
        {
            DebugLog.LogWarning($"Unit button: {price} gold for unit '{unitData.UnitID}' is more than the battle's {gameplay?.gold ?? 0}; the unit is not placed");
            return false;
        }
        if (unit!.GetComponent<UnitController>() is not { } controller)
        {
            DebugLog.LogError($"Unit button: '{unit.Name}' has no unit behaviour; it is not placed");
            return false;
        }
        lanes.SetUnitAtPosition(position, unit);
        lanes.SetCharacterAtLane(unit, lane);
        controller.status.CurrentLane = lane;
        controller.SetActive(true);
        Tween.Move(unit, position.Transform.Position, 0.3f);
        gameplay.gold -= price;
        Master.Audio?.PlaySound("snd_unitSet" + World.Current.Random.Next(1, 3).ToString(CultureInfo.InvariantCulture));
        StartCountdown();
        if (Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay) ?? false)
        {
            // The tutorial held the battle until the first unit stood.
            isDoingTutorialBuildUnit = false;
            GameplayController.StartBattle();
        }
        return true;
    }

    /// <summary>The cool-down: the overlay empties over the unit's countdown time, then the button may be used again.</summary>
    public void StartCountdown()
    {
        isCountingdown = true;
        isCanSelect = false;
        var time = unitData?.TimeCountdownSelect ?? 0f;
        if (countdown is null)
        {
            Master.WaitAndDo(time, EndCountdown, this);
            return;
        }
        countdown.GameObject.SetActive(true);
        countdown.FillAmount = 1;
        if (Master.Effect is { } effect && time > 0)
        {
            effect.Fill(countdown, time, 1, 0, EndCountdown);
        }
        else
        {
            Master.WaitAndDo(time, EndCountdown, this);
        }
    }

    private void EndCountdown()
    {
        if (!this.Alive())
        {
            return;
        }
        isCountingdown = false;
        countdown?.GameObject.SetActive(false);
    }
}
