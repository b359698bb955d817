/*
 * Synthesises the game's short sounds and saves them as WAVs. Most come from a table that pairs a
 * file name with a function; Generate calls each function, finishes the returned Synth and hands
 * it to the ArtContext. A second loop builds the unit shots through Shoot, a plain and an upgraded
 * one for each id. The sound functions share a pattern: open a buffer of fixed length in seconds,
 * then add tones, noise and plucks at chosen start times, which mix where they overlap. Random
 * choices use fixed seeds, and no state passes from one sound to the next.
 */
using static Palisade.ArtGen.Audio.Synth;

namespace Palisade.ArtGen.Audio;

/// <summary>Every one-shot sound of the game, built from short envelopes over noise, blips, sweeps and plucks.</summary>
public sealed class SoundEffects : IArtGenerator
{
    /// <summary>
    /// Builds a new list on each read, from the table alone; the UnitShoots files that Generate
    /// names itself are not in it.
    /// </summary>
    public static IReadOnlyList<string> Names => [.. Sounds.Select(s => s.Name)];

    /// <summary>
    /// The name becomes the file name under Audios/Sounds, so it must be unique or the later sound
    /// overwrites the earlier one. Adding a row is enough to have a sound generated and listed in
    /// Names.
    /// </summary>
    private static readonly (string Name, Func<Synth> Make)[] Sounds =
    [
        ("snd_click", Click),
        ("snd_showHideDialog", Whoosh),
        ("snd_transition", Doors),
        ("snd_ready", Ready),
        ("snd_go", Go),
        ("snd_getGold", Coin),
        ("snd_getReward", Reward),
        ("snd_buy", Buy),
        ("snd_explosion", Explosion),
        ("snd_freeze", Freeze),
        ("snd_unitSet1", () => Place(150, 82, 3)),
        ("snd_unitSet2", () => Place(118, 66, 4)),
        ("snd_zombieDead1", () => Groan(110, 62, 0.6, 11)),
        ("snd_zombieDead2", () => Groan(92, 48, 0.75, 12)),
        ("snd_zombieDead3", () => Groan(140, 70, 0.5, 13)),
        ("snd_unitDead", UnitDead),
        ("snd_unitNeedReload", NeedReload),
        ("snd_unitReload", Reload),
        ("snd_countdownBomb", CountdownBomb),
        ("snd_enemy05_attack", RockThrow),
        ("snd_showLevelTitle", LevelTitle),
        ("snd_showStar", ShowStar),
        ("snd_skill03_airplane", Airplane),
        ("snd_specialDialog", SpecialDialog),
        ("snd_unlockUnit", Unlock),
        ("snd_victory_2", Victory),
        ("snd_defeat", Defeat),
        ("snd_upgradeBar", UpgradeBar),
        ("snd_bulletHit", BulletHit),
    ];

    public string Name => "Sounds";

    public void Generate(ArtContext ctx)
    {
        foreach (var (name, make) in Sounds)
        {
            var s = make();
            // The looping upgrade bar is picked out by its name, so renaming its row means
            // changing this test too.
            ctx.SaveWav("Audios/Sounds/" + name, s.Finish(-3, name == "snd_upgradeBar" ? 5 : 8), s.SampleRate);
        }
        // Sixteen files: eight ids, each plain and upgraded. The zero in the file name is literal,
        // so the pattern suits one-digit ids only: 3 gives snd_unitShoot_03 and
        // snd_unitShoot_03_upgraded.
        for (var id = 1; id <= 8; id++)
        {
            foreach (var up in new[] { false, true })
            {
                var s = Shoot(id, up);
                ctx.SaveWav($"Audios/Sounds/UnitShoots/snd_unitShoot_0{id}" + (up ? "_upgraded" : ""), s.Finish(), s.SampleRate);
            }
        }
    }

    private static Synth Click()
    {
        var s = Seconds(0.06);
        // The square gives the click its pitch, and the shorter noise burst its hard edge.
        s.Tone(0, 0.05, Wave.Square, Exp(1400, 900, 0.05), Decay(0.6, 0.015));
        s.Noise(0, 0.01, _ => 6000, Decay(0.4, 0.003), 1);
        return s;
    }

