/*
 * Plays the ending inside a battle world, from the black fade through its panels to the title
 * scene. WithEnding installs the template that EndingController.StartEnding needs, Start launches
 * it and steps once, and the tests then run time forward and tap the next button. One test uses
 * the full template, the other a bare one with no panels.
 */
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

public class EndingTests
{
    /// <summary>A battle world with the real ending template (the battle fixture puts a stand-in there).</summary>
    private static BattleWorld WithEnding(Func<GameObject>? template = null)
    {
        // The template is registered after the battle world is built, so that it takes the place
        // of the one the fixture put there.
        var b = new BattleWorld(BattleWorld.Record(2, 3, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        b.World.Assets.RegisterTemplate(TemplateAttribute.Root + EndingController.templatePath, template ?? HudTemplates.Ending);
        return b;
    }

    private static EndingController Start(BattleWorld b)
    {
        Assert.NotNull(EndingController.StartEnding());
        b.World.Step();
        // Assert.Single also makes sure that only one ending was started.
        return Assert.Single(b.World.FindComponents<EndingController>());
    }

    [Fact]
    public void The_ending_shows_each_panel_on_a_tap_and_then_loads_the_title()
    {
        using var b = WithEnding();
        // A doubled speed left over from battle must be reset by the ending, or its fades would
        // run too fast.
        Time.TimeScale = 2;
        var ending = Start(b);
        Assert.Equal(1f, Time.TimeScale);
        // The music starts with the black fade, not after it.
        Assert.Equal(EndingController.musicName, Master.Audio!.audioSource_Background!.Clip?.Name);
        Assert.Equal(AssetManifest.EndingSequences, ending.listSequences.Count);
        Assert.All(ending.listSequences, p => Assert.False(p.GameObject.ActiveSelf));

        b.World.RunFor(4.9);
        Assert.All(ending.listSequences, p => Assert.False(p.GameObject.ActiveSelf));
        for (var i = 0; i < ending.listSequences.Count; i++)
        {
            // isCanClickNext opens only once the panel is fully faded in, which the alpha of 1
            // below confirms. The second click finds it closed again, so the index rises by one,
            // not two. Even after the last panel's click the scene is still Play; the title
            // follows later.
            Assert.True(b.World.RunUntil(() => ending.isCanClickNext, 600));
            Assert.Equal(i, ending.currentSequenceIndex);
            Assert.True(ending.listSequences[i].GameObject.ActiveSelf);
            Assert.Equal(1f, ending.listSequences[i].Alpha, 3);
            // Two quick taps advance one panel.
            var next = ending.nextButton!.GetComponent<UiButton>()!;
            next.Click();
            next.Click();
            Assert.Equal(i + 1, ending.currentSequenceIndex);
            Assert.Equal(SceneFlow.Play, b.World.ActiveScene);
        }
        Assert.True(b.World.RunUntil(() => b.World.ActiveScene == SceneFlow.FirstMenu, 60));
    }

    [Fact]
    public void An_ending_without_panels_loads_the_title_after_the_black_fade()
    {
        using var b = WithEnding(() => new GameObject("Ending").With(new UiPanel(), new EndingController()).Child(
            new GameObject("BlackPanel").With(new UiPanel()),
            new GameObject("Sequences"),
            new GameObject("NextSequenceButton")));
        Start(b);
        // With an empty Sequences object no tap is needed: the title loads by itself between 5.5
        // and 5.7 s.
        b.World.RunFor(5.5);
        Assert.Equal(SceneFlow.Play, b.World.ActiveScene);
        b.World.RunFor(0.2);
        Assert.Equal(SceneFlow.FirstMenu, b.World.ActiveScene);
    }
}
