using System.Collections;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// The spine of the game: one persistent object whose class holds a registry slot per controller, the global
/// battle flags, and the small services everything uses (templates, delayed actions, frame animations, the
/// growth formula). Every slot reads as empty once its occupant has been destroyed.
/// </summary>
public sealed class Master : Behaviour
{
    public enum Platform
    {
        Android = 0,
        iOS = 1,
    }

    /// <summary>
    /// The registry and flags of one world (each test world has its own). The slots of the data, battle and UI
    /// controllers are declared with those controllers; the views among them are kept here, as the touch and the
    /// camera shake see them.
    /// </summary>
    private sealed class Registry
    {
        public Master? instance;
        public AudioController? Audio;
        public TouchController? Touch;
        public EffectController? Effect;
        public TutorialController? Tutorial;
        public Component? Screen;
        public Component? Hud;
        public Component? MenuScreen;
        public Component? BattleView;
        public Component? BackgroundView;
        public bool isGameStart;
        public bool isLevelComplete;
        public bool isHardMode;
        public GameObject? tutorial;
        public int defaultPanelMenu;
    }

    private static readonly WorldLocal<Registry> Current = new(() => new Registry());

    public static Master? instance { get => Current.Value.instance.OrNull(); set => Current.Value.instance = value; }
    public static AudioController? Audio { get => Current.Value.Audio.OrNull(); set => Current.Value.Audio = value; }
    public static TouchController? Touch { get => Current.Value.Touch.OrNull(); set => Current.Value.Touch = value; }
    public static EffectController? Effect { get => Current.Value.Effect.OrNull(); set => Current.Value.Effect = value; }
    public static TutorialController? Tutorial { get => Current.Value.Tutorial.OrNull(); set => Current.Value.Tutorial = value; }

    /// <summary>The scene's UI (the slot of <c>Master.UI</c>).</summary>
    public static IScreen? Screen { get => Current.Value.Screen.OrNull() as IScreen; set => Current.Value.Screen = value as Component; }

    /// <summary>The battle's HUD (the slot of <c>Master.UIGameplay</c>).</summary>
    public static IBattleHud? Hud { get => Current.Value.Hud.OrNull() as IBattleHud; set => Current.Value.Hud = value as Component; }

    /// <summary>The menu scene's UI (the slot of <c>Master.UIMenu</c>).</summary>
    public static IScreen? MenuScreen { get => Current.Value.MenuScreen.OrNull() as IScreen; set => Current.Value.MenuScreen = value as Component; }

    /// <summary>The battle field (the slot of <c>Master.Gameplay</c>).</summary>
    public static ISceneView? BattleView { get => Current.Value.BattleView.OrNull() as ISceneView; set => Current.Value.BattleView = value as Component; }

    /// <summary>The battle's stage picture (the slot of <c>Master.Background</c>).</summary>
    public static ISceneView? BackgroundView { get => Current.Value.BackgroundView.OrNull() as ISceneView; set => Current.Value.BackgroundView = value as Component; }

    /// <summary>A battle is running: gold trickles in, units and skills may be used.</summary>
    public static bool isGameStart { get => Current.Value.isGameStart; set => Current.Value.isGameStart = value; }

    /// <summary>The running battle has ended; stays set until the next battle starts.</summary>
    public static bool isLevelComplete { get => Current.Value.isLevelComplete; set => Current.Value.isLevelComplete = value; }

    /// <summary>The player chose the hard variant of the level.</summary>
    public static bool isHardMode { get => Current.Value.isHardMode; set => Current.Value.isHardMode = value; }

    /// <summary>The scene's "Tutorial Root" overlay.</summary>
    public static GameObject? tutorial { get => Current.Value.tutorial.Alive() ? Current.Value.tutorial : null; set => Current.Value.tutorial = value; }

    /// <summary>Index of the main-menu panel the menu scene opens first.</summary>
    public static int defaultPanelMenu { get => Current.Value.defaultPanelMenu; set => Current.Value.defaultPanelMenu = value; }

