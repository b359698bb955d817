using Palisade.ArtGen.Audio;
using static Palisade.ArtGen.Audio.Synth;

namespace Palisade.ArtGen.Ui;

/// <summary>The refusal buzz: two short low square notes, the second lower, plain "no" without alarm.</summary>
public sealed class RefusalSound : IArtGenerator
{
    public string Name => "RefusalSound";

    public void Generate(ArtContext ctx)
    {
        var s = Seconds(0.3);
        s.Tone(0, 0.11, Synth.Wave.Square, _ => 220, Decay(0.35, 0.05));
        s.Tone(0.13, 0.15, Synth.Wave.Square, _ => 165, Decay(0.35, 0.07));
        s.Noise(0, 0.02, _ => 2500, Decay(0.2, 0.005), 31);
        ctx.SaveWav("Audios/Sounds/snd_refuse", s.Finish(-3, 8), s.SampleRate);
    }
}
