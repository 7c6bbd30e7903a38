/*
 * Synthesises three looping tracks as mono buffers. GameSoundLibrary runs each recipe in the table
 * in its own task, so recipes keep their buffers and random generators local. The two songs place
 * notes and drums bar by bar in a buffer longer than the loop and pass it to Finish, while the
 * ambience wraps its voices round a buffer of exactly the loop's length. Both paths then add
 * reverb, fold the tail onto the start and normalise last, because folding sums samples and can
 * raise the peak. Seeds are fixed, so adding or reordering random draws changes whatever is drawn
 * afterwards.
 */
namespace Tolvane.Game.Content.Audio;

using static Dsp;

/// <summary>
/// The game's music and the pub's ambience. Each is rendered with its tail folded back onto its
/// start, so it loops without a seam.
/// </summary>
internal static class MusicLoops
{
    /// <summary>
    /// The keys are the names the tracks are registered under. The values are the methods
    /// themselves, so nothing is rendered until one is invoked, and each call renders a new buffer.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> All = new Dictionary<string, Func<float[]>>
    {
        ["darts_menu"] = MenuTheme,
        ["pub_practice"] = PracticeGroove,
        ["pub_ambience"] = PubAmbience,
    };

    /// <summary>An upbeat pop loop for the menus: I–V–vi–IV with a plucked lead.</summary>
    private static float[] MenuTheme()
    {
        const double bpm = 112, beat = 60 / bpm;
        const int bars = 8;
        double length = bars * 4 * beat;
        // The extra 1.5 s catches notes that ring past the loop point, since Mix drops samples
        // beyond the target's end. The last off-beat chord, for one, ends about 0.21 s after
        // length.
        var song = Buffer(length + 1.5);
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        var random = new Random(101);
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % 4];
            double barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                double at = barStart + b * beat;
                foreach (int note in chord)
                    Mix(song, Piano(note, beat * 0.9), at + beat * 0.5, 0.09f);
                Mix(song, Bass(chord[0] - 24, beat * 0.45), at, 0.32f);
                Mix(song, Bass(chord[0] - 12, beat * 0.4), at + beat * 0.5, 0.18f);
                Mix(song, Kick(), at, b % 2 == 0 ? 0.55f : 0.4f);
                if (b % 2 == 1) Mix(song, Snare(bar * 4 + b), at, 0.3f);
                Mix(song, Hat(bar * 8 + b * 2), at, 0.1f);
                Mix(song, Hat(bar * 8 + b * 2 + 1), at + beat * 0.5, 0.16f);
            }
            if (bar >= 2)
            {
                for (int step = 0; step < 8; step++)
                {
                    // A rest uses one draw and a played step three, all from the same generator,
                    // so changing the 0.3 reshapes the whole melody and not just its density.
                    if (random.NextDouble() < 0.3) continue;
                    int note = chord[random.Next(chord.Length)] + 12 + (random.NextDouble() < 0.3 ? 12 : 0);
                    Mix(song, Lead(note, beat * 0.45), barStart + step * beat * 0.5, 0.12f);
                }
            }
        }
        return Finish(song, length);
    }

    /// <summary>A soft swing for practice: ii–V–I–VI sevenths, walking bass and brushes.</summary>
    private static float[] PracticeGroove()
    {
        const double bpm = 84, beat = 60 / bpm;
        const int bars = 8;
        double length = bars * 4 * beat;
        var song = Buffer(length + 1.5);
        int[][] chords = [[62, 65, 69, 72], [55, 59, 62, 65], [60, 64, 67, 71], [57, 61, 64, 67]];
        var random = new Random(202);
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % 4];
            double barStart = bar * 4 * beat;
            foreach (int note in chord)
            {
                Mix(song, Piano(note, beat * 1.6), barStart, 0.07f);
                Mix(song, Piano(note, beat * 1.2), barStart + beat * 2.66, 0.05f);
            }
            // Root, third and fifth two octaves down, then a passing note one or three semitones
            // above the low root. The chord on 62 walks 38, 41, 45, then 39 or 41.
            int[] walk = [chord[0] - 24, chord[1] - 24, chord[2] - 24, chord[0] - 23 + random.Next(2) * 2];
            for (int b = 0; b < 4; b++)
            {
                double at = barStart + b * beat;
                Mix(song, Bass(walk[b], beat * 0.9), at, 0.3f);
                Mix(song, Brush(bar * 4 + b, beat * 0.66), at, 0.09f);
                Mix(song, Hat(900 + bar * 4 + b), at + beat * 0.66, 0.05f);
            }
        }
        return Finish(song, length);
    }

    /// <summary>A busy pub: talkers, a laugh now and then, glasses.</summary>
    private static float[] PubAmbience()
    {
        const double length = 24;
        var random = new Random(303);
        // No spare tail here, unlike the songs: MixWrapped carries a phrase that crosses the 24 s
        // mark round to the start.
        var room = Buffer(length);
        for (int talker = 0; talker < 26; talker++)
        {
            double formant = 350 + random.NextDouble() * 1400;
            float level = 0.04f + (float)random.NextDouble() * 0.06f;
            double t = random.NextDouble() * 2;
            while (t < length)
            {
                double phrase = 0.8 + random.NextDouble() * 2.5;
                var voice = Talk(phrase, formant, random.Next());
                MixWrapped(room, voice, t, level);
                // Each talker pauses 0.4 to 3.4 s between phrases. The step is always positive,
                // which is what ends the loop.
                t += phrase + 0.4 + random.NextDouble() * 3;
            }
        }
        for (int i = 0; i < 3; i++)
            MixWrapped(room, Laugh(random.Next()), random.NextDouble() * length, 0.08f);
        for (int i = 0; i < 9; i++)
            MixWrapped(room, Glass(3000 + random.NextDouble() * 2500), random.NextDouble() * length, 0.05f);
        var wet = Room(room, wet: 0.35f, size: 1.2f, tailSeconds: 1.0);
        // Room made the buffer 1 s longer, and folding that same second back restores exactly 24
        // s. The two durations must stay equal or the loop's length changes.
        var loop = FoldLoop(wet, 1.0);
        Normalize(loop, -6f);
        return loop;
    }

    /// <summary>
    /// Turns a song with overhang into a loop of exactly Samples(length) samples, so the beat stays
    /// in step across the repeat.
    /// </summary>
    private static float[] Finish(float[] song, double length)
    {
        var wet = Room(song, wet: 0.18f, tailSeconds: 0.5);
        // The fold is whatever lies beyond the loop point, the song's 1.5 s plus the room's 0.5 s.
        // For the menu theme that is 422100 - 378000 = 44100 samples, or 2 s. FoldLoop folds at
        // most half the buffer, so the overhang must stay shorter than the loop.
        var loop = FoldLoop(wet, (wet.Length - Samples(length)) / (double)SampleRate);
        Normalize(loop, -3f);
        return loop;
    }

    private static float[] Piano(int note, double length)
    {
        double hz = MidiToHz(note);
        var tone = Tone(length, _ => hz);
        Mix(tone, Tone(length, _ => hz * 2), 0, 0.35f);
        Mix(tone, Tone(length, _ => hz * 3), 0, 0.1f);
        // Pluck has not quite died away when the note ends, so Swell's last 50 ms bring it to zero
        // without a click. A rise of 0 is fine: its branch is never taken, so nothing is divided
        // by it.
        return Envelope(tone, t => Pluck(t, 0.005, length * 1.2) * Swell(t, length, 0, 0.05));
    }

    private static float[] Bass(int note, double length)
    {
        double hz = MidiToHz(note);
        var tone = LowPass(Tone(length, _ => hz, p => Saw(p)), 500);
        Mix(tone, Tone(length, _ => hz, p => Triangle(p)), 0, 0.8f);
        return Envelope(tone, t => Pluck(t, 0.006, length * 1.5) * Swell(t, length, 0, 0.03));
    }

    private static float[] Lead(int note, double length)
    {
        double hz = MidiToHz(note);
        var tone = LowPass(Tone(length, _ => hz, p => Saw(p)), 2500);
        return Envelope(tone, t => Pluck(t, 0.004, length * 0.8) * Swell(t, length, 0, 0.02));
    }

    /// <summary>
    /// The pitch drops from 135 Hz towards 45 Hz, reaching about 49 Hz after 0.1 s; that fast fall
    /// makes the thump.
    /// </summary>
    private static float[] Kick() => Envelope(Tone(0.3, t => 45 + 90 * Math.Exp(-t * 30)), t => Decay(t, 0.25));

    private static float[] Snare(int seed)
    {
        var sound = Envelope(BandPass(Noise(0.2, 5000 + seed), _ => 1900, 0.8), t => Decay(t, 0.13));
        Mix(sound, Envelope(Tone(0.1, _ => 185), t => Decay(t, 0.06)), 0, 0.5f);
        return sound;
    }

    private static float[] Hat(int seed) => Envelope(HighPass(Noise(0.06, 7000 + seed), 7000), t => Decay(t, 0.04));

    /// <summary>
    /// BandPass caps its centre at SampleRate / 6, so the band sits at 3675 Hz.
    /// </summary>
    private static float[] Brush(int seed, double length) =>
        Envelope(BandPass(Noise(length, 8000 + seed), _ => 3800, 0.7), t => Swell(t, length, length * 0.3, length * 0.6));

    /// <summary>One person talking: a voiced buzz through a moving vowel, chopped into syllables.</summary>
    private static float[] Talk(double length, double formant, int seed)
    {
        var random = new Random(seed);
        double pitch = 95 + random.NextDouble() * 140;
        var buzz = Tone(length, t => pitch * (1 + 0.06 * Math.Sin(2 * Math.PI * 1.3 * t)), p => Saw(p));
        Mix(buzz, Noise(length, seed), 0, 0.3f);
        double rate = 3.5 + random.NextDouble() * 3;
        // The seed doubles as a phase offset in radians, so talkers' vowels do not move in step.
        var vowel = BandPass(buzz, t => formant * (1 + 0.35 * Math.Sin(2 * Math.PI * rate * 0.5 * t + seed)), 3);
        // Only the positive half of the sine sounds, which makes syllables with gaps between them.
        // At a rate of 4, the voice is on for 0.25 s and off for 0.25 s.
        return Envelope(vowel, t => (float)Math.Max(0, Math.Sin(Math.PI * rate * t)) * Swell(t, length, 0.05, 0.2));
    }

    private static float[] Laugh(int seed)
    {
        var random = new Random(seed);
        double pitch = 180 + random.NextDouble() * 120;
        var sound = Buffer(1.2);
        // Five bursts 0.19 s apart, each 4% of the base pitch lower than the one before. The last
        // ends at 0.92 s, inside the 1.2 s buffer.
        for (int i = 0; i < 5; i++)
        {
            var ha = Envelope(BandPass(Tone(0.16, _ => pitch * (1 - i * 0.04), p => Saw(p)), _ => 800, 3), t => Swell(t, 0.16, 0.02, 0.1));
            Mix(sound, ha, i * 0.19);
        }
        return sound;
    }

    private static float[] Glass(double hz) =>
        Envelope(Tone(0.5, _ => hz), t => Decay(t, 0.35));
}