    // Deployment settings (set on the scene object, never constants in code).
    public Platform platform;
    public string linkGooglePlay = "";
    public string linkAppStore = "";
    public string linkGooglePlayDeveloperStore = "";
    public string linkAppsStoreDeveloperStore = "";
    public string linkInMarket = "";

    /// <summary>Where the title's contact button writes to.</summary>
    public string supportEmail = "";

    /// <summary>The address <see cref="isInternetConnected"/> probes.</summary>
    public string connectivityProbeUrl = "";

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (instance is not null && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        ApplyLinks(Launch.Options.Links);
    }

    /// <summary>Configured links replace the scene's values; empty ones leave them as they are.</summary>
    public void ApplyLinks(GameLinks links)
    {
        static string Pick(string configured, string current) => configured.Length > 0 ? configured : current;
        linkGooglePlay = Pick(links.StoreGooglePlay, linkGooglePlay);
        linkAppStore = Pick(links.StoreAppStore, linkAppStore);
        linkGooglePlayDeveloperStore = Pick(links.DeveloperGooglePlay, linkGooglePlayDeveloperStore);
        linkAppsStoreDeveloperStore = Pick(links.DeveloperAppStore, linkAppsStoreDeveloperStore);
        supportEmail = Pick(links.SupportEmail, supportEmail);
    }

    protected override void Start()
    {
        linkInMarket = linkGooglePlay;
        platform = Platform.Android;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
    }

    // ------------------------------------------------------------------ templates and children

    public static Template? GetTemplateByPath(string path) => World.Current.Assets.GetTemplate(TemplateAttribute.Root + path);

    public static Template? GetUnitTemplateByID(string unitID) => GetTemplateByPath("Characters/Units/Unit_" + unitID);

    public static Template? GetEnemyTemplateByID(string enemyID) => GetTemplateByPath("Characters/Enemies/Enemy_" + enemyID);

    public static Template? GetSkillTemplateByID(string skillID) => GetTemplateByPath("Skills/Skill_" + skillID);

    /// <summary>First object named <paramref name="childName"/> in depth-first pre-order from <paramref name="parent"/> itself, inactive ones included.</summary>
    public static GameObject? GetChildByName(GameObject? parent, string childName) =>
        parent.Alive() ? parent!.FindByName(childName) : null;

    // ------------------------------------------------------------------ delayed actions

    /// <summary>
    /// Runs <paramref name="onComplete"/> once after <paramref name="time"/> seconds, owned by <paramref name="host"/>
    /// (or the master): the action is dropped when its owner is destroyed or stops its routines.
    /// </summary>
    public static void WaitAndDo(float time, Action? onComplete, Component? host = null, bool isRunWithoutTimeScale = false)
    {
        var owner = host.Alive() ? host : instance;
        if (owner is null)
        {
            return;
        }
        owner.StartRoutine(WaitAndDoRoutine(time, onComplete, host, isRunWithoutTimeScale));
    }

    /// <summary>
    /// <see cref="WaitAndDo(float, Action?, Component?, bool)"/> in game time for calls made many times a second:
    /// the same owner and timing, no garbage; pass a delegate kept in a field.
    /// </summary>
    public static void WaitAndDo(float time, Action<float> onComplete, float arg, Component? host)
    {
        var owner = host.Alive() ? host : instance;
        owner?.After(time, onComplete, arg);
    }

    private static IEnumerator WaitAndDoRoutine(float time, Action? onComplete, Component? host, bool realTime)
    {
        if (!realTime)
        {
            yield return Wait.Seconds(time);
        }
        else
        {
            var owner = host.Alive() ? host : instance;
            if (owner is not null)
            {
                yield return WaitForRealSeconds(time);
            }
        }
        onComplete?.Invoke();
    }