    private static Synth Whoosh()
    {
        var s = Seconds(0.26);
        // Half a sine drives both curves: the noise frequency goes from 500 up to 3500 at 0.13 s
        // and back, while the level starts and ends at zero, so the sound has no hard edge.
        s.Noise(0, 0.26, t => 500 + 3000 * Math.Sin(Math.PI * t / 0.26), t => 0.8 * Math.Sin(Math.PI * t / 0.26), 2);
        s.Tone(0, 0.2, Wave.Triangle, Exp(420, 760, 0.2), t => 0.25 * Math.Sin(Math.PI * t / 0.2));
        return s;
    }

    private static Synth Doors()
    {
        var s = Seconds(0.7);
        // The rush grows steadily to 0.5 at 0.35 s, exactly where the thud starts. Move those
        // start times together with this length, or the doors close before or after the rush ends.
        s.Noise(0, 0.35, Exp(300, 2500, 0.35), t => 0.5 * t / 0.35, 3);
        s.Tone(0.35, 0.3, Wave.Sine, Exp(110, 45, 0.3), Decay(1.0, 0.08));
        s.Noise(0.35, 0.3, Exp(2500, 200, 0.2), Decay(0.8, 0.05), 4);
        s.Tone(0.36, 0.12, Wave.Triangle, _ => 320, Decay(0.3, 0.03));
        return s;
    }

    private static Synth Ready()
    {
        var s = Seconds(0.6);
        // Both layers triple their pitch over the same 0.5 s, an octave apart, so they rise as one
        // voice. Only this one has vibrato.
        s.Tone(0, 0.55, Wave.Square, Exp(260, 780, 0.5), t => 0.35 * Adsr(t, 0.45, 0.02, 0.1, 0.8, 0.1), vibratoHz: 7, vibratoDepth: 0.01);
        s.Tone(0, 0.55, Wave.Triangle, Exp(130, 390, 0.5), t => 0.4 * Adsr(t, 0.45, 0.02, 0.1, 0.8, 0.1));
        return s;
    }

