/*
 * Synthesises the short effects, held in a table by sound name whose recipes GameSoundLibrary
 * runs, each in its own task. Several names share a recipe and differ only in pitch, length, level
 * or seed. A recipe shapes tones and noise with filters and envelopes, mixes the layers at time
 * offsets, sometimes adds a room, then normalises and declicks. Envelope, Mix, Normalize and
 * Declick change the array they are given, whereas the filters and Room return a new one, so a
 * filter's result must be kept. Declicking comes last because its fades only lower samples and
 * leave the ends at zero.
 */
namespace Tolvane.Game.Content.Audio;

using static Dsp;

/// <summary>The game's one-shot effects, each made from a recipe of its own.</summary>
internal static class SoundEffects
{
    /// <summary>Every effect the game plays, by its sound name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> All = new Dictionary<string, Func<float[]>>
    {
        ["dart"] = DartInBoard,
        ["miss"] = CrowdGroan,
        ["clap"] = () => Applause(2.6, 420, seed: 11),
        ["set"] = Cheer,
        ["win"] = Fanfare,
        ["swoosh"] = () => Whoosh(0.42, 350, 3200, 0.9f, seed: 3),
        ["softSwoosh"] = () => Whoosh(0.32, 250, 1600, 0.45f, seed: 4),
        ["cameraForward"] = () => Whoosh(0.65, 120, 900, 0.8f, seed: 5),
        ["ding"] = () => Bell(1320, 1.3),
        ["message"] = () => Chime(660, 990),
        ["messageOut"] = () => Chime(990, 660),
        ["tab"] = () => Blip(1200, 1200, 0.045),
        ["forward"] = () => Blip(620, 930, 0.09),
        ["back"] = () => Blip(930, 620, 0.09),
        ["click"] = Click,
        ["RaiseBoard"] = RaiseBoard,
        ["dartPickFwd"] = () => MetalTick(1.0),
        ["dartPickBack"] = () => MetalTick(0.8),
        ["bounce"] = () => Boing(520),
        ["bounce2"] = () => Boing(660),
        ["bounce3"] = () => Boing(780),
    };

    /// <summary>A steel point into sisal: a dull low thump with a short woody knock.</summary>
    private static float[] DartInBoard()
    {
        var sound = Envelope(Tone(0.18, t => 150 - 260 * t), t => Decay(t, 0.09));
        var knock = Envelope(BandPass(Noise(0.05, 1), _ => 1100, 3), t => Decay(t, 0.03));
        // BandPass caps the centre at 3675 Hz, so the tick sits there, well above the knock's 1100
        // Hz.
        var tick = Envelope(BandPass(Noise(0.01, 2), _ => 4500, 2), t => Decay(t, 0.008));
        Mix(sound, knock, 0, 1.6f);
        Mix(sound, tick, 0, 0.5f);
        var room = Room(sound, wet: 0.12f, size: 0.7f, tailSeconds: 0.25);
        Normalize(room, -3f);
        // Fades over 11 samples instead of the default 88, which would soften the hit's sharp
        // start.
        return Declick(room, 0.0005);
    }

    /// <summary>A pub's "ohhh": many voices on an open vowel, sliding down together.</summary>
    private static float[] CrowdGroan()
    {
        const double length = 1.5;
        var random = new Random(21);
        var crowd = Buffer(length);
        for (int v = 0; v < 14; v++)
        {
            double pitch = 100 + random.NextDouble() * 120;
            double start = random.NextDouble() * 0.12;
            double wobble = random.NextDouble() * 4 + 3;
            // Each voice is shortened by its own late start, so the crowd comes in raggedly but
            // ends together at 1.5 s. The pitch slides down by up to 18% with a 1% wobble.
            var voice = Tone(length - start, t => pitch * (1 - 0.18 * t / length) * (1 + 0.01 * Math.Sin(2 * Math.PI * wobble * t)), p => Saw(p));
            var vowel = BandPass(voice, _ => 520 + v * 9, 4);
            // Adds a second resonance from the same voice before the envelope is applied, so both
            // parts of the vowel swell and fade as one.
            Mix(vowel, BandPass(voice, _ => 900, 6), 0, 0.5f);
            Envelope(vowel, t => Swell(t, length - start, 0.18, 0.8));
            Mix(crowd, vowel, start, 0.3f);
        }
        Mix(crowd, Envelope(LowPass(Noise(length, 22), 900), t => Swell(t, length, 0.2, 0.9)), 0, 0.15f);
        var room = Room(crowd, wet: 0.3f, tailSeconds: 0.5);
        Normalize(room, -4f);
        return Declick(room);
    }

