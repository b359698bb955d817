/*
 * Builds one fresh GameObject per call, carrying its controller component, and keeps no reference
 * to it, so nothing here prevents a second copy.
 */
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Content;

/// <summary>The persistent objects every scene relies on.</summary>
public static class CoreTemplates
{
    [Template("Core/Master")]
    public static GameObject MasterObject() =>
        new GameObject("Master").With(new Master());

    /// <summary>
    /// Both sources sit on the same object and only the first sets Loop, so code looking them up by
    /// type must tell them apart by order or by that flag.
    /// </summary>
    [Template("Core/Audio")]
    public static GameObject Audio() =>
        new GameObject("AudioController").With(
            new AudioSource { Loop = true },
            new AudioSource(),
            new AudioController());

    [Template("Core/Effects")]
    public static GameObject Effects() =>
        new GameObject("EffectController").With(new EffectController());

    /// <summary>The per-scene touch input.</summary>
    [Template("Core/Touch")]
    public static GameObject Touch() =>
        new GameObject("TouchController").With(new TouchController());
}
