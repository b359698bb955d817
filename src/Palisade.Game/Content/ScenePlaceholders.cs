using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Content;

/// <summary>
/// The home and battle scenes until their screens are built: real objects (camera, touch input, a titled
/// panel and a button back to the previous screen) so the scene flow can be walked end to end.
/// </summary>
public static class ScenePlaceholders
{
    [Scene(SceneFlow.Menu)]
    public static IEnumerable<GameObject> Menu() => Screen("Home", "Back to title", SceneFlow.FirstMenu, new Color(0.30f, 0.55f, 0.35f));

    private static IEnumerable<GameObject> Screen(string title, string back, string backScene, Color background)
    {
        yield return new GameObject("Main Camera").With(new Camera { BackgroundColor = background });
        yield return CoreTemplates.Touch();
        // The per-scene tables: unit data and level progress live and die with the scene.
        yield return DataTemplates.UnitData();
        yield return DataTemplates.LevelData();
        var button = new UiButton();
        button.OnClick.Add(_ =>
        {
            Master.PlaySoundButtonClick();
            SceneFlow.GoTo(backScene);
        });
        yield return new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()).Child(
            new GameObject("Title").At(0, 120).With(new UiLabel { Text = title, Font = "main-bold", FontSize = 72, Color = Color.White }),
            new GameObject("Button_Back").At(0, -80)
                .With(new UiSprite { Size = new Vector2(360, 90), Color = new Color(0.85f, 0.55f, 0.2f) }, new BoxCollider2D { Size = new Vector2(360, 90) }, button)
                .Child(new GameObject("Label").With(new UiLabel { Text = back, Font = "main-bold", FontSize = 36, Color = Color.White, Depth = 1 })));
    }
}
