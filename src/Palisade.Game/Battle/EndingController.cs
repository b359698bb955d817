/*
 * Runs the closing picture show from a template that StartEnding instantiates. Awake collects the
 * panels and hides them, then Start fades to black and calls ShowSequence. From there ShowSequence
 * and the next button take turns: one shows the panel at currentSequenceIndex, the other advances
 * the index and calls back. Once the index passes the last panel, the title scene loads instead.
 */
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The ending after the last level: the screen fades to black, the picture panels fade in one by one, each
/// waiting for a tap on the next button, and after the last one the title scene loads.
/// </summary>
public class EndingController : Behaviour
{
    public const string templatePath = "UI/Ending";
    public const string musicName = "bg_ending";
    public const float blackFadeTime = 5f;
    public const float fadeOutTime = 0.5f;
    public const float pauseTime = 0.6f;
    public const float fadeInTime = 2f;

    public UiPanel? blackPanel;
    public GameObject? blockTouch;
    public GameObject? nextButton;
    public List<UiPanel> listSequences = [];
    public int currentSequenceIndex = -1;
    /// <summary>
    /// True only from the end of a panel's fade-in until the next accepted tap.
    /// </summary>
    public bool isCanClickNext;

    /// <summary>Creates the ending as a top-level object; without its template nothing happens.</summary>
    public static GameObject? StartEnding()
    {
        if (Master.GetTemplateByPath(templatePath) is not { } template)
        {
            DebugLog.LogWarning($"Ending: no template \"{templatePath}\"");
            return null;
        }
        return World.Current.Instantiate(template, null, null);
    }

    protected override void Awake()
    {
        blackPanel = Master.GetChildByName(GameObject, "BlackPanel")?.GetComponent<UiPanel>();
        blockTouch = Master.GetChildByName(GameObject, "BlockTouch");
        nextButton = Master.GetChildByName(GameObject, "NextSequenceButton");
        if (Master.GetChildByName(GameObject, "Sequences") is { } sequences)
        {
            foreach (var child in sequences.Transform.Children.ToArray())
            {
                if (child.GameObject.GetComponent<UiPanel>() is { } panel)
                {
                    listSequences.Add(panel);
                }
                else
                {
                    DebugLog.LogWarning($"Ending: sequence '{child.GameObject.Name}' has no panel; it is skipped");
                }
                // Children without a panel are hidden too, so none of them shows over the black.
                child.GameObject.SetActive(false);
            }
        }
        else
        {
            DebugLog.LogWarning("Ending: no \"Sequences\"; the title follows the black fade");
        }
        if (blackPanel is not null)
        {
            blackPanel.Alpha = 0;
        }
        blockTouch?.SetActive(false);
        nextButton?.SetActive(true);
    }

    protected override void Start()
    {
        // Undoes a changed game speed, such as the battle's 2X, before the fades start.
        Time.TimeScale = 1;
        isCanClickNext = false;
        currentSequenceIndex = 0;
        Master.Audio?.PlayBackgroundMusic(musicName, 0.7f, true);
        if (blackPanel is null)
        {
            ShowSequence();
            return;
        }
        blackPanel.GameObject.SetActive(true);
        blackPanel.Alpha = 0;
        Tween.Alpha(blackPanel, 1, blackFadeTime).OnComplete(ShowSequence);
    }

    protected override void OnDestroy() => StopAllRoutines();

    private void ShowSequence()
    {
        isCanClickNext = false;
        // On the first call no panel is active, so nothing fades out here.
        foreach (var panel in listSequences)
        {
            if (panel.Alive() && panel.GameObject.ActiveSelf)
            {
                Tween.Alpha(panel, 0, fadeOutTime).OnComplete(() => panel.GameObject.SetActive(false));
            }
        }
        // The 0.6 s pause outlasts the 0.5 s fade-out, so the old panel has faded before the next
        // appears.
        Invoke(() =>
        {
            // With three panels, the third tap makes the index 3 and ends the show; with an empty
            // list, index 0 already does.
            if (currentSequenceIndex >= listSequences.Count)
            {
                World.LoadScene(SceneFlow.FirstMenu);
                return;
            }
            var panel = listSequences[currentSequenceIndex];
            DebugLog.Log(panel.GameObject.Name);
            panel.GameObject.SetActive(true);
            panel.Alpha = 0;
            Tween.Alpha(panel, 1, fadeInTime).OnComplete(() => isCanClickNext = true);
        }, pauseTime);
    }

    public void NextButton_OnClick()
    {
        if (!isCanClickNext)
        {
            return;
        }
        // Cleared before advancing, so a quick second tap can't skip a panel.
        isCanClickNext = false;
        currentSequenceIndex += 1;
        ShowSequence();
    }
}
