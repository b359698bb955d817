using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A skill button of the battle: a tap spawns the skill under the finger, the skill follows while the finger
/// stays down and acts where it lifts; a used skill cools down with a draining overlay. Locked buttons are inert.
/// A click on the button (or its key) takes the skill without a press: it follows the pointer and acts at the
/// next click; a click on the button again, the right button or Escape puts it back unused.
/// </summary>
public class SkillSelect : HandButton, ISkillSelectButton
{
    public const string lockedSprite = "Textures/Skills/skill_locked";
    public const string mineSkillID = "01";
    public static readonly Color lockedTint = new(1f, 1f, 1f, 0.7f);

    public SkillData? skillData;
    public UiSprite? icon;
    public UiTexture? countdown;
    public bool isCountingdown;
    public bool isCanSelect;
    public bool isLock;
    public Template? pf_skill;
    public GameObject? skill;
    public UiLabel? keyLabel;

    private bool handlersRegistered;

    public static string IconPath(string skillID) => $"Textures/Skills/Skill_{skillID}/Skill_{skillID}_Icon";

    public void SetInfo(SkillData skillData, bool isLock)
    {
        this.skillData = skillData;
        this.isLock = isLock;
        SetInfo();
    }

    public void SetInfo()
    {
        icon = Master.GetChildByName(GameObject, "Icon")?.GetComponent<UiSprite>();
        countdown = Master.GetChildByName(GameObject, "Countdown")?.GetComponent<UiTexture>();
        selectedFrame = Master.GetChildByName(GameObject, "SelectedFrame");
        keyLabel = Master.GetChildByName(GameObject, "KeyLabel")?.GetComponent<UiLabel>();
        selectedFrame?.SetActive(false);
        if (keyLabel is not null)
        {
            keyLabel.Text = isLock || skillData is null ? "" : ClickSelection.SkillKeyName(ClickSelection.IndexAmongSiblings<SkillSelect>(this));
        }
        if (isLock || skillData is null)
        {
            if (skillData is null)
            {
                DebugLog.LogError($"Skill button '{Name}': no skill record; the button stays locked");
                isLock = true;
            }
            if (icon is not null)
            {
                icon.SpritePath = lockedSprite;
                icon.Color = lockedTint;
            }
            // A locked button never reacts: it loses its button and its touch shape.
            GameObject.Destroy(GetComponent<UiButton>());
            GameObject.Destroy(GetComponent<BoxCollider2D>());
        }
        else if (icon is not null)
        {
            icon.SpritePath = IconPath(skillData.SkillID);
        }
        countdown?.GameObject.SetActive(false);
        if (!isLock && Master.Touch is { } touch)
        {
            touch.AddTouchEvent(TouchController.TouchType.Touching, OnTouchingSkill);
            touch.AddTouchEvent(TouchController.TouchType.TouchUp, OnTouchUpSkill);
            handlersRegistered = true;
        }
    }

    protected override void Start()
    {
        isCanSelect = true;
        if (skillData is not null)
        {
            pf_skill = Master.GetSkillTemplateByID(skillData.SkillID);
            if (pf_skill is null)
            {
                DebugLog.LogError($"Skill button: template for skill '{skillData.SkillID}' is missing; the button does nothing");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (handlersRegistered && Master.Touch is { } touch)
        {
            touch.RemoveTouchEvent(TouchController.TouchType.Touching, OnTouchingSkill);
            touch.RemoveTouchEvent(TouchController.TouchType.TouchUp, OnTouchUpSkill);
        }
        StopAllRoutines();
    }

    protected override void Update()
    {
        if (!isClickSelected)
        {
            return;
        }
        if (PutBackIfInterrupted())
        {
            return;
        }
        if (skillData?.SkillID == mineSkillID)
        {
            Master.Touch?.GetObjectsAtTouchPosition();
        }
        SkillComponent()?.OnChoosingPosition();
    }

    protected override GameObject? Held { get => skill; set => skill = value; }

    /// <summary>A skill put back unused has no cool-down; the mine's markers hide.</summary>
    protected override void OnPutBack()
    {
        if (skillData?.SkillID == mineSkillID)
        {
            Master.Lane?.HideUnitPosition();
        }
    }

    /// <summary>The touch input's notice: a new touch began on this button.</summary>
    public void OnTouchIn() => Take();

    protected override bool Take()
    {
        if (!isCanSelect || isCountingdown || isLock || isSelected || !Master.isGameStart || skillData is null)
        {
            return false;
        }
        if (pf_skill is null || Master.Gameplay is not { } gameplay || !gameplay.skillsRoot.Alive())
        {
            DebugLog.LogWarning($"Skill button: skill '{skillData.SkillID}' has no template or no skills root; nothing is spawned");
            return false;
        }
        ClickSelection.CancelAll();
        isSelected = true;
        Master.Audio?.PlaySound("snd_click");
        if (skillData.SkillID == mineSkillID)
        {
            Master.Lane?.ShowUnitPositionsAvailable();
        }
        skill = World.Instantiate(pf_skill, gameplay.skillsRoot!.Transform, null);
        if (gameplay.camera.Alive())
        {
            var p = gameplay.camera!.ScreenToWorldPoint(World.Input.Position);
            skill.Transform.Position = new Vector3(p.X, p.Y, 0);
        }
        return true;
    }

    private SkillController? SkillComponent() =>
        skill.Alive() ? skill!.GetComponentInChildren<SkillController>(includeInactive: true) : null;

    public void OnTouchingSkill()
    {
        if (isSelected)
        {
            SkillComponent()?.OnChoosingPosition();
        }
    }

    public void OnTouchUpSkill()
    {
        if (!isSelected)
        {
            return;
        }
        var onButton = Master.Touch?.listObjectsAtTouchPosition.Contains(GameObject) ?? false;
        if (onButton)
        {
            if (isClickSelected)
            {
                Cancel();
            }
            else
            {
                // A click on the button, not a drag: the skill waits for the click that places it.
                KeepInHand();
            }
            return;
        }
        EmptyHand();
        if (SkillComponent() is { } component && component.Set())
        {
            StartCountdown();
        }
        else if (skillData?.SkillID == mineSkillID)
        {
            Master.Lane?.HideUnitPosition();
        }
    }

    public void StartCountdown()
    {
        isCountingdown = true;
        if (countdown is null || Master.Effect is not { } effect)
        {
            // Without the overlay the cool-down still runs its time.
            Master.WaitAndDo(skillData?.TimeCountdown ?? 0f, EndCountdown, this);
            return;
        }
        countdown.GameObject.SetActive(true);
        effect.Fill(countdown, skillData?.TimeCountdown ?? 0f, 1, 0, EndCountdown);
    }

    private void EndCountdown()
    {
        isCountingdown = false;
        if (countdown.Alive())
        {
            countdown!.FillAmount = 1;
            countdown.GameObject.SetActive(false);
        }
    }
}
