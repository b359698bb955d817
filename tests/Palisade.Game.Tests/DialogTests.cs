/*
 * Opens, stacks and closes dialogs in a stepped world and checks what is left on the shared dialog
 * root. UiFixture builds that world: it spawns the master and audio, registers the test dialog's
 * template, then loads a scene whose UIController becomes Master.UI. A test calls Show, which goes
 * through the controller's ShowDialog, then lets Settle run the slide before it looks at results.
 * RecordingAudio and TestDialog keep the sounds and hook calls in order, so that sequences can be
 * compared as well as end states.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>Remembers every sound started, by clip name and volume.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Supplies the IPlayingSound that Play has to return, so callers get a usable handle while
    /// this class only takes notes.
    /// </summary>
    private readonly NullAudioBackend inner = new();

    public List<(string Clip, float Volume)> Played { get; } = [];

    public bool IsAvailable => true;

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip.Name, volume));
        return inner.Play(clip, volume, loop);
    }

    public void StopAll() => inner.StopAll();

    /// <summary>
    /// Counts starts, not sounds still playing: StopAll leaves the list as it is.
    /// </summary>
    public int Count(string clip) => Played.Count(p => p.Clip == clip);
}

/// <summary>A dialog that writes down its hooks.</summary>
internal sealed class TestDialog : DialogController
{
    /// <summary>
    /// Entries stand in call order, and the tests compare the whole list or its last entry, so a
    /// new hook entry changes what they expect.
    /// </summary>
    public readonly List<string> Journal = [];

    protected override void AssignObjects() => Journal.Add("assign");

    protected override void OnCreated() => Journal.Add("created");

    protected override void OnStarted() => Journal.Add("started");

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        // The base hook runs before the entry is written. The arguments are joined with commas:
        // ["7", "Gameplay"] becomes "open:7,Gameplay", and an empty array gives "open:".
        base.OnOpen(agruments, onCloseComplete);
        Journal.Add("open:" + string.Join(",", agruments));
    }

    public override void OnShowComplete() => Journal.Add("shown");
}

/// <summary>
/// A world with the master and audio, the shipped assets (for the real sounds), a test dialog template placed
/// off-centre at (300, 200), and a small scene with a UI root, its camera and a plain UI controller.
/// </summary>
internal sealed class UiFixture
{
    public const string Scene = "UiTestScene";
    public const string DialogName = "TestDialog";
    public const string FaceTexture = "test-dialog-face";

    /// <summary>
    /// The template's (300, 200) seen in world space: the dialog hangs under a root scaled by 0.01,
    /// which gives (3, 2, 0). Change this together with the template's At call.
    /// </summary>
    public static readonly Vector3 TemplatePlace = new(3, 2, 0);

    /// <summary>
    /// The order matters: the master, the audio and the dialog template are in place before the
    /// scene with the UIController loads, and that scene is loaded at once so that Ui can be used
    /// as soon as the constructor returns.
    /// </summary>
    public UiFixture()
    {
        Log = new MemoryLogSink();
        // Audio can be handed over here because property initialisers run before the constructor
        // body; Log has none and must be assigned first.
        World = new World(new WorldOptions
        {
            AssetsRoot = GameTestWorld.ShippedAssets,
            LogSinks = [Log],
            Audio = Audio,
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = GameTestWorld.Seed,
        });
        World.Spawn(World.Assets.GetTemplate("Prefabs/Core/Master")!.Build());
        World.Spawn(World.Assets.GetTemplate("Prefabs/Core/Audio")!.Build());
        // The factory builds new objects on each call, so two Shows give two separate dialogs.
        // Panel depth 50 is the value the stacking tests expect on the newest dialog. The face
        // texture is 4 x 4 pixels at 4 bytes each, hence the 64-byte array.
        World.Assets.RegisterTemplate("Prefabs/UI/Dialogs/" + DialogName, () =>
            new GameObject(DialogName).At(300, 200).With(new UiPanel { Depth = 50 }, new TestDialog()).Child(
                new GameObject("Face").With(new UiTexture { Texture = new Texture(FaceTexture, 4, 4) { Pixels = new byte[64] }, Size = new Vector2(400, 300) })));
        RegisterScene(Scene);
        World.LoadSceneNow(Scene);
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public RecordingAudio Audio { get; } = new();

    /// <summary>
    /// Looked up on each use, so after a scene change it gives the new scene's controller; a test
    /// that needs the old one must keep its own reference. In a scene without a controller it is
    /// null.
    /// </summary>
    public UIController Ui => Master.UI!;

    /// <summary>A scene of a UI root with its camera and "Dialogs" child, and a UI controller; <paramref name="extra"/> adds objects.</summary>
    public void RegisterScene(string name, Func<IEnumerable<GameObject>>? extra = null) =>
        World.Assets.RegisterScene(name, () =>
        [
            new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()).Child(
                new GameObject("Camera").With(new Camera()),
                new GameObject("Dialogs")),
            new GameObject("UIController").With(new UIController()),
            .. extra?.Invoke() ?? [],
        ]);

    /// <summary>
    /// Opens the test dialog with a 0.4 s slide, which Settle is sized for. Its template is
    /// registered, so the result is taken as non-null; the test for an unknown name calls
    /// ShowDialog directly, since that returns null.
    /// </summary>
    public GameObject Show(string[]? args = null, Action? onComplete = null, Action? onCloseComplete = null,
        DialogController.ShowDialogType type = DialogController.ShowDialogType.FromTop, bool block = true, bool highlight = true) =>
        Ui.ShowDialog(DialogName, 0.4f, args, onComplete, onCloseComplete, type, block, false, highlight)!;

    /// <summary>Long enough for any 0.4 s slide to end.</summary>
    public void Settle() => World.RunFor(0.5);

    /// <summary>
    /// World position of a named anchor under the scene's UI root. World space is needed because
    /// dialogs hang under a different root, so local positions could not be compared.
    /// </summary>
    public Vector3 Anchor(string name) => Master.GetChildByName(Ui.uiRoot, name)!.Transform.Position;
}

/// <summary>
/// The tests read UIController.Dialog, Master.UI and Time.TimeScale through their types, not
/// through the fixture, so each test starts by building a new UiFixture before it touches them.
/// </summary>
public class DialogTests
{
    private static int Depth(GameObject dialog) => dialog.GetComponent<UiPanel>()!.Depth;

    /// <summary>Positions reached through the 0.01-scaled roots carry float noise.</summary>
    internal static void Near(Vector3 expected, Vector3? actual)
    {
        // A position captured in a continuation stays null if the continuation did not run; this
        // fails clearly before Value is read.
        Assert.NotNull(actual);
        // The tolerance is in world units: 1e-4 at a scale of 0.01 is a hundredth of a design
        // pixel.
        Assert.True(Vector3.Distance(expected, actual.Value) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Start_up_binds_the_scene_parts_and_an_inactive_dialog_root()
    {
        var f = new UiFixture();
        // Looked up below "UI Root", because the dialog root has a child named "Camera" too.
        Assert.Same(f.World.Find("UI Root")!.FindByName("Camera")!.GetComponent<Camera>(), f.Ui.camera);
        Assert.Same(f.World.Find("UI Root")!.FindByName("Dialogs"), f.Ui.dialogPanel);
        Assert.True(f.Ui.CanTransition);
        // The anchor set was added under the UI root, once, by its name.
        Assert.Single(f.Ui.uiRoot!.Transform.Children, c => c.GameObject.Name == "PosUI");
        // Compared index by index: pos[i] has to hold the anchor named by PosNames[i], so the
        // order counts as well as the names.
        Assert.Equal(UIController.PosNames, f.Ui.pos.Select(p => p!.GameObject.Name));
        var root = UIController.Dialog.root!;
        // The root exists before the first dialog but is switched off, and it is persistent so
        // that it can survive a scene change.
        Assert.False(root.ActiveSelf);
        Assert.True(root.IsPersistent);
        Assert.Same(root.FindByName("Blackpanel"), UIController.Dialog.blackPanel);
        Assert.Same(root.FindByName("BlockTouch"), UIController.Dialog.blockTouch);
        Assert.Same(root.FindByName("Camera")!.GetComponent<Camera>(), UIController.Dialog.camera);
    }

    [Fact]
    public void Opening_a_third_dialog_puts_the_older_two_at_48_and_47_and_appends_it()
    {
        var f = new UiFixture();
        var first = f.Show();
        var second = f.Show();
        f.Settle();
        // Opening the second dialog moved the first from its template depth of 50 down to 48.
        Assert.Equal(48, Depth(first));
        Assert.Equal(50, Depth(second));
        var third = f.Show();
        Assert.Equal([first, second, third], UIController.Dialog.listDialogShowing);
        // Read without a step in between, so the depths must be set inside the show call. Older
        // dialogs count down from 48 in list order: the first stays at 48, the second drops from
        // 50 to 47, and the newest keeps 50.
        Assert.Equal(48, Depth(first));
        Assert.Equal(47, Depth(second));
        Assert.Equal(50, Depth(third));
        Assert.Same(UIController.Dialog.root, third.Transform.Parent!.GameObject);
    }

    [Fact]
    public void Closing_one_of_two_raises_the_other_to_100_and_closing_the_last_hides_root_dimming_and_blocker()
    {
        var f = new UiFixture();
        var first = f.Show();
        var second = f.Show();
        f.Settle();
        second.GetComponent<TestDialog>()!.Close();
        f.Settle();
        Assert.False(second.Alive());
        Assert.Equal([first], UIController.Dialog.listDialogShowing);
        // The remaining dialog had been lowered to 48 and is now lifted to 100, not back to its
        // template's 50.
        Assert.Equal(100, Depth(first));
        Assert.True(UIController.Dialog.root!.ActiveSelf);
        Assert.True(UIController.Dialog.blackPanel!.ActiveInHierarchy);
        Assert.True(UIController.Dialog.blockTouch!.ActiveInHierarchy);

        first.GetComponent<TestDialog>()!.Close();
        f.Settle();
        Assert.False(first.Alive());
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.False(UIController.Dialog.root!.ActiveSelf);
        // ActiveSelf, not ActiveInHierarchy: with the root off, both children would count as
        // inactive in the hierarchy anyway. This shows that each was switched off itself.
        Assert.False(UIController.Dialog.blackPanel!.ActiveSelf);
        Assert.False(UIController.Dialog.blockTouch!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Blocker_and_dimming_follow_the_latest_show(bool block, bool highlight)
    {
        var f = new UiFixture();
        // The first show uses the opposite flags, so the second has to change both. For (true,
        // false), blocking goes from off to on and dimming from on to off; a value left over from
        // the first show would fail.
        f.Show(block: !block, highlight: !highlight);
        f.Show(block: block, highlight: highlight);
        Assert.True(UIController.Dialog.root!.ActiveSelf);
        Assert.Equal(block, UIController.Dialog.blockTouch!.ActiveSelf);
        Assert.Equal(highlight, UIController.Dialog.blackPanel!.ActiveSelf);
    }

    [Fact]
    public void A_dialog_opens_with_its_hooks_in_order_fades_in_and_slides_to_the_centre()
    {
        var f = new UiFixture();
        var done = new List<string>();
        var dialog = f.Show(["7", "Gameplay"], onComplete: () => done.Add("complete"));
        var test = dialog.GetComponent<TestDialog>()!;
        // These three hooks run inside the show call, before the world has stepped.
        Assert.Equal(["assign", "created", "open:7,Gameplay"], test.Journal);
        Assert.Equal(0, dialog.GetComponent<UiPanel>()!.Alpha);
        // OnStarted needs a world step. The slide is still under way after it, so the completion
        // callback must not have run yet.
        f.World.Step();
        Assert.Equal("started", test.Journal[^1]);
        Assert.Empty(done);
        f.Settle();
        Assert.Equal(["assign", "created", "open:7,Gameplay", "started", "shown"], test.Journal);
        Assert.Equal(["complete"], done);
        Assert.Equal(1, dialog.GetComponent<UiPanel>()!.Alpha);
        Near(f.Anchor("Pos_Center"), dialog.Transform.Position);
        // The layer must reach the children too, here "Face", because the dialog camera draws that
        // layer alone.
        Assert.All(dialog.SelfAndDescendants(), o => Assert.Equal(Layers.Dialog, o.Layer));
    }

    /// <summary>
    /// Types are plain ints, cast in the body, so that values such as -1 can be passed. A type with
    /// no anchor leaves the dialog at its template's place.
    /// </summary>
    [Theory]
    [InlineData(0, "Pos_Left")]
    [InlineData(1, "Pos_Top")]
    [InlineData(2, "Pos_Right")]
    [InlineData(3, "Pos_Bottom")]
    [InlineData(4, "Pos_Center")]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void A_dialog_starts_at_the_anchor_of_its_show_type_or_where_its_template_put_it(int type, string? anchor)
    {
        var f = new UiFixture();
        var dialog = f.Show(type: (DialogController.ShowDialogType)type);
        // Checked before any step, while the dialog is still at its starting point.
        Near(anchor is null ? UiFixture.TemplatePlace : f.Anchor(anchor), dialog.Transform.Position);
        f.Settle();
        Near(f.Anchor("Pos_Center"), dialog.Transform.Position);
    }

    /// <summary>
    /// Type 4 differs from opening: a dialog shown with 4 starts at the centre, but one closed with
    /// 4 leaves to the top, like any value outside 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Pos_Left")]
    [InlineData(1, "Pos_Top")]
    [InlineData(2, "Pos_Right")]
    [InlineData(3, "Pos_Bottom")]
    [InlineData(4, "Pos_Top")]
    [InlineData(9, "Pos_Top")]
    [InlineData(-2, "Pos_Top")]
    public void A_dialog_closes_to_the_anchor_of_its_close_type_and_to_the_top_for_any_other(int type, string anchor)
    {
        var f = new UiFixture();
        var dialog = f.Show();
        f.Settle();
        Vector3? where = null;
        // The position is taken in the continuation, which runs when the slide has ended and the
        // dialog still exists; after Settle the object is gone.
        f.Ui.CloseDialog(dialog, 0.3f, () => where = dialog.Transform.Position, (DialogController.CloseDialogType)type);
        f.Settle();
        Near(f.Anchor(anchor), where);
        Assert.False(dialog.Alive());
    }

    [Fact]
    public void The_close_continuation_runs_while_the_dialog_is_still_listed_and_alive()
    {
        var f = new UiFixture();
        var dialog = f.Show();
        f.Settle();
        (bool Listed, bool Alive)? seen = null;
        // The state is captured inside the continuation and checked later: the continuation comes
        // first, then the dialog leaves the list and is destroyed.
        dialog.GetComponent<TestDialog>()!.Close(() => seen = (UIController.Dialog.listDialogShowing.Contains(dialog), dialog.Alive()));
        f.Settle();
        Assert.Equal((true, true), seen);
        Assert.DoesNotContain(dialog, UIController.Dialog.listDialogShowing);
    }

    [Fact]
    public void A_close_continuation_that_opens_another_dialog_leaves_that_one_open_and_blocking()
    {
        var f = new UiFixture();
        var first = f.Show();
        f.Settle();
        GameObject? next = null;
        // The new dialog joins the list while the first is still on it. When the first is then
        // removed, the list is not empty, so the root and blocker must stay on.
        first.GetComponent<TestDialog>()!.Close(() => next = f.Show());
        f.Settle();
        Assert.NotNull(next);
        Assert.False(first.Alive());
        Assert.Equal([next], UIController.Dialog.listDialogShowing);
        Assert.True(next.ActiveInHierarchy);
        Assert.True(UIController.Dialog.blockTouch!.ActiveInHierarchy);
        // The second dialog began its 0.4 s slide only when the first had finished closing, so it
        // needs a further wait to reach the centre.
        f.Settle();
        Near(f.Anchor("Pos_Center"), next.Transform.Position);
        Assert.Contains("shown", next.GetComponent<TestDialog>()!.Journal);
    }

    [Theory]
    [InlineData(false, "kept")]
    [InlineData(true, "given")]
    public void Close_runs_the_given_continuation_or_else_the_one_handed_to_show(bool giveOne, string expected)
    {
        var f = new UiFixture();
        var ran = new List<string>();
        var dialog = f.Show(onCloseComplete: () => ran.Add("kept"));
        f.Settle();
        dialog.GetComponent<TestDialog>()!.Close(giveOne ? () => ran.Add("given") : null);
        f.Settle();
        // Exactly one entry: a continuation given to Close replaces the one handed to Show and
        // does not run in addition to it.
        Assert.Equal([expected], ran);
    }

    [Fact]
    public void A_second_close_of_a_closing_dialog_does_nothing_and_the_continuation_runs_once()
    {
        var f = new UiFixture();
        var ran = new List<string>();
        var dialog = f.Show();
        f.Settle();
        var test = dialog.GetComponent<TestDialog>()!;
        test.Close(() => ran.Add("first"));
        f.World.Step();
        Assert.True(test.IsClosing);
        // Both routes are tried on the closing dialog, its own Close and the controller's
        // CloseDialog. The shorter 0.1 s must not cut the running close short or replace its
        // continuation.
        test.Close(() => ran.Add("second"));
        f.Ui.CloseDialog(dialog, 0.1f, () => ran.Add("third"));
        f.Settle();
        Assert.Equal(["first"], ran);
        Assert.False(dialog.Alive());
        // One sound for the opening, one for the one close.
        Assert.Equal(2, f.Audio.Count(DialogController.ShowHideSound));
    }

    [Fact]
    public void Opening_and_closing_each_play_the_show_hide_sound_once_at_0_3()
    {
        var f = new UiFixture();
        var dialog = f.Show();
        f.Settle();
        // Compares the whole list, so a second sound or another volume would fail as well.
        Assert.Equal([(DialogController.ShowHideSound, 0.3f)], f.Audio.Played);
        dialog.GetComponent<TestDialog>()!.Close();
        f.Settle();
        Assert.Equal(2, f.Audio.Count(DialogController.ShowHideSound));
    }

    [Fact]
    public void Dialogs_open_and_close_in_real_time_while_the_game_is_paused()
    {
        var f = new UiFixture();
        // With the time scale at 0 a slide driven by game time would not move, so reaching the
        // centre shows that it runs on unscaled time.
        Time.TimeScale = 0;
        var ran = new List<string>();
        var dialog = f.Show(onComplete: () => ran.Add("shown"), onCloseComplete: () => ran.Add("closed"));
        f.Settle();
        Assert.Equal(["shown"], ran);
        Assert.Equal(1, dialog.GetComponent<UiPanel>()!.Alpha);
        Near(f.Anchor("Pos_Center"), dialog.Transform.Position);
        dialog.GetComponent<TestDialog>()!.Close();
        f.Settle();
        Assert.Equal(["shown", "closed"], ran);
        Assert.False(dialog.Alive());
        Assert.False(UIController.Dialog.root!.ActiveSelf);
        // Opening and closing must leave the pause as they found it.
        Assert.Equal(0, Time.TimeScale);
    }

    [Fact]
    public void A_dialog_name_without_a_template_shows_nothing_and_leaves_the_screen_unblocked()
    {
        var f = new UiFixture();
        var ran = false;
        // Both callbacks set the same flag, so one check covers them: neither completion nor close
        // may run for a dialog that was not made.
        Assert.Null(f.Ui.ShowDialog("NoSuchDialog", 0.4f, [], () => ran = true, () => ran = true));
        f.Settle();
        Assert.False(ran);
        Assert.False(UIController.Dialog.root!.ActiveSelf);
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.True(f.Log.Contains(LogLevel.Warning, "\"NoSuchDialog\" has no template"));
    }

    [Fact]
    public void A_dialog_destroyed_by_someone_else_no_longer_blocks_the_screen()
    {
        var f = new UiFixture();
        var dialog = f.Show();
        f.Settle();
        // Destroying the object goes round Close, so the list and the root have to be put right
        // without it, within the two steps that follow.
        GameObject.Destroy(dialog);
        f.World.Steps(2);
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.False(UIController.Dialog.root!.ActiveSelf);
    }

    [Fact]
    public void The_dialog_root_outlives_a_scene_change_and_the_next_controller_closes_the_dialogs_left_on_it()
    {
        var f = new UiFixture();
        var root = UIController.Dialog.root!;
        // Kept now because f.Ui will give the new scene's controller after the change.
        var first = f.Ui;
        var ran = 0;
        var dialog = f.Show(onCloseComplete: () => ran++);
        f.Settle();
        f.RegisterScene("Other");
        f.World.LoadScene("Other");
        f.World.Step();
        Assert.False(first.Alive());
        Assert.NotSame(first, Master.UI);
        Assert.Same(root, UIController.Dialog.root);
        // The second controller must take over the existing root; building its own would leave two
        // in the world.
        Assert.Single(f.World.Objects, o => o.Name == UIController.DialogRootName);
        // Left on the stack, the dialog would be unseen under an inactive root and block the new scene.
        Assert.False(dialog.Alive());
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.False(root.ActiveSelf);
        // Clearing out a leftover dialog drops its close continuation, unlike a normal Close,
        // which would have run it.
        Assert.Equal(0, ran);
        // The new controller opens and closes its own dialogs on the same root.
        var next = f.Show();
        f.Settle();
        Assert.True(root.ActiveSelf);
        next.GetComponent<TestDialog>()!.Close();
        f.Settle();
        Assert.False(next.Alive());
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Without_a_scene_controller_a_dialog_closes_at_once_and_runs_its_continuation()
    {
        var f = new UiFixture();
        var ran = 0;
        var dialog = f.Show(onCloseComplete: () => ran++);
        f.Settle();
        // This scene has no UIController, so nothing clears the old dialog away; it lives on under
        // the persistent root and can still be asked to close.
        f.World.Assets.RegisterScene("Bare", () => [new GameObject("Nothing")]);
        f.World.LoadScene("Bare");
        f.World.Step();
        Assert.Null(Master.UI);
        dialog.GetComponent<TestDialog>()!.Close();
        // Checked before the next step: with no controller to animate the slide, the continuation
        // runs inside Close itself. The object's removal is checked after a step.
        Assert.Equal(1, ran);
        f.World.Step();
        Assert.False(dialog.Alive());
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.False(UIController.Dialog.root!.ActiveSelf);
        Assert.True(f.Log.Contains(LogLevel.Warning, "closes without animation"));
    }

    [Fact]
    public void A_dialog_is_drawn_once_by_the_dialog_camera_and_not_by_the_scene_cameras()
    {
        var f = new UiFixture();
        f.Show();
        f.Settle();
        // Exactly one quad with the face texture: if a scene camera drew the dialog as well, the
        // path would appear twice.
        Assert.Single(Frame(f.World), p => p == UiFixture.FaceTexture);
        var dialogCamera = UIController.Dialog.camera!;
        Assert.Equal(Layers.Mask(Layers.Dialog), dialogCamera.CullingMask);
        Assert.True(dialogCamera.Depth > f.Ui.camera!.Depth);
        Assert.False(f.Ui.camera.Sees(Layers.Dialog));
        Assert.True(f.Ui.camera.Sees(Layers.Default));
    }

    /// <summary>
    /// Builds one frame's draw list and returns a texture path for each quad in drawing-list order,
    /// with "solid" for quads without a texture. Items that are not meshes are left out.
    /// </summary>
    internal static List<string> Frame(World world)
    {
        var list = new DrawList();
        RenderSystem.Build(world, list, new ApproximateTextMeasurer());
        var paths = new List<string>();
        foreach (var item in list.Items)
        {
            if (item.Kind == DrawItemKind.Mesh)
            {
                // A quad is two triangles, so six indices. An item with 12 indices adds its path
                // twice, which lets callers count quads even when several share one item.
                for (var i = 0; i < item.IndexCount / 6; i++)
                {
                    paths.Add(item.Texture?.Path ?? "solid");
                }
            }
        }
        return paths;
    }
}
