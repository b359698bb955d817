using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Content;

/// <summary>
/// The home scene until its screens are built: real objects (camera, touch input, the per-scene tables and a
/// titled panel) with a button into the next level's battle and one back to the title, so the scene flow can be
/// walked end to end.
/// </summary>
public static class ScenePlaceholders
{
    [Scene(SceneFlow.Menu)]
    public static IEnumerable<GameObject> Menu()
    {
        yield return new GameObject("Main Camera").With(new Camera { BackgroundColor = new Color(0.30f, 0.55f, 0.35f) });
        yield return CoreTemplates.Touch();
        // The per-scene tables: unit data and level progress live and die with the scene.
        yield return DataTemplates.UnitData();
        var levels = DataTemplates.LevelData();
        yield return levels;
        var playLabel = new UiLabel { Text = "Play", Font = "main-bold", FontSize = 40, Color = Color.White, Depth = 1 };
        var play = new UiButton();
        play.OnClick.Add(_ =>
        {
            Master.PlaySoundButtonClick();
            var next = NextLevel(levels.GetComponent<LevelDataController>());
            SceneFlow.GoTo(SceneFlow.Play, atHalfWay: () =>
            {
                if (Master.LevelData is { } data)
                {
                    data.currentLevel = next;
                }
            });
        });
        var back = new UiButton();
        back.OnClick.Add(_ =>
        {
            Master.PlaySoundButtonClick();
            SceneFlow.GoTo(SceneFlow.FirstMenu);
        });
        yield return new GameObject("UI Root").Scaled(0.01f).With(new UiPanel(), new ShowNextLevel(playLabel, levels)).Child(
            new GameObject("Title").At(0, 160).With(new UiLabel { Text = "Home", Font = "main-bold", FontSize = 72, Color = Color.White }),
            Button("Button_Play", 20, play, playLabel, new Color(0.36f, 0.72f, 0.30f)),
            Button("Button_Back", -100, back, new UiLabel { Text = "Back to title", Font = "main-bold", FontSize = 36, Color = Color.White, Depth = 1 }, new Color(0.85f, 0.55f, 0.2f)));
    }

    private static GameObject Button(string name, float y, UiButton button, UiLabel label, Color colour) =>
        new GameObject(name).At(0, y)
            .With(new UiSprite { Size = new Vector2(360, 90), Color = colour }, new BoxCollider2D { Size = new Vector2(360, 90) }, button)
            .Child(new GameObject("Label").With(label));

    /// <summary>The level after the last one won, within the campaign.</summary>
    private static int NextLevel(LevelDataController? data) =>
        data is null ? 1 : Math.Clamp(data.lastLevel + 1, 1, Math.Max(1, data.totalLevel));

    /// <summary>Writes the next level's number on the play button once the level table has loaded.</summary>
    private sealed class ShowNextLevel(UiLabel label, GameObject levels) : Behaviour
    {
        protected override void Start() => label.Text = "Play level " + NextLevel(levels.GetComponent<LevelDataController>());
    }
}
