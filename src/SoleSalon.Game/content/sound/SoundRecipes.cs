/*
 * Turns a sound name into a synthesised buffer. For picks the recipe, and the private helpers
 * build it by shaping tones and noise, placing them at start times in seconds and setting the
 * final peak with Normalize. SoundBuilder calls For once for each name in its lists and keeps the
 * resulting clips, while the background tune has its own entry, Bgm. A listed name without a
 * recipe makes For throw, which stops the building of the whole clip table, so names must be added
 * in both places. The class holds no state, and its seeds are fixed by the recipes.
 */
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>How each of the salon's sounds is synthesised: a short recipe per name, built from the engine's synthesiser.</summary>
public static class SoundRecipes
{
    /// <summary>
    /// Semitones are counted from A4, so N(3) is C5, N(-9) is C4 and adding 12 goes up an octave.
    /// </summary>
    private static float N(int semitonesFromA4) => SoundSynth.Note(semitonesFromA4);

    /// <summary>The buffer of a sound by its name.</summary>
    /// <exception cref="ArgumentException">No recipe carries that name.</exception>
    public static SynthBuffer For(string name)
    {
        // SoundBuilder generates these names with the numbers 0 to 11, so the prefix and the limit
        // must match its loop. "dry_skin_knike_7" gives KnifeScrape(7); "dry_skin_knike_12" fails
        // the range test, finds no case in the switch either and throws.
        if (name.StartsWith("dry_skin_knike_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("dry_skin_knike_".Length), out int k) && k is >= 0 and < 12)
            return KnifeScrape(k);
        // Names match exactly, including the space inside "bills_add_to_ bar". SoundBuilder also
        // asks for ToolCtrl.PullSound, so that constant's value must be one of these cases.
        return name switch
        {
            "vip_customer_enter" => Harp(),
            "end_treatment" => BellChord(),
            "tool_success" => Ding(),
            "end_level_success" => SynthRecipes.Fanfare(),
            "bills_add_to_ bar" => CashRegister(),
            "counter_loop" => TickLoop(),
            "day_complete" => Jingle(),
            "new_item_unlock" => Sparkle(1, 0),
            "add_decoration" => Plop(),
            "new_decoration" => SoundSynth.Sequence((0f, Plop()), (0.12f, Sparkle(3, 5).Gain(0.8f))).Normalize(0.8f),
            "new_item_add_to_tools" => SoundSynth.Sequence((0f, SynthRecipes.Pop(4)), (0.06f, Sparkle(5, 7).Gain(0.7f))).Normalize(0.8f),
            "vip_end_treatment" => SoundSynth.Mix(Cheer(7, 2.2f), CoinShower().Gain(0.6f)).Normalize(0.8f),
            "costumer_end_treatment_gan_gam_style_dance" => DanceLoop(),
            "costumer_end_treatment_generic" => SoundSynth.Mix(Cheer(11, 1.6f), Voice(240f, 420f, 0.7f, 0.5f).Gain(0.6f)).Normalize(0.8f),
            "user_didnt_press_RV_man2" => SadVoice(165f),
            "user_didnt_press_RV_woman" => SadVoice(300f),
            "peel_lotion" => Peel(21, 0.35f),
            "rub_lotion" => RubLoop(),
            "electric_nail_polish_loop" => SynthRecipes.Buzz(0.6f),
            "spray_loop" => SynthRecipes.Spray(31, 1f),
            "dig_blister_loop" => DigLoop(),
            "cut_blister" => SoundSynth.Sequence((0f, SynthRecipes.Snip(41).LowPass(5000f)), (0.05f, Squelch(42).Gain(0.7f))).Normalize(0.8f),
            "peel_dry_skin" => Peel(51, 0.5f),
            "clipper" => Clip(),
            "tweezers" => Tweezers(),
            "black_nail_peel" => SoundSynth.Sequence((0f, Crack(61)), (0.04f, Peel(62, 0.3f).Gain(0.7f))).Normalize(0.8f),
            "soap_loop" => SoapLoop(),
            "scissors" => SynthRecipes.Snip(71),
            "pull_nail_loop" => PullLoop(),
            _ => throw new ArgumentException($"no sound recipe named '{name}'", nameof(name)),
        };
    }

    /// <summary>A calm, quiet salon tune that loops (the background-music source).</summary>
    public static SynthBuffer Bgm()
    {
        // I–vi–IV–V in C, soft triangle arpeggios over a sine bass, 8 s
        int[][] chords = { new[] { -9, -5, -2, 3 }, new[] { -12, -9, -5, 0 }, new[] { -16, -12, -9, -4 }, new[] { -14, -10, -7, -2 } };
        var parts = new List<(float, SynthBuffer)>();
        for (int c = 0; c < 4; c++)
        {
            // Each chord owns a two-second slot: the four start at 0, 2, 4 and 6 s.
            float at = c * 2f;
            // The bass is the chord's first note an octave down (-9 becomes -21 for the first
            // chord), held for the whole slot.
            parts.Add((at, SoundSynth.Tone(Wave.Sine, N(chords[c][0] - 12), 2f).Envelope(new Adsr(0.05f, 0.4f, 0.6f, 0.3f)).Gain(0.5f)));
            for (int i = 0; i < 8; i++)
            {
                // Index 1 + i % 3 skips the root, which the bass already plays, and cycles through
                // the three upper notes; the second half of the slot moves up an octave. The first
                // chord gives -5, -2, 3, -5, 10, 15, 7, 10.
                int note = chords[c][1 + i % 3] + (i >= 4 ? 12 : 0);
                parts.Add((at + i * 0.25f, SoundSynth.Tone(Wave.Triangle, N(note), 0.45f).Envelope(Adsr.Pluck).Gain(0.25f)));
            }
        }
        parts.Add((8f, SoundSynth.Silence(0.1f)));
        // The level is set last because filtering and joining the loop's ends can change the peak.
        // It is held to 0.5, below the 0.75 to 0.8 of the reward sounds, so the tune stays in the
        // background.
        return SoundSynth.Sequence(parts.ToArray()).LowPass(3500f).Looped(0.1f).Normalize(0.5f);
    }

    // a quick rising harp run that announces someone special
    private static SynthBuffer Harp()
    {
        // A C major arpeggio from C4 to E6. At 0.06 s apart the notes overlap heavily, since each
        // lasts 0.5 s.
        int[] run = { -9, -5, -2, 3, 7, 10, 15, 19 };
        var parts = new (float, SynthBuffer)[run.Length];
        for (int i = 0; i < run.Length; i++)
            parts[i] = (i * 0.06f, SoundSynth.Tone(Wave.Triangle, N(run[i]), 0.5f).Envelope(new Adsr(0.003f, 0.3f, 0.1f, 0.15f)).Gain(0.5f));
        return SoundSynth.Sequence(parts).Echo(0.09f, 0.35f).LowPass(7000f).Normalize(0.8f);
    }

    /// <summary>
    /// Sustain is zero and the decay takes 80% of the length, so the ring dies out before the
    /// buffer ends: a 1.1 s bell is silent after about 0.88 s. The partials can add up to 1.5, so
    /// callers normalise the result. The top partial lies at 5.4 times the note, which limits how
    /// high a note can go before it passes half the sample rate.
    /// </summary>
    private static SynthBuffer Bell(float hz, float seconds)
    {
        // inharmonic partials give the metallic ring
        return SoundSynth.Mix(
                SoundSynth.Tone(Wave.Sine, hz, seconds),
                SoundSynth.Tone(Wave.Sine, hz * 2.76f, seconds).Gain(0.35f),
                SoundSynth.Tone(Wave.Sine, hz * 5.4f, seconds).Gain(0.15f))
            .Envelope(new Adsr(0.002f, seconds * 0.8f, 0f, 0f));
    }

    /// <summary>
    /// C5, E5, G5 and C6 enter 0.08 s apart, each quieter than or equal in length to the one
    /// before, so the chord sounds rolled and not struck at once.
    /// </summary>
    private static SynthBuffer BellChord() =>
        SoundSynth.Sequence((0f, Bell(N(3), 1.1f)), (0.08f, Bell(N(7), 1f).Gain(0.8f)), (0.16f, Bell(N(10), 0.9f).Gain(0.7f)), (0.24f, Bell(N(15), 0.9f).Gain(0.6f)))
            .Normalize(0.8f);

    /// <summary>
    /// G5 then C6; the second bell enters while the first still rings.
    /// </summary>
    private static SynthBuffer Ding() =>
        SoundSynth.Sequence((0f, Bell(N(10), 0.35f)), (0.09f, Bell(N(15), 0.5f))).Normalize(0.75f);

    // the drawer's mechanical clack, its bell, and the coins rattling in it
    private static SynthBuffer CashRegister()
    {
        var clack = SoundSynth.Mix(
            SoundSynth.Noise(0.08f, 5).BandPass(1800f, 900f, 1.5f).Envelope(new Adsr(0.001f, 0.05f, 0f, 0f)),
            SoundSynth.Tone(Wave.Square, 220f, 0.05f, 120f).Envelope(Adsr.Percussive).Gain(0.4f));
        var bell = SoundSynth.Mix(Bell(N(22), 0.9f), Bell(N(26), 0.9f).Gain(0.8f)).Echo(0.03f, 0.3f);
        var rattle = SoundSynth.Crackle(0.5f, 90f, 6).HighPass(3000f).Envelope(new Adsr(0.01f, 0.3f, 0.2f, 0.15f)).Gain(0.6f);
        // The clack returns at 0.45 s, while the coins still rattle, to close the drawer. It is
        // halved on a copy because the same buffer is also the first part at full level.
        return SoundSynth.Sequence((0f, clack), (0.06f, bell), (0.15f, rattle), (0.45f, clack.Copy().Gain(0.5f))).Normalize(0.8f);
    }

    // a mechanical counter: crisp ticks ten a second, an accent every fourth
    private static SynthBuffer TickLoop()
    {
        var parts = new List<(float, SynthBuffer)>();
        // Eight ticks make two groups of four, with accents at i = 0 and 4, so the accent pattern
        // carries on unbroken when the buffer repeats.
        for (int i = 0; i < 8; i++)
            parts.Add((i * 0.075f, SynthRecipes.Click(80 + i).Gain(i % 4 == 0 ? 1f : 0.6f)));
        // The last tick starts at 0.525 s and ends by 0.555 s. This silence carries the buffer to
        // 0.61 s; without it the repeat would come too soon after the last tick and the rhythm
        // would stumble.
        parts.Add((0.6f, SoundSynth.Silence(0.01f)));
        return SoundSynth.Sequence(parts.ToArray()).Normalize(0.6f);
    }

    private static SynthBuffer Jingle()
    {
        // Six notes at 0.11 s put the last one at 5 × 0.11 = 0.55 s, where the chord and the
        // sparkle enter below. Changing the note length or count means moving those two start
        // times.
        var lead = SoundSynth.Notes(Wave.Square, new[] { N(3), N(7), N(10), N(7), N(10), N(15) }, 0.11f, Adsr.Pluck, 0.7f).Gain(0.45f).LowPass(5000f);
        var chord = SoundSynth.Mix(SoundSynth.Tone(Wave.Triangle, N(3), 0.9f), SoundSynth.Tone(Wave.Triangle, N(7), 0.9f), SoundSynth.Tone(Wave.Triangle, N(10), 0.9f))
            .Envelope(new Adsr(0.01f, 0.2f, 0.6f, 0.4f)).Gain(0.35f);
        return SoundSynth.Sequence((0f, lead), (0.55f, chord), (0.55f, Sparkle(9, 12).Gain(0.5f))).Normalize(0.8f);
    }

    // a shimmer of quick high notes climbing, with a little ring
    private static SynthBuffer Sparkle(int seed, int from)
    {
        var rng = new Random(seed);
        var parts = new List<(float, SynthBuffer)>();
        int[] scale = { 0, 2, 4, 7, 9 };
        for (int i = 0; i < 10; i++)
        {
            // Five scale steps, then the same five an octave higher. With from = 0 the notes run
            // 12, 14, 16, 19, 21, then 24 up to 33.
            int note = from + 12 + scale[i % 5] + 12 * (i / 5);
            // The jitter stays under 0.01 s, well below the 0.045 s step, so the notes keep their
            // rising order.
            float at = i * 0.045f + 0.01f * (float)rng.NextDouble();
            parts.Add((at, SoundSynth.Tone(Wave.Sine, N(note), 0.25f).Envelope(new Adsr(0.002f, 0.2f, 0f, 0f)).Gain(0.5f)));
        }
        parts.Add((0f, SoundSynth.Noise(0.6f, seed).HighPass(7000f).Envelope(new Adsr(0.05f, 0.5f, 0f, 0f)).Gain(0.1f)));
        return SoundSynth.Sequence(parts.ToArray()).Echo(0.07f, 0.3f).Normalize(0.75f);
    }

    /// <summary>
    /// The bell sits in a one-part Sequence only to delay it by 0.08 s, since Mix takes no start
    /// times.
    /// </summary>
    private static SynthBuffer Plop() =>
        SoundSynth.Mix(
                SoundSynth.Tone(Wave.Sine, 180f, 0.25f, 420f).Envelope(new Adsr(0.003f, 0.18f, 0f, 0f)),
                SoundSynth.Noise(0.2f, 13).LowPass(1200f).Envelope(new Adsr(0.002f, 0.1f, 0f, 0f)).Gain(0.4f),
                SoundSynth.Sequence((0.08f, Bell(N(12), 0.4f).Gain(0.4f))))
            .Normalize(0.8f);

    // a small crowd: many voices as bands of noise swelling, with claps
    private static SynthBuffer Cheer(int seed, float seconds)
    {
        // The layers use seed, seed + 1 and seed + 2, so callers should space their seeds at least
        // three apart to keep the crowds distinct, as 7 and 11 do.
        var crowd = SoundSynth.Mix(
                SoundSynth.Noise(seconds, seed).BandPass(900f, 1200f, 2f).Tremolo(7f, 0.4f),
                SoundSynth.Noise(seconds, seed + 1).BandPass(1800f, 2200f, 3f).Tremolo(11f, 0.5f).Gain(0.6f))
            .Envelope(new Adsr(0.15f, 0.4f, 0.7f, seconds * 0.4f));
        // The claps lie outside the crowd's envelope and need a fade of their own to end with it.
        var claps = SoundSynth.Crackle(seconds, 25f, seed + 2).BandPass(1500f, null, 0.8f).Gain(1.5f).FadeOut(seconds * 0.3f);
        return SoundSynth.Mix(crowd, claps).Normalize(0.8f);
    }

    private static SynthBuffer CoinShower()
    {
        var parts = new List<(float, SynthBuffer)>();
        // Coins fall at 0.1 to 1.0 s with gain dropping from 0.8 to 0.4. Coin takes no seed, so
        // only timing and level vary.
        for (int i = 0; i < 6; i++) parts.Add((0.1f + i * 0.18f, SynthRecipes.Coin().Gain(0.8f - i * 0.08f)));
        return SoundSynth.Sequence(parts.ToArray());
    }

    // a voice-like tone: a buzzy source through two vowel formants, with vibrato
    private static SynthBuffer Voice(float fromHz, float toHz, float seconds, float vowel)
    {
        var src = SoundSynth.Tone(Wave.Saw, fromHz, seconds, toHz);
        // The vowel value, 0 to 1, slides both formants: 0.7 gives 810 and 1560 Hz, 0.3 gives 690
        // and 1240 Hz. SadVoice goes from the first to the second as its pitch sinks.
        var f1 = src.Copy().BandPass(600f + 300f * vowel, null, 4f);
        var f2 = src.Copy().BandPass(1000f + 800f * vowel, null, 5f).Gain(0.6f);
        // The source itself is filtered only here, after both copies are taken, so all three
        // layers start from the unfiltered tone. Keep that order or add another copy.
        return SoundSynth.Mix(f1, f2, src.LowPass(400f).Gain(0.3f)).Tremolo(5.5f, 0.15f).Envelope(new Adsr(0.04f, 0.1f, 0.8f, seconds * 0.35f));
    }

    // "aww…": a sigh that sinks
    private static SynthBuffer SadVoice(float hz) =>
        SoundSynth.Sequence((0f, Voice(hz * 1.12f, hz * 0.95f, 0.45f, 0.7f)), (0.4f, Voice(hz * 0.95f, hz * 0.62f, 0.9f, 0.3f)))
            .LowPass(3000f).Normalize(0.75f);

    // a bouncy dance beat: kick, hat and a saw riff, two bars
    private static SynthBuffer DanceLoop()
    {
        const float beat = 0.23f;
        var parts = new List<(float, SynthBuffer)>();
        var kick = SoundSynth.Tone(Wave.Sine, 140f, 0.18f, 45f).Envelope(new Adsr(0.001f, 0.16f, 0f, 0f));
        var hat = SoundSynth.Noise(0.05f, 3).HighPass(7000f).Envelope(Adsr.Percussive).Gain(0.35f);
        int[] riff = { -9, -9, -2, -9, 1, -9, -2, -4 };
        for (int b = 0; b < 8; b++)
        {
            float at = b * beat;
            // One kick buffer and one hat buffer serve all eight beats, so a change meant for a
            // single beat belongs on a copy.
            parts.Add((at, kick));
            parts.Add((at + beat / 2, hat));
            parts.Add((at, SoundSynth.Tone(Wave.Saw, N(riff[b]), beat * 0.8f).LowPass(1800f).Envelope(Adsr.Pluck).Gain(0.35f)));
            // A noise hit on beats 1, 3, 5 and 7, counted from zero, gives the backbeat; the beat
            // number in the seed makes each hit differ.
            if (b % 2 == 1) parts.Add((at, SoundSynth.Noise(0.12f, 9 + b).BandPass(1500f, null, 0.9f).Envelope(Adsr.Percussive).Gain(0.5f)));
        }
        // SoundBuilder does not list this sound among its loops, so the 1.8 s phrase plays once
        // and its ends are not joined.
        return SoundSynth.Sequence(parts.ToArray()).Normalize(0.8f);
    }

    // a sticky film coming off: a rising tearing band over fine crackle
    private static SynthBuffer Peel(int seed, float seconds) =>
        SoundSynth.Mix(
                SoundSynth.Noise(seconds, seed).BandPass(700f, 2600f, 1.4f),
                SoundSynth.Crackle(seconds, 500f, seed + 1).HighPass(2000f).Gain(0.6f))
            .Envelope(new Adsr(0.03f, 0.1f, 0.7f, seconds * 0.3f))
            .Normalize(0.7f);

    // a blade easing over dry skin: lower and softer than the raw scrape, a different stroke per seed
    private static SynthBuffer KnifeScrape(int k) =>
        SynthRecipes.Scrape(100 + k, 0.22f + 0.015f * k).LowPass(4500f).Normalize(0.6f);

    /// <summary>
    /// The 0.5 peak is scaled again by SoundBuilder's loop volume of 0.6, giving about 0.3, against
    /// 0.68 for a one-shot at 0.8 × 0.85.
    /// </summary>
    private static SynthBuffer RubLoop() =>
        SoundSynth.Mix(
                SoundSynth.Noise(1.25f, 17).LowPass(900f).Tremolo(3f, 0.6f),
                SoundSynth.Crackle(1.25f, 60f, 18).LowPass(2500f).Gain(0.4f))
            .Looped(0.2f).Normalize(0.5f);

    private static SynthBuffer DigLoop() =>
        SoundSynth.Mix(
                SoundSynth.Noise(0.85f, 23).BandPass(600f, null, 2f).Tremolo(9f, 0.7f),
                SoundSynth.Crackle(0.85f, 140f, 24).BandPass(2000f, null, 1f).Gain(0.6f))
            .Looped(0.1f).Normalize(0.55f);

    // a hard plate creaking as it is bent off the nail bed: slow, uneven creaks over a low rasp
    private static SynthBuffer PullLoop() =>
        SoundSynth.Mix(
                SoundSynth.Crackle(0.9f, 70f, 81).BandPass(1400f, null, 1.2f),
                SoundSynth.Noise(0.9f, 82).BandPass(450f, null, 2.5f).Tremolo(6f, 0.8f).Gain(0.5f))
            .Looped(0.1f).Normalize(0.5f);

    /// <summary>
    /// The seed changes only the wet noise; the falling tone is the same for all seeds.
    /// </summary>
    private static SynthBuffer Squelch(int seed) =>
        SoundSynth.Mix(
                SoundSynth.Tone(Wave.Sine, 300f, 0.15f, 120f).Envelope(new Adsr(0.003f, 0.12f, 0f, 0f)),
                SoundSynth.Noise(0.15f, seed).LowPass(1500f).Envelope(new Adsr(0.005f, 0.1f, 0f, 0f)).Gain(0.6f))
            .Normalize(0.7f);

    // a hard snap with a short spring ring
    private static SynthBuffer Clip() =>
        SoundSynth.Mix(
                SoundSynth.Noise(0.04f, 33).HighPass(2000f).Envelope(new Adsr(0.0005f, 0.015f, 0f, 0f)),
                SoundSynth.Tone(Wave.Sine, 2100f, 0.12f).Envelope(new Adsr(0.0005f, 0.1f, 0f, 0f)).Gain(0.3f),
                SoundSynth.Tone(Wave.Square, 160f, 0.03f).Envelope(Adsr.Percussive).Gain(0.3f))
            .Normalize(0.8f);

    /// <summary>
    /// The high ring lasts 0.08 s and outlives the 0.03 s click, leaving a light metallic tail.
    /// </summary>
    private static SynthBuffer Tweezers() =>
        SoundSynth.Mix(
                SynthRecipes.Click(35),
                SoundSynth.Tone(Wave.Sine, 4200f, 0.08f).Envelope(new Adsr(0.0005f, 0.07f, 0f, 0f)).Gain(0.3f))
            .Normalize(0.6f);

    /// <summary>
    /// The crackle runs to 0.1 s, past the 0.06 s snap, so in "black_nail_peel" it still sounds
    /// when the peel enters at 0.04 s.
    /// </summary>
    private static SynthBuffer Crack(int seed) =>
        SoundSynth.Mix(
                SoundSynth.Noise(0.06f, seed).BandPass(2500f, 1200f, 1.2f).Envelope(new Adsr(0.0005f, 0.04f, 0f, 0f)),
                SoundSynth.Crackle(0.1f, 300f, seed + 1).Gain(0.5f))
            .Normalize(0.8f);

    // lather: soft wet squish with bubbles popping
    private static SynthBuffer SoapLoop() =>
        SoundSynth.Mix(
                SynthRecipes.Water(43, 1.1f).Gain(0.6f),
                SoundSynth.Noise(1.1f, 44).LowPass(1200f).Tremolo(5f, 0.7f).Gain(0.5f))
            .Looped(0.1f).Normalize(0.5f);
}