    /// <summary>Hands clapping: short filtered bursts, dense at first and thinning out.</summary>
    private static float[] Applause(double length, int claps, int seed)
    {
        var random = new Random(seed);
        var sound = Buffer(length + 0.1);
        for (int i = 0; i < claps; i++)
        {
            // The power crowds claps towards the start: a draw of 0.5 gives 0.33 of length, so
            // about half the claps fall in the first third.
            double at = length * Math.Pow(random.NextDouble(), 1.6);
            double centre = 900 + random.NextDouble() * 1600;
            // Gives each clap its own noise. Seeds run upwards from seed * 1000, so two applauses
            // with different seeds share no noise while claps stays at 1000 or below.
            var clap = Envelope(BandPass(Noise(0.03, seed * 1000 + i), _ => centre, 1.5), t => Decay(t, 0.018));
            Mix(sound, clap, at, 0.35f + (float)random.NextDouble() * 0.4f);
        }
        Envelope(sound, t => Swell(t, length + 0.1, 0.05, length * 0.6));
        var room = Room(sound, wet: 0.3f, tailSeconds: 0.5);
        Normalize(room, -3f);
        return Declick(room);
    }

    /// <summary>A quick rising "yeah!" from the crowd over applause.</summary>
    private static float[] Cheer()
    {
        const double length = 1.6;
        var random = new Random(31);
        // Applause returns a finished buffer of about 2.2 s, with its room and 0.1 s of slack
        // included. The voices are mixed straight onto it and end by 1 s, so none is cut off.
        var sound = Applause(length, 300, seed: 32);
        for (int v = 0; v < 12; v++)
        {
            double pitch = 160 + random.NextDouble() * 160;
            double start = random.NextDouble() * 0.1;
            var voice = Tone(0.9, t => pitch * (1 + 0.35 * Math.Min(t / 0.25, 1)), p => Saw(p));
            var vowel = BandPass(voice, t => 700 + 500 * Math.Min(t / 0.3, 1), 5);
            Envelope(vowel, t => Swell(t, 0.9, 0.06, 0.6));
            Mix(sound, vowel, start, 0.22f);
        }
        // Applause was already normalised, but the added voices change the peak, so the level is
        // set again.
        Normalize(sound, -2f);
        return Declick(sound);
    }

    /// <summary>A short brass-like flourish up a major arpeggio into a held chord, then the crowd.</summary>
    private static float[] Fanfare()
    {
        var sound = Buffer(3.2);
        int[] arpeggio = [60, 64, 67, 72];
        for (int i = 0; i < arpeggio.Length; i++)
            Mix(sound, Brass(arpeggio[i], 0.16), i * 0.13, 0.5f);
        // The chord enters at 0.55 s, just as the last arpeggio note ends (3 * 0.13 + 0.16).
        foreach (int note in new[] { 60, 64, 67, 72, 76 })
            Mix(sound, Brass(note, 1.3), 0.55, 0.32f);
        // The cheer runs from 0.9 s to about 3.1 s, inside the 3.2 s buffer. Lengthening Cheer or
        // starting it later would cut its end, as Mix drops the overrun.
        Mix(sound, Cheer(), 0.9, 0.7f);
        var room = Room(sound, wet: 0.22f, tailSeconds: 0.6);
        Normalize(room, -1f);
        return Declick(room);
    }

