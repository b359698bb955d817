using System.Collections;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The door transition: two doors slide shut over the screen, the half-way action runs behind them (the next
/// scene loads there), and they slide open again. The object survives that scene load and destroys itself
/// when the doors are open. Everything runs on real time, so it finishes while the game is paused.
/// </summary>
public sealed class Transition : Behaviour, ISceneDoors
{
    Action? ISceneDoors.AfterOpening { set => tempOnComplete = value; }

    public const string Sound = "snd_transition";

    /// <summary>Replaces the half-way action when set while the doors close; cleared once run.</summary>
    public Action? tempOnHalfComplete;

    /// <summary>Replaces the final action when set while the doors move (the next scene's start-up sets it); cleared once run.</summary>
    public Action? tempOnComplete;

    private GameObject? leftDoor;
    private GameObject? rightDoor;
    private GameObject? loadingLabel;
    private GameObject? logo;
    private float openX;
    private bool playing;

    /// <summary>The transition on screen, if any: a scene that starts behind the doors hands it its start action.</summary>
    public static Transition? Current => World.HasCurrent ? World.Current.FindComponent<Transition>() : null;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    /// <summary>Runs the doors once; <paramref name="time"/> is each slide, <paramref name="delay"/> the pause with the doors shut.</summary>
    public void Play(Action? onHalfComplete, Action? onComplete, float time, float delay)
    {
        if (playing)
        {
            DebugLog.LogWarning("Transition: the doors are already moving; a second run is ignored");
            return;
        }
        playing = true;
        leftDoor = Master.GetChildByName(GameObject, "LeftDoor");
        rightDoor = Master.GetChildByName(GameObject, "RightDoor");
        loadingLabel = Master.GetChildByName(GameObject, "LoadingLabel");
        logo = Master.GetChildByName(GameObject, "Logo");
        if (leftDoor is null || rightDoor is null)
        {
            // Without doors there is nothing to hide the change behind: change at once.
            DebugLog.LogError("Transition: \"LeftDoor\" or \"RightDoor\" is missing; the scene changes without doors");
            Run(TakeHalfWay(onHalfComplete));
            Run(TakeEnd(onComplete));
            GameObject.Destroy(GameObject);
            return;
        }
        if (logo is not null)
        {
            SetAlpha(logo, 0);
            Tween.Alpha(logo, 1, time).SetRealTime();
        }
        loadingLabel?.SetActive(false);
        openX = leftDoor.Transform.Position.X;
        Master.Audio?.PlaySound(Sound, 1);
        Tween.MoveX(leftDoor, 0, time).SetRealTime();
        Tween.MoveX(rightDoor, 0, time).SetRealTime().OnComplete(() =>
        {
            loadingLabel?.SetActive(true);
            Master.Audio?.StopSound();
            Run(TakeHalfWay(onHalfComplete));
            StartRoutine(OpenAfter(delay, time, onComplete));
        });
    }

    private IEnumerator OpenAfter(float delay, float time, Action? onComplete)
    {
        yield return Wait.RealSeconds(delay);
        loadingLabel?.SetActive(false);
        Master.Audio?.PlaySound(Sound, 1);
        if (logo.Alive())
        {
            Tween.Alpha(logo!, 0, time * 0.5f).SetRealTime();
        }
        Tween.MoveX(leftDoor!, openX, time).SetRealTime();
        Tween.MoveX(rightDoor!, -openX, time).SetRealTime().OnComplete(() =>
        {
            Master.Audio?.StopSound();
            Run(TakeEnd(onComplete));
            GameObject.Destroy(GameObject);
        });
    }

    private Action? TakeHalfWay(Action? given)
    {
        var replacement = tempOnHalfComplete;
        tempOnHalfComplete = null;
        return replacement ?? given;
    }

    private Action? TakeEnd(Action? given)
    {
        var replacement = tempOnComplete;
        tempOnComplete = null;
        return replacement ?? given;
    }

    /// <summary>A failing action is logged; the doors still open and the object still goes.</summary>
    private static void Run(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            DebugLog.LogError($"Transition: an action behind the doors failed: {e}");
        }
    }

    private static void SetAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<UiPanel>() is { } panel)
        {
            panel.Alpha = alpha;
        }
        else if (go.GetComponent<IColorTarget>() is { } target)
        {
            target.Color = target.Color.WithAlpha(alpha);
        }
    }
}
