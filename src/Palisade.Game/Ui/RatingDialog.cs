/*
 * Asks for a rating and records a yes before opening the store. YesButton_OnClick saves the answer
 * to the settings, mirrors it in the player stats when they exist, opens the store link and
 * closes. A missing master or link only logs a warning, so the answer still counts and the dialog
 * still closes.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// Invites the player to rate the game: yes remembers the answer and opens the game's store page; either answer
/// closes with the kept close action.
/// </summary>
public class RatingDialog : DialogController
{
    public const string openSound = "snd_specialDialog";
    public const string clickedRatingKey = "isClickedRating";

    protected override void OnCreated() => isAutoPlaySound = false;

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        Master.Audio?.PlaySound(openSound);
    }

    public void YesButton_OnClick()
    {
        // A second tap during closing must not open the store page again.
        if (IsClosing)
        {
            return;
        }
        var settings = World.Settings;
        settings.SetInt(clickedRatingKey, 1);
        settings.Save();
        if (Master.Stats is { } stats)
        {
            stats.isClickedRating = true;
        }
        OpenStorePage();
        Close();
    }

    private void OpenStorePage()
    {
        if (Master.instance is not { } master)
        {
            DebugLog.LogWarning("Rating: no game master, so no store link; nothing is opened");
            return;
        }
        // Any platform other than iOS takes the Google Play link.
        var link = master.platform == Master.Platform.iOS ? master.linkAppStore : master.linkGooglePlay;
        if (string.IsNullOrWhiteSpace(link))
        {
            DebugLog.LogWarning($"Rating: no store link configured for {master.platform}; nothing is opened");
            return;
        }
        World.Platform.Urls.Open(link);
    }
}