    private static Synth Go()
    {
        var s = Seconds(0.7);
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            // The pitch scoops up into the note: the factor starts at 0.94 and reaches 0.94 + 2 ×
            // 0.03 = 1 at 0.03 s, so there is no jump when it becomes constant.
            s.Tone(0, 0.65, Wave.Square, t => Midi(n) * (t < 0.03 ? 0.94 + 2 * t : 1), t => 0.22 * Adsr(t, 0.35, 0.01, 0.15, 0.6, 0.25));
        }
        s.Tone(0, 0.25, Wave.Sine, Exp(160, 60, 0.2), Decay(0.8, 0.06));
        s.Noise(0, 0.2, Exp(8000, 1500, 0.2), Decay(0.3, 0.05), 5);
        return s;
    }

    private static Synth Coin()
    {
        var s = Seconds(0.35);
        // The first note keeps a flat level and stops at 0.07 s, just as the second begins five
        // semitones higher. That quick step up makes the coin sound.
        s.Tone(0, 0.07, Wave.Square, _ => Midi(83), _ => 0.4);
        s.Tone(0.07, 0.28, Wave.Square, _ => Midi(88), Decay(0.4, 0.09));
        s.Tone(0.07, 0.28, Wave.Sine, _ => Midi(100), Decay(0.2, 0.05));
        return s;
    }

    private static Synth Reward()
    {
        var s = Seconds(0.9);
        var notes = new[] { 72, 76, 79, 84, 88 };
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            // Notes start 0.08 s apart but ring for 0.5 s, so the arpeggio piles up into a chord.
            // The last starts at 0.32 s and ends at 0.82 s, inside the 0.9 s buffer.
            s.Tone(i * 0.08, 0.5, Wave.Triangle, _ => Midi(n), Decay(0.5, 0.18));
            s.Tone(i * 0.08, 0.3, Wave.Sine, _ => Midi(n + 12), Decay(0.2, 0.08));
        }
        s.Noise(0.3, 0.5, _ => 9000, t => 0.08 * Math.Sin(Math.PI * t / 0.5), 6, highPass: true);
        return s;
    }

    private static Synth Buy()
    {
        var s = Seconds(0.5);
        s.Noise(0, 0.04, _ => 5000, Decay(0.6, 0.01), 7);
        s.Tone(0.02, 0.12, Wave.Square, _ => Midi(79), Decay(0.35, 0.05));
        // An octave above the note before it, with the triangle five semitones below to fill it
        // out.
        s.Tone(0.1, 0.4, Wave.Square, _ => Midi(91), Decay(0.35, 0.12));
        s.Tone(0.1, 0.4, Wave.Triangle, _ => Midi(86), Decay(0.3, 0.12));
        return s;
    }

    private static Synth Explosion()
    {
        var s = Seconds(1.2);
        // Three layers make the blast: this long noise falling from 4000 to 120, a low sine for
        // the body, and a darker rumble that starts slightly later.
        s.Noise(0, 1.2, Exp(4000, 120, 0.9), Hit(1.0, 0.005, 0.28), 8);
        s.Tone(0, 0.8, Wave.Sine, Exp(90, 35, 0.6), Hit(1.0, 0.004, 0.18));
        s.Noise(0.02, 0.6, Exp(900, 80, 0.6), Decay(0.6, 0.25), 9);
        return s;
    }

    private static Synth Freeze()
    {
        var s = Seconds(0.8);
        // The fixed seed gives the same crystals on each run, so regenerating does not change the
        // file.
        var rng = new Random(10);
        for (var i = 0; i < 9; i++)
        {
            // Drawn once per ping, outside the lambda; drawing inside it would give a new pitch on
            // each call. Values run from 1800 to 4999, because the upper bound is exclusive.
            var f = 1800 + rng.Next(0, 3200);
            var at = i * 0.045;
            s.Tone(at, 0.5, Wave.Sine, _ => f, Decay(0.22, 0.12));
        }
        s.Noise(0, 0.7, Exp(3000, 9000, 0.7), t => 0.3 * Math.Exp(-t / 0.25), 10, highPass: true);
        s.Tone(0, 0.4, Wave.Triangle, Exp(900, 2400, 0.4), Decay(0.2, 0.15));
        return s;
    }

    /// <summary>
    /// The pitch falls from f0 to f1, so the second unitSet sound, 118 to 66, is a deeper thud than
    /// the first, 150 to 82. The seed varies the contact noise.
    /// </summary>
    private static Synth Place(double f0, double f1, int seed)
    {
        var s = Seconds(0.22);
        s.Tone(0, 0.2, Wave.Sine, Exp(f0, f1, 0.12), Hit(1, 0.003, 0.05));
        s.Noise(0, 0.06, _ => 2500, Decay(0.5, 0.012), seed);
        // A short knock tuned to the thud: 2.6 times f0, or 390 for an f0 of 150.
        s.Tone(0.005, 0.08, Wave.Triangle, _ => f0 * 2.6, Decay(0.25, 0.02));
        return s;
    }

    /// <summary>A throaty falling groan: a saw through a closing low-pass made from detuned layers.</summary>
    private static Synth Groan(double f0, double f1, double length, int seed)
    {
        var s = Seconds(length + 0.05);
        // The envelope times that scale with length keep the groan's shape whether it lasts 0.5 or
        // 0.75 s. The buffer is 0.05 s longer than the layers.
        s.Tone(0, length, Wave.Saw, Exp(f0, f1, length), t => 0.5 * Adsr(t, length * 0.6, 0.04, 0.1, 0.8, length * 0.35), vibratoHz: 6, vibratoDepth: 0.04);
        // The ratio to the saw narrows from 1.5 to 1.4 as both fall, so the layers drift against
        // each other and sound rough. For 110 to 62 this layer goes from 165 to about 87.
        s.Tone(0, length, Wave.Square, Exp(f0 * 1.5, f1 * 1.4, length), t => 0.2 * Adsr(t, length * 0.5, 0.05, 0.1, 0.6, length * 0.4), vibratoHz: 5, vibratoDepth: 0.05);
        s.Noise(0, length, Exp(900, 300, length), t => 0.3 * Adsr(t, length * 0.6, 0.03, 0.1, 0.7, length * 0.35), seed);
        return s;
    }

    private static Synth UnitDead()
    {
        var s = Seconds(0.7);
        // A falling cry comes first; the break follows from 0.15 s with bright noise, a low thump
        // and three pings.
        s.Tone(0, 0.35, Wave.Triangle, Exp(420, 140, 0.35), Decay(0.6, 0.12));
        s.Noise(0.15, 0.5, _ => 7000, Decay(0.4, 0.08), 14, highPass: true);
        // Uneven gaps and pitches that do not simply rise or fall make the pings sound like
        // scattered pieces. The last ends at 0.6 s, inside the 0.7 s buffer.
        foreach (var (at, f) in new[] { (0.18, 1900.0), (0.28, 2500.0), (0.4, 1700.0) })
        {
            s.Tone(at, 0.2, Wave.Sine, _ => f, Decay(0.2, 0.04));
        }
        s.Tone(0.16, 0.2, Wave.Sine, Exp(120, 60, 0.15), Decay(0.6, 0.05));
        return s;
    }

    private static Synth NeedReload()
    {
        var s = Seconds(0.32);
        // Two identical dry clicks 0.14 s apart; the same seed and pitch are used for both.
        foreach (var at in new[] { 0.0, 0.14 })
        {
            s.Noise(at, 0.03, _ => 7000, Decay(0.6, 0.006), 15, highPass: true);
            s.Tone(at, 0.06, Wave.Square, _ => 1760, Decay(0.3, 0.015));
        }
        return s;
    }

    private static Synth Reload()
    {
        var s = Seconds(0.55);
        for (var i = 0; i < 3; i++)
        {
            s.Noise(i * 0.08, 0.03, _ => 4500, Decay(0.5, 0.008), 16 + i);
            // The clicks climb through 900, 1050 and 1200. The lambda captures the loop variable
            // itself, not a copy, so these pitches depend on Tone calling it before i moves on.
            s.Tone(i * 0.08, 0.04, Wave.Square, _ => 900 + i * 150, Decay(0.25, 0.01));
        }
        // The closing clunk waits until 0.3 s, after the third click, which starts at 0.16 s.
        s.Tone(0.3, 0.2, Wave.Sine, Exp(220, 110, 0.1), Hit(0.8, 0.002, 0.05));
        s.Noise(0.3, 0.08, _ => 3000, Decay(0.6, 0.02), 20);
        return s;
    }

    private static Synth CountdownBomb()
    {
        var s = Seconds(0.85);
        // The gaps shrink from 0.3 to 0.2, 0.14 and 0.1 s, so the beeps speed up. The last one
        // ends at 0.81 s, so a later beep needs a longer buffer.
        foreach (var at in new[] { 0.0, 0.3, 0.5, 0.64, 0.74 })
        {
            s.Tone(at, 0.07, Wave.Square, _ => 1046, Decay(0.4, 0.025));
            s.Noise(at, 0.02, _ => 6000, Decay(0.3, 0.005), 21);
        }
        return s;
    }

    private static Synth RockThrow()
    {
        var s = Seconds(0.6);
        // The swing through the air: noise frequency climbs from 400 to 2400 while the level
        // swells and returns to zero at 0.3 s, when the impact layers begin.
        s.Noise(0, 0.3, t => 400 + 2000 * t / 0.3, t => 0.5 * Math.Sin(Math.PI * t / 0.3), 22);
        s.Tone(0.3, 0.25, Wave.Sine, Exp(130, 55, 0.15), Hit(1, 0.003, 0.06));
        s.Noise(0.3, 0.25, Exp(2000, 300, 0.2), Decay(0.6, 0.05), 23);
        return s;
    }

    private static Synth LevelTitle()
    {
        var s = Seconds(1.0);
        s.Tone(0, 0.5, Wave.Sine, Exp(140, 50, 0.3), Hit(1, 0.003, 0.12));
        s.Noise(0, 0.2, Exp(6000, 800, 0.2), Decay(0.4, 0.05), 24);
        // A major chord enters 0.02 s after the drum hit, close enough to be heard as one event.
        foreach (var n in new[] { 60, 64, 67 })
        {
            s.Tone(0.02, 0.9, Wave.Saw, _ => Midi(n), t => 0.16 * Adsr(t, 0.5, 0.04, 0.2, 0.7, 0.35), vibratoHz: 5, vibratoDepth: 0.004);
        }
        return s;
    }

    private static Synth ShowStar()
    {
        var s = Seconds(0.6);
        s.Tone(0, 0.55, Wave.Sine, _ => Midi(91), Decay(0.5, 0.15));
        s.Tone(0, 0.55, Wave.Sine, _ => Midi(98), Decay(0.3, 0.1));
        // A quick swoop up one octave that lands on 91, the pitch of the main tone.
        s.Tone(0, 0.2, Wave.Triangle, Exp(Midi(79), Midi(91), 0.05), Decay(0.3, 0.05));
        s.Noise(0, 0.4, _ => 10000, Decay(0.1, 0.1), 25, highPass: true);
        return s;
    }

    /// <summary>A propeller passing by: a buzzing pulse that rises and falls in pitch and level.</summary>
    private static Synth Airplane()
    {
        const double len = 2.6;
        var s = Seconds(len);
        // The level is zero at both ends and peaks at 1.3 s. Keep t within 0 to len: beyond it the
        // sine turns negative, and Math.Pow of a negative base with exponent 1.5 returns NaN.
        Func<double, double> env = t => Math.Pow(Math.Sin(Math.PI * t / len), 1.5);
        // The pitch only falls, from 70 through 58 at the midpoint to 46, like an engine flying
        // past. The last factor swings the level between 0.4 and 1 at 22 times a second for the
        // propeller's beat.
        s.Tone(0, len, Wave.Pulse25, t => 58 + 12 * Math.Cos(Math.PI * t / len), t => 0.45 * env(t) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 22 * t)));
        // Both numbers are twice those of the pulse, so this layer stays exactly an octave above
        // it.
        s.Tone(0, len, Wave.Saw, t => 116 + 24 * Math.Cos(Math.PI * t / len), t => 0.2 * env(t));
        s.Noise(0, len, _ => 1200, t => 0.25 * env(t), 26);
        return s;
    }

    private static Synth SpecialDialog()
    {
        var s = Seconds(1.0);
        var notes = new[] { 81, 84, 88, 93, 88, 96 };
        for (var i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            s.Tone(i * 0.07, 0.6, Wave.Sine, _ => Midi(n), Decay(0.35, 0.2));
            // 2.76 is not a whole multiple, so this faint overtone does not blend into the note
            // and gives it a bell-like ring. It fades sooner than the note itself.
            s.Tone(i * 0.07, 0.3, Wave.Sine, _ => Midi(n) * 2.76, Decay(0.08, 0.05));
        }
        return s;
    }

    private static Synth Unlock()
    {
        var s = Seconds(1.1);
        // Start times and MIDI notes: four steps up, 0.1 s apart.
        var seq = new[] { (0.0, 67), (0.1, 72), (0.2, 76), (0.3, 79) };
        foreach (var (at, n) in seq)
        {
            s.Tone(at, 0.14, Wave.Square, _ => Midi(n), t => 0.3 * Adsr(t, 0.09, 0.005, 0.03, 0.7, 0.04));
        }
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            // The chord starts at 0.42 s, just before the last step ends at 0.44 s, so no gap
            // opens between run and chord.
            s.Tone(0.42, 0.65, Wave.Square, _ => Midi(n), t => 0.18 * Adsr(t, 0.35, 0.01, 0.1, 0.7, 0.28), vibratoHz: 6, vibratoDepth: 0.005);
        }
        return s;
    }

    /// <summary>Victory: a rising major arpeggio that lands on a held chord over a drum roll hit.</summary>
    private static Synth Victory()
    {
        var s = Seconds(2.0);
        var seq = new[] { 60, 64, 67, 72, 76 };
        for (var i = 0; i < seq.Length; i++)
        {
            var n = seq[i];
            // The fifth note starts at 0.48 s and ends at 0.64 s, overlapping the chord at 0.62 s.
            // Changing the step or the number of notes means moving the chord, bass and drum as
            // well.
            s.Tone(i * 0.12, 0.16, Wave.Square, _ => Midi(n), t => 0.3 * Adsr(t, 0.1, 0.005, 0.04, 0.7, 0.05));
            s.Noise(i * 0.12, 0.05, _ => 3000, Decay(0.15, 0.015), 30 + i);
        }
        foreach (var n in new[] { 60, 64, 67, 72, 79 })
        {
            s.Tone(0.62, 1.35, Wave.Square, _ => Midi(n), t => 0.14 * Adsr(t, 0.9, 0.01, 0.15, 0.75, 0.4), vibratoHz: 5.5, vibratoDepth: 0.006);
        }
        // The bass holds 48, an octave below the chord's lowest note, under the whole chord.
        s.Tone(0.62, 1.3, Wave.Triangle, _ => Midi(48), t => 0.5 * Adsr(t, 0.9, 0.01, 0.2, 0.7, 0.4));
        s.Tone(0.62, 0.4, Wave.Sine, Exp(150, 50, 0.25), Hit(0.8, 0.003, 0.1));
        return s;
    }

    /// <summary>Defeat: a falling minor arpeggio that sinks into a low, slow fade.</summary>
    private static Synth Defeat()
    {
        var s = Seconds(2.0);
        var seq = new[] { 76, 72, 69, 64 };
        for (var i = 0; i < seq.Length; i++)
        {
            var n = seq[i];
            // Each note lasts 0.3 s but the next comes after 0.22 s, so they blend. The last ends
            // at 0.96 s, shortly after the low chord enters at 0.9 s.
            s.Tone(i * 0.22, 0.3, Wave.Triangle, _ => Midi(n), t => 0.4 * Adsr(t, 0.22, 0.01, 0.08, 0.7, 0.08), vibratoHz: 5, vibratoDepth: 0.01);
            s.Tone(i * 0.22, 0.3, Wave.Square, _ => Midi(n - 12), t => 0.12 * Adsr(t, 0.22, 0.01, 0.08, 0.7, 0.08));
        }
        foreach (var n in new[] { 45, 52, 57, 60 })
        {
            // The pitch sags by 3 percent a second, about half a semitone by the end. The voices
            // sink by the same ratio, so the chord stays in tune with itself.
            s.Tone(0.9, 1.05, Wave.Saw, t => Midi(n) * (1 - 0.03 * t), t => 0.12 * Adsr(t, 0.4, 0.02, 0.2, 0.7, 0.6));
        }
        return s;
    }

    /// <summary>Loops while the upgrade bar fills: one tremolo cycle per file, silent at both ends, so the loop never clicks.</summary>
    private static Synth UpgradeBar()
    {
        const double len = 0.4;
        var s = Seconds(len);
        // The squared sine is zero at 0 and 0.4 s and peaks at 0.2 s. Since both layers are silent
        // at the join, their waves need not complete whole cycles there; a layer with another
        // length would break that.
        s.Tone(0, len, Wave.Square, _ => Midi(76), t => 0.3 * Math.Pow(Math.Sin(Math.PI * t / len), 2));
        s.Tone(0, len, Wave.Triangle, _ => Midi(83), t => 0.25 * Math.Pow(Math.Sin(Math.PI * t / len), 2));
        return s;
    }

    private static Synth BulletHit()
    {
        var s = Seconds(0.14);
        // Noise and a dropping sine start together and die within 0.12 s, which keeps the hit
        // short when many overlap.
        s.Noise(0, 0.12, Exp(5000, 600, 0.1), Hit(0.8, 0.002, 0.025), 40);
        s.Tone(0, 0.1, Wave.Sine, Exp(260, 120, 0.08), Hit(0.6, 0.002, 0.03));
        return s;
    }

    /// <summary>One shot per defender; the upgraded variant is heavier and adds a bright layer.</summary>
    private static Synth Shoot(int id, bool up)
    {
        var s = Seconds(up ? 0.45 : 0.35);
        // Despite its name, lift lowers the pitch of upgraded shots: the first unit's pluck goes
        // from 210 to 178.5. It applies to the main pitched layers, not to the noise.
        var lift = up ? 0.85 : 1.0;
        switch (id)
        {
            case 1:
                s.Pluck(0, 0.3, 210 * lift, 0.8, 50, 0.993);
                s.Noise(0.01, 0.12, t => 1500 + 6000 * t / 0.12, t => 0.3 * Math.Sin(Math.PI * t / 0.12), 51);
                break;
            case 2:
                s.Noise(0, 0.14, Exp(800, 3000, 0.14), t => 0.5 * Math.Sin(Math.PI * t / 0.14), 52);
                s.Tone(0.1, 0.15, Wave.Sine, Exp(160 * lift, 70, 0.1), Hit(1, 0.002, 0.04));
                break;
            case 3:
                s.Noise(0, 0.25, t => 600 + 4000 * t / 0.25, t => 0.6 * Math.Sin(Math.PI * t / 0.25), 53);
                s.Tone(0, 0.2, Wave.Triangle, Exp(500 * lift, 250, 0.2), Decay(0.2, 0.06));
                break;
            // At 9 cycles a second, 0.22 s holds almost two cycles, and Abs folds them into about
            // four swells. The release noise starts at 0.2 s, as the last swell fades.
            case 4:
                // The sling whirls twice, then lets go.
                s.Noise(0, 0.22, _ => 2000, t => 0.4 * Math.Abs(Math.Sin(2 * Math.PI * 9 * t)), 54);
                s.Noise(0.2, 0.1, Exp(1500, 5000, 0.1), Decay(0.5, 0.04), 55);
                break;
            case 5:
                s.Noise(0, 0.02, _ => 6000, Decay(0.7, 0.004), 56, highPass: true);
                s.Pluck(0.01, 0.25, 330 * lift, 0.7, 57, 0.99);
                s.Tone(0, 0.06, Wave.Square, _ => 1200, Decay(0.2, 0.01));
                break;
            case 6:
                s.Noise(0, 0.12, Exp(1000, 6000, 0.12), t => 0.6 * Math.Sin(Math.PI * t / 0.12), 58);
                s.Tone(0.08, 0.15, Wave.Sine, _ => 2200 * lift, Decay(0.12, 0.05));
                break;
            case 7:
                // The heaviest shot: a deep falling sine, a noise blast and a low pluck that
                // starts 0.01 s later, so the attack comes through first.
                s.Tone(0, 0.3, Wave.Sine, Exp(120 * lift, 45, 0.2), Hit(1, 0.002, 0.08));
                s.Noise(0, 0.25, Exp(3000, 300, 0.2), Decay(0.6, 0.05), 59);
                s.Pluck(0.01, 0.3, 110 * lift, 0.5, 60, 0.995);
                break;
            // Generate reaches this with id 8 only, but any id outside 1 to 7 would get the same
            // sound. The two sines have a ratio of 1.5, a fifth, also when lift lowers them.
            default:
                s.Noise(0, 0.16, Exp(2500, 9000, 0.16), t => 0.5 * Math.Sin(Math.PI * t / 0.16), 61, highPass: true);
                s.Tone(0.02, 0.3, Wave.Sine, _ => 2600 * lift, Decay(0.18, 0.08));
                s.Tone(0.02, 0.3, Wave.Sine, _ => 3900 * lift, Decay(0.1, 0.06));
                break;
        }
        if (up)
        {
            // A bright shimmer rides on every upgraded shot.
            s.Tone(0, 0.35, Wave.Triangle, Exp(900, 1800, 0.3), t => 0.12 * Math.Exp(-t / 0.12));
            // The added id gives each unit's shimmer its own seed, 71 to 78. Both extra layers fit
            // in the longer 0.45 s buffer chosen above for upgraded shots.
            s.Noise(0, 0.3, _ => 8000, Decay(0.12, 0.08), 70 + id, highPass: true);
        }
        return s;
    }
}
