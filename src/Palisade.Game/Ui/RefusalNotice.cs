using System.Collections;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// A short line over the screen saying why a tap was refused (too few stars, a locked skill), with a low
/// buzz, so a refused tap is never a silent one. One notice per screen; a new refusal replaces the text and
/// starts its time again. It fades on real time, so it also leaves over a paused game.
/// </summary>
public sealed class RefusalNotice : Behaviour
{
    public const string TemplatePath = "UI/RefusalNotice";
    public const string ObjectName = "RefusalNotice";
    public const string Sound = "snd_refuse";
    public const float SoundVolume = 0.6f;

    /// <summary>Real seconds the notice stays fully shown, then the seconds it takes to fade.</summary>
    public const float ShowTime = 1.6f;
    public const float FadeTime = 0.3f;

    /// <summary>Where it shows, from the screen centre: above the home panel's bottom row.</summary>
    public static readonly Vector2 Place = new(0, -200);

    private Routine? fading;

    /// <summary>The text shown now; empty once the notice has faded.</summary>
    public string Text => Panel?.Alpha > 0 ? Master.GetChildByName(GameObject, "Label")?.GetComponent<UiLabel>()?.Text ?? "" : "";

    private UiPanel? Panel => GameObject.GetComponent<UiPanel>();

    /// <summary>Shows <paramref name="text"/> on the current screen, logs it and plays the refusal sound.</summary>
    public static void Show(string text)
    {
        DebugLog.Log("Refused: " + text);
        Master.Audio?.PlaySound(Sound, SoundVolume);
        if (Find() is { } notice)
        {
            notice.Present(text);
        }
    }

    /// <summary>The notice of the current screen, made on first use; null when the screen has no UI root.</summary>
    public static RefusalNotice? Find()
    {
        var root = Master.UI?.uiRoot;
        if (!root.Alive())
        {
            return null;
        }
        if (Master.GetChildByName(root, ObjectName)?.GetComponent<RefusalNotice>() is { } existing)
        {
            return existing;
        }
        if (Master.GetTemplateByPath(TemplatePath) is not { } template)
        {
            DebugLog.LogWarning($"No template \"{TemplatePath}\"; a refusal is only logged");
            return null;
        }
        var go = GameObject.Instantiate(template, root!.Transform);
        go.Name = ObjectName;
        Layers.SetLayerRecursively(go, root.Layer);
        go.Transform.LocalPosition = new Vector3(Place, 0);
        return go.GetComponent<RefusalNotice>();
    }

    private void Present(string text)
    {
        if (Master.GetChildByName(GameObject, "Label")?.GetComponent<UiLabel>() is { } label)
        {
            label.Text = text;
        }
        if (Panel is { } panel)
        {
            panel.Alpha = 1;
        }
        StopRoutine(fading);
        fading = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        yield return Wait.RealSeconds(ShowTime);
        if (Panel is { } panel)
        {
            var tween = Tween.Alpha(panel, 0, FadeTime).SetRealTime();
            while (tween.IsActive && !tween.IsComplete)
            {
                yield return null;
            }
            panel.Alpha = 0;
        }
    }
}

/// <summary>
/// Sits on a button's frame, under the button itself. While the button takes touches it hides this one;
/// once the button's touch box is off (it cannot be used now), a tap lands here and presses the button
/// anyway, so its own checks say on screen why nothing happens.
/// </summary>
public sealed class RefusedTap : Behaviour
{
    /// <summary>Name of the child whose button answers the refused tap.</summary>
    public string ButtonName { get; init; } = "Button";

    public void OnClick()
    {
        if (Master.GetChildByName(GameObject, ButtonName)?.GetComponent<UiButton>() is { } button)
        {
            button.Click();
        }
    }
}
