/*
 * Renders four background tracks from a small table and saves each as a WAV. Generate walks the
 * table, and Render turns one track into a Synth buffer whose length is fixed up front from tempo
 * and bar count. For each bar, Pad, Bass, Melody and Drums add their notes to that same buffer at
 * absolute times in seconds, so layers simply overlap. One seeded Random supplies the motif first
 * and the melody's variations afterwards, so the order of those draws decides the tune.
 */
using static Palisade.ArtGen.Audio.Synth;

namespace Palisade.ArtGen.Audio;

/// <summary>Looping music: a chord progression, bass, melody and drums on a fixed tempo. Notes that ring past the end wrap to the start, so the loop joins itself without a click.</summary>
public sealed class Music : IArtGenerator
{
    public string Name => "Music";

    /// <summary>
    /// Chords is one pass of the progression and Repeats says how many passes make the file. Each
    /// chord needs at least three notes, because Melody and the calm arpeggio index 0 to 2. Seed
    /// feeds both the Random and the drum noise.
    /// </summary>
    private sealed record Track(string Name, double Bpm, int Repeats, int[][] Chords, Style Style, int Seed);

    /// <summary>
    /// Most switches on style end in a default branch, so a new value would silently take the busy
    /// eighth-note bass, saw pad and four-kick drums.
    /// </summary>
    private enum Style
    {
        Light,
        Driving,
        /// <summary>
        /// Shares rhythms, pad and drum pattern with Driving, but adds octave jumps in the bass, an
        /// extra kick and a Pulse25 melody.
        /// </summary>
        Pounding,
        Calm,
    }

