/*
 * Builds the object trees of five dialogs. Each template method hands a new controller and a panel
 * size to DialogShell, then hangs the dialog's own content on the root it returns, using the small
 * helpers at the end for icons, inner plates, wrapped text and buttons. Click handlers hold no
 * reference to the controller: they search upwards from the clicked object when the click arrives,
 * and do nothing if no controller is found. A button therefore has to stay somewhere under its
 * dialog's root to work.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;
using Names = Palisade.Game.Core.ListDialogs;

namespace Palisade.Game.Content;

/// <summary>
/// The energy refill, free reward, reward confirmation, rating and exit dialogs. Design pixels under the
/// 0.01-scaled dialog root, origin at the dialog's centre, y up.
/// </summary>
public static class RewardDialogTemplates
{
    private const string Gem = "Textures/UI/gem_icon";
    private const string Star = "Textures/UI/star_icon";
    private const string EnergyIcon = "Textures/UI/energy_icon";

    /// <summary>
    /// The refill button takes its object name from a constant on the controller class, so renaming
    /// it means changing that constant, not typing a new string here. The price group keeps its
    /// plate, caption, gem and number under one parent, so moving "Price" moves all four together.
    /// </summary>
    [Template(UIController.DialogFolder + Names.FillEnergyDialog)]
    public static GameObject FillEnergyDialog() =>
        DialogShell(Names.FillEnergyDialog, new FillEnergyDialog(), new Vector2(600, 420), "Energy").Child(
            CloseButton(268, 178, d => d.GetComponentInParent<FillEnergyDialog>()?.CloseButton_OnClick()),
            new GameObject("Energy").At(0, 88).Child(
                Icon("Icon", EnergyIcon, -130, 0, 84),
                Text("Caption", "Out of energy?\nFill the bar!", 30, Color.White, 300, 84).At(30, 0)),
            new GameObject("Price").At(0, -14).Child(
                Inner(300, 70),
                Label("Caption", "Price", 28, Cream, 3).At(-80, 0),
                Icon("Icon", Gem, 16, 0, 48),
                Label("GemValue", "0", 38, Gold, 3).At(80, 0)),
            DisabledLook(TextButton(Palisade.Game.Ui.FillEnergyDialog.useGemButtonName, -130, -122, "green", "check", "Refill", d => d.GetComponentInParent<FillEnergyDialog>()?.UseGemButton_OnClick(), 230)),
            TextButton("Button_InviteFriend", 130, -122, "blue", "share", "Invite", d => d.GetComponentInParent<FillEnergyDialog>()?.InviteFriendButton_OnClick(), 230));

    /// <summary>
    /// Each button shares its x with the card above it, -148 or 148. A card centred at 20 and 220
    /// high ends at -90, and a 76 high button centred at -140 starts at -102, which leaves a gap of
    /// 12; a taller card would run into the buttons.
    /// </summary>
    [Template(UIController.DialogFolder + Names.FreeRewardDialog)]
    public static GameObject FreeRewardDialog()
    {
        // The starting caption comes from the controller's own constant, so the text first shown
        // and the text the controller knows are the same string.
        var get = DisabledLook(TextButton("Button_GetRandomReward", -148, -140, "green", "check", Palisade.Game.Ui.FreeRewardDialog.getStatusText, d => d.GetComponentInParent<FreeRewardDialog>()?.GetRewardButton_OnClick(), 240));
        // TextButton names its caption "Label", and so do the title plate and the share button in
        // this dialog. The distinct name lets a search by name reach this caption alone. The
        // search is run on the button before it joins the dialog, so it cannot pick up one of the
        // others.
        get.FindByName("Label")!.Name = "ButtonGetStatusLabel";
        return DialogShell(Names.FreeRewardDialog, new FreeRewardDialog(), new Vector2(700, 460), "Free Gifts").Child(
            CloseButton(318, 198, d => d.GetComponentInParent<FreeRewardDialog>()?.Close()),
            RewardCard("RandomReward", -148, "Every 15 minutes", "Come back soon"),
            RewardCard("ShareFacebookReward", 148, "Share once a day", "Shared today!\nBack tomorrow"),
            get,
            DisabledLook(TextButton("Button_ShareFacebook", 148, -140, "blue", "share", "Share", d => d.GetComponentInParent<FreeRewardDialog>()?.GetFacebookShareRewardButton_OnClick(), 240)));
    }

    /// <summary>One reward: a caption, then either the amounts ("Values") or the text shown while it is not on offer ("Title").</summary>
    private static GameObject RewardCard(string name, float x, string caption, string unavailable) =>
        new GameObject(name).At(x, 20).Child(
            Inner(270, 220),
            Label("Caption", caption, 26, Cream, 3).At(0, 78),
            new GameObject("Values").Child(
                Icon("GemIcon", Gem, -50, 22, 52),
                Label("GemValueLabel", "0", 38, Gold, 3).At(30, 22),
                Icon("StarIcon", Star, -50, -44, 52),
                Label("StarValueLabel", "0", 38, Gold, 3).At(30, -44)),
            Text("Title", unavailable, 30, Color.White, 240, 110).At(0, -14).Inactive());

    /// <summary>
    /// The gem pair and the star pair sit side by side on one plate 340 wide. The gem icon's left
    /// edge is at -130 - 28 = -158, 12 inside the plate's edge at -170, so there is little room to
    /// move the pairs outwards.
    /// </summary>
    [Template(UIController.DialogFolder + Names.GotRewardDialog)]
    public static GameObject GotRewardDialog() =>
        DialogShell(Names.GotRewardDialog, new GotRewardDialog(), new Vector2(460, 360), "Reward!").Child(
            Label("Caption", "You got", 30, Color.White, 3).At(0, 100),
            new GameObject("Amounts").At(0, 10).Child(
                Inner(340, 100),
                Icon("GemIcon", Gem, -130, 0, 56),
                Label("GemValueLabel", "0", 40, Gold, 3).At(-60, 0),
                Icon("StarIcon", Star, 40, 0, 56),
                Label("StarValueLabel", "0", 40, Gold, 3).At(112, 0)),
            TextButton("Button_OK", 0, -110, "green", "check", "OK", d => d.GetComponentInParent<GotRewardDialog>()?.Close(), 180));

    /// <summary>
    /// Only "Rate" calls a handler of its own; "Later" just closes the dialog.
    /// </summary>
    [Template(UIController.DialogFolder + Names.RatingDialog)]
    public static GameObject RatingDialog()
    {
        var stars = new GameObject("Stars").At(0, 78);
        // Lays five stars 64 apart around the centre in a shallow arch. Index 0 gives "Star_1" at
        // x -128, y -6; index 2 gives "Star_3" at 0, 8; index 4 gives "Star_5" at 128, -6; the two
        // between stay at y 0. Names count from 1 while the index counts from 0.
        for (var i = 0; i < 5; i++)
        {
            stars.Child(Icon("Star_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Star, (i - 2) * 64, i is 0 or 4 ? -6 : i == 2 ? 8 : 0, 58));
        }
        return DialogShell(Names.RatingDialog, new RatingDialog(), new Vector2(540, 380), "Rate Us").Child(
            stars,
            Text("Caption", "Enjoying the game?\nTell others on the store!", 28, Color.White, 440, 90).At(0, -10),
            TextButton("Button_Yes", -120, -120, "green", "check", "Rate", d => d.GetComponentInParent<RatingDialog>()?.YesButton_OnClick(), 200),
            TextButton("Button_No", 120, -120, "blue", "back", "Later", d => d.GetComponentInParent<RatingDialog>()?.Close(), 200));
    }

    /// <summary>
    /// Both buttons call the same handler and pass the clicked object, which is all that differs
    /// between the two calls. The "Yes" name comes from the controller's constant, so the two sides
    /// agree on it.
    /// </summary>
    [Template(UIController.DialogFolder + Names.ExitGameDialog)]
    public static GameObject ExitGameDialog() =>
        DialogShell(Names.ExitGameDialog, new ExitGameDialog(), new Vector2(500, 320), "Exit").Child(
            Text("Caption", "Leave the game?", 34, Color.White, 420, 60).At(0, 40),
            TextButton(Palisade.Game.Ui.ExitGameDialog.yesButtonName, -115, -80, "red", "check", "Yes", d => d.GetComponentInParent<ExitGameDialog>()?.Button_Onclick(d), 190),
            TextButton("Button_No", 115, -80, "green", "back", "No", d => d.GetComponentInParent<ExitGameDialog>()?.Button_Onclick(d), 190));

    /// <summary>A button that can be switched off shows the grey face then, so a waiting reward reads as not ready.</summary>
    private static GameObject DisabledLook(GameObject button)
    {
        // The button passed in must already carry a UiButton, as those from TextButton do. It is
        // changed in place and returned, so the call can wrap a button inside a Child list.
        var look = button.GetComponent<UiButton>()!;
        look.DisabledSprite = "Textures/UI/Buttons/button_disabled";
        look.DisabledColor = Color.White;
        return button;
    }

    /// <summary>
    /// Callers pass half the panel size less 32 on each axis, which tucks the button into the top
    /// right corner: a 600 by 420 panel gives 268, 178.
    /// </summary>
    private static GameObject CloseButton(float x, float y, Action<GameObject> onClick) =>
        RoundButton("Button_Close", x, y, "red", "close", 68, onClick);

    /// <summary>
    /// Depth 3 puts icons above the inner plate, which is at 1. Pictures are drawn square, whatever
    /// the proportions of the texture.
    /// </summary>
    private static GameObject Icon(string name, string path, float x, float y, float size) =>
        new GameObject(name).At(x, y).With(new UiSprite { SpritePath = path, Size = new Vector2(size, size), Depth = 3 });

    /// <summary>
    /// The plate carries no position, so it centres on its parent; offsets of its siblings are
    /// measured from the plate's middle.
    /// </summary>
    private static GameObject Inner(float width, float height) =>
        new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(width, height), Depth = 1 });

    /// <summary>A label that wraps inside its box.</summary>
    private static GameObject Text(string name, string text, float size, Color color, float width, float height)
    {
        // Label leaves the size unset, so the box is set afterwards on the UiLabel it has just
        // attached.
        var go = Label(name, text, size, color, 3);
        var label = go.GetComponent<UiLabel>()!;
        label.Size = new Vector2(width, height);
        return go;
    }
}
