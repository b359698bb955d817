namespace Palisade.Engine;

/// <summary>A named list of frames shown one after another at a fixed rate.</summary>
public sealed class AnimationClip
{
    public const float DefaultFramesPerSecond = 12f;

    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = DefaultFramesPerSecond, bool loop = true)
    {
        Name = name ?? "";
        Frames = frames is null ? [] : [.. frames];
        Loop = loop;
        if (float.IsFinite(framesPerSecond) && framesPerSecond > 0)
        {
            FramesPerSecond = framesPerSecond;
        }
        else
        {
            FramesPerSecond = DefaultFramesPerSecond;
            Problem = $"asked for {framesPerSecond} frames per second; plays at {DefaultFramesPerSecond}";
        }
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FramesPerSecond { get; }

    /// <summary>Starts over after the last frame; otherwise the last frame is held.</summary>
    public bool Loop { get; }

    /// <summary>Seconds of one play-through at speed 1. A clip without frames lasts one frame, so waits on it still end.</summary>
    public float Length => System.Math.Max(1, Frames.Count) / FramesPerSecond;

    /// <summary>What was wrong with the clip's settings, for the animator to report once.</summary>
    internal string? Problem { get; }

    /// <summary>A clip of every sprite in an asset folder ("0", "1", ... by number). A missing folder gives a clip with no frames.</summary>
    public static AnimationClip FromFolder(string name, string assetFolderPath, float framesPerSecond, bool loop, AssetStore? assets = null)
    {
        assets ??= World.Current.Assets;
        return new AnimationClip(name, assets.LoadSpriteFolder(assetFolderPath), framesPerSecond, loop);
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Frames.Count} frames at {FramesPerSecond}/s{(Loop ? ", loop" : "")})";
}

/// <summary>Where an animator is: the state (clip) it plays and how far, in play-throughs.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays frame clips on a sprite renderer, one state at a time and without blending. Advances with game time
/// (scaled; still at time scale 0) times <see cref="Speed"/>. The first clip added is the default state, played
/// when the object wakes unless something else was asked for first.
/// </summary>
public sealed class Animator : Component
{
    // Rounding slack for frame boundaries: 1/60 s steps never land exactly on a frame edge.
    private const double FrameEpsilon = 1e-4;

    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> clipOrder = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private double clipTime;
    private long playedAtStep = -1;
    private int shownFrame = -1;
    private SpriteRenderer? target;
    private float speed = 1f;