    // Chords as MIDI notes (root first); each chord lasts one bar of four beats.
    private static readonly Track[] Tracks =
    [
        new("bg_menu", 100, 4, [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]], Style.Light, 1),
        new("bg_gameplay_1", 132, 5, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], Style.Driving, 2),
        new("bg_gameplay_2", 140, 5, [[50, 53, 57], [46, 50, 53], [48, 52, 55], [45, 49, 52]], Style.Pounding, 3),
        new("bg_ending", 80, 3, [[53, 57, 60], [48, 52, 55], [50, 53, 57], [46, 50, 53]], Style.Calm, 4),
    ];

    public void Generate(ArtContext ctx)
    {
        foreach (var track in Tracks)
        {
            var s = Render(track);
            // The rate is passed along because SaveWav puts it in the header and would otherwise
            // assume 22050, which changes speed and pitch if the samples were made at another
            // rate.
            ctx.SaveWav("Audios/Musics/" + track.Name, s.Finish(-3, 0), s.SampleRate);
        }
    }

    private static Synth Render(Track track)
    {
        // Times are in seconds. At 100 beats a minute a beat is 0.6 s and a bar 2.4 s, so bg_menu
        // with 4 chords and 4 repeats is 16 bars, or 38.4 s.
        var beat = 60.0 / track.Bpm;
        var bar = beat * 4;
        var bars = track.Chords.Length * track.Repeats;
        // Rounding happens once on the whole length, not per bar, so the loop is at most half a
        // sample off the tempo.
        var s = new Synth((int)Math.Round(bars * bar * Rate));
        var rng = new Random(track.Seed);
        // Drawn once, before the bars, so the same motif returns over each chord and the ear
        // recognises it.
        var motif = Motif(rng, track.Style);
        for (var b = 0; b < bars; b++)
        {
            var chord = track.Chords[b % track.Chords.Length];
            var t0 = b * bar;
            Pad(s, t0, bar, chord, track.Style);
            // The bass root sits an octave below the chord's first note: 57 becomes 45.
            Bass(s, t0, beat, chord[0] - 12, track.Style, b);
            // The melody plays the motif over the chord, varied on every other pass so it does not drone.
            var variation = b / track.Chords.Length % 2 == 1;
            // Only varied passes draw from rng here. With four chords those are bars 4 to 7, 12 to
            // 15 and so on; an odd Repeats makes the loop join plain to plain.
            Melody(s, t0, beat, chord, motif, variation, track.Style, rng);
            Drums(s, t0, beat, track.Style, b, bars, track.Seed);
        }
        return s;
    }

    /// <summary>One bar of rhythm: (start in eighths, length in eighths, chord-tone step).</summary>
    private static (int At, int Len, int Step)[] Motif(Random rng, Style style)
    {
        // Each row lists onsets in eighths, ascending and below 8, since lengths come from the
        // gaps between them.
        int[][] rhythms = style switch
        {
            Style.Calm => [[0, 4], [0, 3, 4, 6]],
            Style.Light => [[0, 2, 3, 4, 6], [0, 3, 4, 6]],
            _ => [[0, 1, 2, 4, 5, 6], [0, 2, 3, 4, 6, 7]],
        };
        var r = rhythms[rng.Next(rhythms.Length)];
        var notes = new (int, int, int)[r.Length];
        for (var i = 0; i < r.Length; i++)
        {
            // A note lasts until the next onset, and the last one until the bar ends at 8. Onsets
            // 0, 3, 4, 6 give lengths 3, 1, 2, 2.
            var len = (i + 1 < r.Length ? r[i + 1] : 8) - r[i];
            // The upper bound is exclusive, so steps are 0 to 4 and match the five tones Melody
            // builds.
            notes[i] = (r[i], len, rng.Next(0, 5));
        }
        return notes;
    }

    private static void Pad(Synth s, double t0, double bar, int[] chord, Style style)
    {
        var level = style switch { Style.Calm => 0.09, Style.Light => 0.07, _ => 0.06 };
        var wave = style is Style.Calm or Style.Light ? Wave.Triangle : Wave.Saw;
        foreach (var n in chord)
        {
            // The tone runs 0.4 s past the bar, so neighbouring chords overlap instead of leaving
            // a gap.
            s.Tone(t0, bar + 0.4, wave, _ => Midi(n), t => level * Adsr(t, bar - 0.05, 0.06, 0.3, 0.7, 0.35), wrap: true, vibratoHz: 4.5, vibratoDepth: 0.003);
        }
        if (style == Style.Calm)
        {
            // Gentle arpeggio over the pad.
            var eighth = bar / 8;
            for (var i = 0; i < 8; i++)
            {
                // The extra octave applies only to odd steps in the second half, 5 and 7. Chord
                // 53, 57, 60 plays 65, 69, 72, 65, 69, 84, 65, 81.
                var n = chord[i % 3] + 12 + (i >= 4 ? 12 : 0) * (i % 2);
                s.Tone(t0 + i * eighth, eighth * 3, Wave.Sine, _ => Midi(n), t => 0.08 * Adsr(t, eighth, 0.01, 0.2, 0.3, 0.3), wrap: true);
            }
        }
    }

    private static void Bass(Synth s, double t0, double beat, int root, Style style, int barIndex)
    {
        switch (style)
        {
            case Style.Calm:
                s.Tone(t0, beat * 4, Wave.Triangle, _ => Midi(root), t => 0.28 * Adsr(t, beat * 3.6, 0.03, 0.4, 0.6, 0.3), wrap: true);
                break;
            case Style.Light:
                for (var i = 0; i < 4; i++)
                {
                    // Beats alternate between the root and the fifth above it, seven semitones up.
                    var n = i % 2 == 0 ? root : root + 7;
                    s.Tone(t0 + i * beat, beat, Wave.Triangle, _ => Midi(n), t => 0.3 * Adsr(t, beat * 0.7, 0.01, 0.1, 0.6, 0.1), wrap: true);
                }
                break;
            default:
                var eighth = beat / 2;
                for (var i = 0; i < 8; i++)
                {
                    // Pounding jumps an octave on eighths 3 and 7. In each fourth bar the next
                    // test overrides this, and eighths 6 and 7 play the fifth to lead into the new
                    // phrase.
                    var n = style == Style.Pounding && i % 4 == 3 ? root + 12 : root;
                    if (style == Style.Pounding && barIndex % 4 == 3 && i >= 6)
                    {
                        n = root + 7;
                    }
                    s.Tone(t0 + i * eighth, eighth, Wave.Square, _ => Midi(n), t => 0.2 * Adsr(t, eighth * 0.75, 0.005, 0.06, 0.6, 0.03), wrap: true);
                    // A sine an octave below doubles the square to give the line weight.
                    s.Tone(t0 + i * eighth, eighth, Wave.Sine, _ => Midi(n - 12), t => 0.25 * Adsr(t, eighth * 0.75, 0.005, 0.06, 0.6, 0.03), wrap: true);
                }
                break;
        }
    }

    private static void Melody(Synth s, double t0, double beat, int[] chord, (int At, int Len, int Step)[] motif, bool variation, Style style, Random rng)
    {
        var eighth = beat / 2;
        // Chord tones from one octave up, the lowest two repeated an octave higher: 60, 64, 67
        // gives 72, 76, 79, 84, 88. Any step therefore fits the harmony.
        int[] tones = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24, chord[1] + 24];
        var wave = style switch { Style.Calm => Wave.Sine, Style.Light => Wave.Triangle, Style.Driving => Wave.Square, _ => Wave.Pulse25 };
        var level = style switch { Style.Calm => 0.2, Style.Light => 0.22, _ => 0.13 };
        foreach (var (at, len, step) in motif)
        {
            // The shift is one or two places, so a varied note never keeps its plain step. The
            // remainder wraps the top: step 4 becomes 0 or 1.
            var idx = variation ? (step + 1 + rng.Next(0, 2)) % tones.Length : step;
            var n = tones[idx];
            // Holding 85 percent of the length separates repeated notes, while the tone itself
            // gets 0.25 s more to die away.
            var hold = len * eighth * 0.85;
            s.Tone(t0 + at * eighth, hold + 0.25, wave, _ => Midi(n), t => level * Adsr(t, hold, 0.01, 0.08, 0.7, 0.2), wrap: true, vibratoHz: 5.5, vibratoDepth: style == Style.Calm ? 0.004 : 0.002);
        }
    }

    private static void Drums(Synth s, double t0, double beat, Style style, int barIndex, int bars, int seed)
    {
        var eighth = beat / 2;
        var sixteenth = beat / 4;
        switch (style)
        {
            case Style.Calm:
                Kick(s, t0, 0.35, seed);
                // Odd bars add a soft kick halfway between the third and fourth beats, so the
                // pattern spans two bars.
                if (barIndex % 2 == 1)
                {
                    Kick(s, t0 + beat * 2.5, 0.2, seed);
                }
                for (var i = 0; i < 4; i++)
                {
                    Hat(s, t0 + i * beat + eighth, 0.05, seed + i);
                }
                break;
            case Style.Light:
                Kick(s, t0, 0.6, seed);
                Kick(s, t0 + beat * 2, 0.5, seed);
                Snare(s, t0 + beat, 0.25, seed);
                Snare(s, t0 + beat * 3, 0.25, seed);
                for (var i = 0; i < 8; i++)
                {
                    Hat(s, t0 + i * eighth, i % 2 == 0 ? 0.1 : 0.06, seed + i);
                }
                break;
            default:
                for (var i = 0; i < 4; i++)
                {
                    Kick(s, t0 + i * beat, 0.8, seed);
                }
                if (style == Style.Pounding)
                {
                    Kick(s, t0 + beat * 2.75, 0.5, seed);
                }
                Snare(s, t0 + beat, 0.45, seed);
                Snare(s, t0 + beat * 3, 0.45, seed);
                for (var i = 0; i < 16; i++)
                {
                    // The accent falls on the third sixteenth of each beat, the off-beat between
                    // two kicks.
                    Hat(s, t0 + i * sixteenth, i % 4 == 2 ? 0.12 : 0.06, seed + i);
                }
                // The bar count is a multiple of four here, so the last bar also has the fill and
                // leads back into the loop's start.
                if (barIndex % 4 == 3)
                {
                    // A fill into the next phrase.
                    for (var i = 0; i < 4; i++)
                    {
                        // Four sixteenths from the fourth beat grow louder: 0.2, 0.26, 0.32, 0.38.
                        // The first lands on top of the regular snare.
                        Snare(s, t0 + beat * 3 + i * sixteenth, 0.2 + 0.06 * i, seed + 9);
                    }
                }
                break;
        }
    }

    private static void Kick(Synth s, double at, double level, int seed)
    {
        // The fast pitch drop from 130 to 42 makes the thump; the 0.01 s noise burst below adds
        // the attack.
        s.Tone(at, 0.3, Wave.Sine, Exp(130, 42, 0.12), Hit(level, 0.002, 0.07), wrap: true);
        s.Noise(at, 0.01, _ => 3000, Decay(level * 0.3, 0.003), seed, wrap: true);
    }

    private static void Snare(Synth s, double at, double level, int seed)
    {
        // The added 100 here, and 200 in Hat, keep the drums' noise seeds apart within a track.
        s.Noise(at, 0.2, Exp(6000, 2000, 0.2), Hit(level, 0.002, 0.05), seed + 100, wrap: true);
        s.Tone(at, 0.1, Wave.Triangle, Exp(220, 160, 0.1), Hit(level * 0.6, 0.002, 0.03), wrap: true);
    }

    private static void Hat(Synth s, double at, double level, int seed)
    {
        s.Noise(at, 0.05, _ => 6000, Decay(level, 0.012), seed + 200, highPass: true, wrap: true);
    }
}