    /// <summary>Finishes on the first step at which real time has reached its start plus <paramref name="time"/>.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        var start = World.Current.Time.RealtimeSinceStartup;
        while (World.Current.Time.RealtimeSinceStartup + 1e-6 < start + time)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Plays the sprites of an asset folder (sorted by their integer names) on a sprite renderer, one frame per
    /// <paramref name="delay"/> of game time. A host first loses every routine pending on it.
    /// </summary>
    public static void PlayAnimation(SpriteRenderer? imageComponent, string pathToTuxturesAnimation, int startIndex, int endIndex,
        float delay, bool isLoop, Action? onComplete = null, Component? host = null)
    {
        if (host.Alive())
        {
            host!.StopAllRoutines();
        }
        var owner = host.Alive() ? host : instance;
        if (owner is null)
        {
            return;
        }
        var frames = World.Current.Assets.LoadSpriteFolder(pathToTuxturesAnimation);
        owner.StartRoutine(FrameAnimation(imageComponent, frames, startIndex, endIndex, delay, isLoop, onComplete));
    }

    /// <summary>One routine and one wait for the whole animation, however long it loops.</summary>
    private static IEnumerator FrameAnimation(SpriteRenderer? image, IReadOnlyList<Sprite> frames, int startIndex, int endIndex, float delay, bool isLoop, Action? onComplete)
    {
        var wait = Wait.Seconds(delay);
        // -1 plays the whole folder from its first frame.
        var index = startIndex == -1 ? 0 : startIndex;
        while (true)
        {
            yield return wait;
            if (!image.Alive())
            {
                yield break;
            }
            var past = startIndex == -1 ? index >= frames.Count : index > endIndex || index >= frames.Count;
            if (past)
            {
                if (!isLoop)
                {
                    onComplete?.Invoke();
                    yield break;
                }
                index = startIndex == -1 ? 0 : startIndex;
            }
            if (index < 0 || index >= frames.Count)
            {
                yield break; // an empty folder or a start past its end: nothing to show
            }
            image!.Sprite = frames[index];
            index++;
        }
    }

    // ------------------------------------------------------------------ the growth formula

    /// <summary>
    /// Compound growth by <paramref name="increasePercent"/> percent, <paramref name="times"/> times, in 32-bit
    /// floats, then rounded half-to-even to one decimal. Every price, reward and upgrade curve uses it.
    /// </summary>
    public static float IncreaseValues(float value, int times, float increasePercent)
    {
        // The steps run as written, but stop once they no longer change anything: a value that has reached
        // infinity, zero or a fixed point, or flips between two values, gives the same result for any further
        // count, so a stored count of 2147483647 costs no more than the few hundred steps that matter.
        var before = value;
        for (var i = 0; i < times && i < maxGrowthSteps; i++)
        {
            var next = value + value * increasePercent / 100f;
            if (SameBits(next, value))
            {
                break;
            }
            if (SameBits(next, before))
            {
                // A two-step cycle: an even number of steps left lands on next's partner, an odd one on next.
                if ((times - i - 1) % 2 == 0)
                {
                    value = next;
                }
                break;
            }
            before = value;
            value = next;
        }
        var tenths = value * 10f;
        return MathF.Round(tenths, MidpointRounding.ToEven) / 10f;
    }

    /// <summary>
    /// More steps than any growth the game can run takes to settle (0.1 % growth reaches infinity from the
    /// smallest float in about 190,000 steps); only a growth too small to move a value in a lifetime is cut here.
    /// </summary>
    internal const int maxGrowthSteps = 1 << 22;

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // ------------------------------------------------------------------ small services

    public static void PlaySoundButtonClick() => Audio?.PlaySound("snd_click", 0.3f);

    /// <summary>The result dialog's rating hook: shows nothing and continues at once.</summary>
    public void CheckShowRatingDialog(Action? actionAfterClose) => actionAfterClose?.Invoke();

    /// <summary>True when a plain request to the probe address reports no error. Blocks for at most 5 s; no flow calls it.</summary>
    public bool isInternetConnected()
    {
        if (!Uri.TryCreate(connectivityProbeUrl, UriKind.Absolute, out var uri))
        {
            return false;
        }
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var response = client.GetAsync(uri).GetAwaiter().GetResult();
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException)
        {
            return false;
        }
    }
}