    /// <summary>Multiplier of the playback rate; 0 holds the current frame. Negative or non-finite values become 0.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsFinite(value) && value >= 0)
            {
                speed = value;
                return;
            }
            GameObject?.World?.Log.Warning($"Animator on '{GameObject.Name}': speed {value} is not allowed; using 0");
            speed = 0;
        }
    }

    /// <summary>
    /// The renderer whose sprite the frames replace. By default the first sprite renderer on a descendant
    /// named "Sprite", else the one on this object, else the first one below it.
    /// </summary>
    public SpriteRenderer? Target
    {
        get
        {
            if (!target.Alive())
            {
                target = FindTarget();
            }
            return target;
        }
        set
        {
            target = value;
            shownFrame = -1;
        }
    }

    /// <summary>The state played when the object wakes; the first clip added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimationClip> Clips => clipOrder;

    /// <summary>Always false: states switch at once, there is no blending.</summary>
    public bool IsInTransition => false;

    /// <summary>Index into the current clip's frames that is showing; -1 with no clip or no frames.</summary>
    public int CurrentFrame => current is { Frames.Count: > 0 } c ? FrameAt(c, clipTime) : -1;

    public AnimationClip? CurrentClip => current;

    /// <summary>Adds a clip as a state of its name; a clip of the same name is replaced.</summary>
    public Animator AddClip(AnimationClip clip)
    {
        if (clips.TryGetValue(clip.Name, out var old))
        {
            clipOrder[clipOrder.IndexOf(old)] = clip;
            if (current == old)
            {
                current = clip;
                shownFrame = -1;
            }
        }
        else
        {
            clipOrder.Add(clip);
        }
        clips[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    /// <summary>
    /// Switches to <paramref name="state"/> at <paramref name="normalizedTime"/> (0 = its start), even when it
    /// already plays. The first frame shows at once; time starts counting from the next step.
    /// </summary>
    public void Play(string state, float normalizedTime = 0)
    {
        if (!clips.TryGetValue(state, out var clip))
        {
            Warn("missing:" + state, $"Animator on '{GameObject?.Name}' has no state '{state}'; it keeps playing '{current?.Name}'");
            return;
        }
        if (!float.IsFinite(normalizedTime))
        {
            Warn("time:" + state, $"Animator on '{GameObject?.Name}': start time {normalizedTime} for '{state}' is not a number; starting at 0");
            normalizedTime = 0;
        }
        if (clip.Problem is { } problem)
        {
            Warn("problem:" + state, $"Animation clip '{state}' on '{GameObject?.Name}' {problem}");
        }
        if (clip.Frames.Count == 0)
        {
            Warn("empty:" + state, $"Animation clip '{state}' on '{GameObject?.Name}' has no frames; the sprite is left as it is");
        }
        current = clip;
        clipTime = normalizedTime * (double)clip.Length;
        playedAtStep = GameObject?.World?.Time.StepCount ?? -1;
        shownFrame = -1;
        ShowFrame();
    }

    public AnimatorStateInfo GetCurrentState() =>
        current is { } c
            ? new AnimatorStateInfo(c.Name, (float)(clipTime / c.Length), c.Length, c.Loop)
            : new AnimatorStateInfo("", 0f, 0f, false);

    protected internal override void Awake() => PlayDefaultIfIdle();

    protected internal override void Start() => PlayDefaultIfIdle();

    protected internal override void Update()
    {
        var w = World;
        // A state played during this step starts counting on the next one, whichever update ran first.
        if (playedAtStep == w.Time.StepCount)
        {
            return;
        }
        Advance(w.Time.DeltaTime);
    }

    /// <summary>Moves the current state on by <paramref name="seconds"/> of clip time at the current speed.</summary>
    internal void Advance(float seconds)
    {
        if (current is null || seconds <= 0 || speed <= 0)
        {
            return;
        }
        clipTime += (double)seconds * speed;
        ShowFrame();
    }

    private void PlayDefaultIfIdle()
    {
        if (current is not null)
        {
            return;
        }
        var name = DefaultState ?? (clipOrder.Count > 0 ? clipOrder[0].Name : null);
        if (name is not null)
        {
            Play(name);
        }
    }

    private void ShowFrame()
    {
        if (current is not { Frames.Count: > 0 } c)
        {
            return;
        }
        var frame = FrameAt(c, clipTime);
        // Only a new frame is pushed, so a later re-skin of the same frame (in LateUpdate) holds.
        if (frame == shownFrame)
        {
            return;
        }
        if (Target is { } t)
        {
            t.Sprite = c.Frames[frame];
            shownFrame = frame;
        }
    }

    private static int FrameAt(AnimationClip c, double time)
    {
        var count = c.Frames.Count;
        var index = (long)System.Math.Floor(time * c.FramesPerSecond + FrameEpsilon);
        if (c.Loop)
        {
            var m = (int)(index % count);
            return m < 0 ? m + count : m;
        }
        return (int)System.Math.Clamp(index, 0, count - 1);
    }

    private SpriteRenderer? FindTarget()
    {
        if (GameObject is null)
        {
            return null;
        }
        return FindNamedSprite(GameObject.Transform)
            ?? GameObject.GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    /// <summary>The first descendant named "Sprite" with a renderer, depth-first pre-order.</summary>
    private static SpriteRenderer? FindNamedSprite(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (go.Name == "Sprite" && !go.IsDestroyed && go.GetComponent<SpriteRenderer>() is { } named)
            {
                return named;
            }
            if (FindNamedSprite(go.Transform) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key))
        {
            (GameObject?.World ?? (World.HasCurrent ? World.Current : null))?.Log.Warning(message);
        }
    }
}
