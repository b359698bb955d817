using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The title scene "FirstMenu": the sunset over the palisade, the logo, Play, the contact, more-games and exit
/// buttons on the fence, and the sound and music switches in the top-right corner.
/// </summary>
public static class FirstMenuScene
{
    public static readonly Vector2 PlayButton = new(0, -30);
    public const float PlayButtonScale = 1.3f;
    public const float FenceRowY = -250;

    public static readonly Vector2 SoundSwitch = new(500, 300);
    public static readonly Vector2 MusicSwitch = new(590, 300);

    [Scene(SceneFlow.FirstMenu)]
    public static IEnumerable<GameObject> Build()
    {
        yield return CoreTemplates.Touch();
        var controller = new UIControllerFirstMenu();
        void Click(GameObject go) => controller.Button_OnClick(go);
        void Toggle(GameObject go) => controller.ToggleAudioSettingButton_OnClick(go);
        yield return new GameObject(UIController.UiRootName).Scaled(0.01f).With(new UiPanel { Depth = 0 }, controller).Child(
            new GameObject("Camera").With(new Camera { BackgroundColor = new Color(0.18f, 0.10f, 0.22f) }),
            new GameObject("Dialogs"),
            new GameObject("Background").With(new UiTexture { TexturePath = "Textures/UI/Title/title_bg", Size = new Vector2(DialogTemplates.ScreenWidth, DialogTemplates.ScreenHeight) }),
            new GameObject("Logo").At(0, 180).With(new UiTexture { TexturePath = "Textures/UI/Title/logo", Size = new Vector2(640, 208), Depth = 1 }),
            TextButton("Button_Play", PlayButton.X, PlayButton.Y, "green", "play", "Play", Click, 240).Scaled(PlayButtonScale),
            TextButton("Button_Rate", -280, FenceRowY, "blue", "share", "Contact", Click, 230),
            TextButton("Button_More", 0, FenceRowY, "orange", "plus", "More games", Click, 250),
            TextButton("Button_Exit", 280, FenceRowY, "red", "close", "Exit", Click, 230),
            TextButton("Button_Settings", 530, 210, "blue", "plus", "Settings", Click, 190),
            AudioSwitch("Sound", SoundSwitch, "sound", Toggle),
            AudioSwitch("Music", MusicSwitch, "music", Toggle));
    }

    /// <summary>A round switch with the red cross "X" over its icon, shown while the switch is off.</summary>
    public static GameObject AudioSwitch(string name, Vector2 at, string glyph, Action<GameObject> onClick) =>
        RoundButton(name, at.X, at.Y, "blue", glyph, 76, onClick).Child(
            new GameObject("X").At(14, -14).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_cross", Size = new Vector2(40, 40), Depth = 3 }));
}