    private static float[] Brass(int note, double length)
    {
        double hz = MidiToHz(note);
        var tone = Tone(length, t => hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t)), p => Saw(p));
        // The band opens from 800 to 2600 Hz in the first 80 ms, so the note brightens as it
        // starts.
        var bright = BandPass(tone, t => 800 + 1800 * Math.Min(t / 0.08, 1), 1.2);
        // The fade is capped at half the note, so a 0.16 s note fades over 0.08 s and still has
        // time to rise.
        return Envelope(bright, t => Swell(t, length, 0.03, Math.Min(0.25, length * 0.5)));
    }

    /// <summary>Air moving past: noise through a band sweeping up and back.</summary>
    private static float[] Whoosh(double length, double from, double to, float level, int seed)
    {
        var sound = BandPass(Noise(length, seed), t =>
        {
            double x = t / length;
            // The sweep peaks at about 42% of the length and is back at the starting frequency by
            // 83%, where Min holds it. For "swoosh" that is 350 Hz up to 3200 Hz at 0.175 s and
            // back by 0.35 s.
            return from + (to - from) * Math.Sin(Math.PI * Math.Min(x * 1.2, 1));
        }, 1.8);
        Envelope(sound, t => (float)Math.Pow(Math.Sin(Math.PI * t / length), 2));
        Normalize(sound, -3f);
        // Level must be applied after Normalize, which would otherwise cancel it. At 0.45 the peak
        // is about 0.32 instead of 0.71.
        for (int i = 0; i < sound.Length; i++) sound[i] *= level;
        return Declick(sound);
    }

    /// <summary>A small bell: inharmonic partials ringing down at different rates.</summary>
    private static float[] Bell(double hz, double length)
    {
        var sound = Buffer(length);
        (double ratio, float gain, double decay)[] partials = [(1, 1f, 1.0), (2.76, 0.5f, 0.55), (5.4, 0.25f, 0.3), (8.93, 0.12f, 0.18)];
        // Each decay is a share of length, so a longer bell rings longer in every partial. At 1.3
        // s the lowest takes 1.3 s to fall 60 dB and the highest about 0.23 s.
        foreach (var (ratio, gain, decay) in partials)
            Mix(sound, Envelope(Tone(length, _ => hz * ratio), t => Pluck(t, 0.002, decay * length)), 0, gain);
        Normalize(sound, -3f);
        return Declick(sound);
    }

    /// <summary>
    /// Two overlapping notes, the second 90 ms later. The argument order sets the direction, so the
    /// same pair rises for "message" and falls for "messageOut".
    /// </summary>
    private static float[] Chime(double first, double second)
    {
        var sound = Buffer(0.4);
        Mix(sound, Envelope(Tone(0.3, _ => first), t => Pluck(t, 0.004, 0.25)), 0, 0.6f);
        Mix(sound, Envelope(Tone(0.3, _ => second), t => Pluck(t, 0.004, 0.28)), 0.09, 0.6f);
        Normalize(sound, -5f);
        return Declick(sound);
    }

    /// <summary>
    /// Glides linearly between the two pitches, so "forward" passes 775 Hz halfway from 620 to 930.
    /// Equal pitches give a steady tone.
    /// </summary>
    private static float[] Blip(double from, double to, double length)
    {
        var sound = Envelope(Tone(length, t => from + (to - from) * t / length, p => Triangle(p)), t => Pluck(t, 0.003, length));
        Normalize(sound, -6f);
        return Declick(sound);
    }

    private static float[] Click()
    {
        var sound = Envelope(Tone(0.03, _ => 2000), t => Decay(t, 0.015));
        Mix(sound, Envelope(HighPass(Noise(0.006, 7), 2000), t => Decay(t, 0.003)), 0, 0.8f);
        Normalize(sound, -6f);
        // The default 4 ms fade would outlast the noise burst's 3 ms decay and swallow the click,
        // so this one is 1 ms.
        return Declick(sound, 0.001);
    }

    /// <summary>A motor lifting the board: a rising hum with mechanical grit.</summary>
    private static float[] RaiseBoard()
    {
        const double length = 0.9;
        var hum = Tone(length, t => 55 + 90 * t / length, p => Saw(p));
        var sound = LowPass(hum, 600);
        // Sine takes its phase in cycles, so 18 * t pulses the grit 18 times a second between
        // silence and full level.
        var grit = Envelope(BandPass(Noise(length, 8), t => 400 + 900 * t / length, 2), t => 0.5f + 0.5f * Sine(18 * t));
        Mix(sound, grit, 0, 0.4f);
        Envelope(sound, t => Swell(t, length, 0.1, 0.25));
        Normalize(sound, -4f);
        return Declick(sound);
    }

    /// <summary>A barrel touched on metal: bright partials that die at once.</summary>
    private static float[] MetalTick(double pitch)
    {
        var sound = Buffer(0.12);
        foreach (var (hz, gain) in new[] { (3100.0, 1f), (4730.0, 0.6f), (6170.0, 0.35f) })
            Mix(sound, Envelope(Tone(0.12, _ => hz * pitch), t => Decay(t, 0.05)), 0, gain);
        Normalize(sound, -6f);
        return Declick(sound, 0.001);
    }

    private static float[] Boing(double hz)
    {
        // Starts at 1.6 times hz and settles fast, with a 3% wobble at 14 Hz. Wobble aside, 520
        // starts at 832 Hz and is near 546 Hz after 0.1 s.
        var sound = Envelope(Tone(0.35, t => hz * (1 + 0.6 * Math.Exp(-t * 25)) * (1 + 0.03 * Math.Sin(2 * Math.PI * 14 * t))), t => Pluck(t, 0.004, 0.3));
        Normalize(sound, -4f);
        return Declick(sound);
    }
}
