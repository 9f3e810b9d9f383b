namespace Content.Audio;

/// <summary>
/// Makes the game's sounds from noise and ringing partials: mono samples in -1..1 at
/// <see cref="SAMPLE_RATE"/>. The same sound comes out on every call.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>Changes whenever any sound below changes, so cached files of older sounds are not reused.</summary>
    public const int VERSION = 2;

    public static float[] Make(GameSound sound) => sound switch
    {
        GameSound.Shot => Shot(),
        GameSound.SilencedShot => SilencedShot(),
        GameSound.SlideBack => SlideBack(),
        GameSound.SlideForward => SlideForward(),
        GameSound.MagazineOut => MagazineOut(),
        GameSound.MagazineIn => MagazineIn(),
        GameSound.TriggerClick => TriggerClick(),
        GameSound.UiClick => UiClick(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SAMPLE_RATE)];

    /// <summary>The crack of the muzzle blast, a low thump under it and a rolling tail off the range.</summary>
    private static float[] Shot()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.9f);
        var crack = new Dsp.Noise(11);
        var tail = new Dsp.Noise(12);
        var tailLp = new Dsp.LowPass(900f, r);
        var body = new Dsp.LowPass(2600f, r);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)r;
            var blast = body.Step(crack.Next()) * Dsp.AttackDecay(t, 0.0008f, 0.018f) * 1.6f;
            var hiss = crack.Next() * Dsp.AttackDecay(t, 0.0002f, 0.004f) * 0.9f;
            // A thump that falls from 140 Hz to about 45 Hz as the gas expands.
            var hz = 45f + 95f * MathF.Exp(-t / 0.03f);
            phase += 2f * MathF.PI * hz / r;
            var thump = MathF.Sin(phase) * Dsp.AttackDecay(t, 0.001f, 0.07f) * 1.1f;
            var roll = tailLp.Step(tail.Next()) * Dsp.AttackDecay(t - 0.02f, 0.03f, 0.22f) * 0.9f;
            b[i] = blast + hiss + thump + roll;
        }
        // The action cycling under the blast.
        Dsp.Ring(b, r, 0.045f, 0.08f, [(2900f, 0.012f, 1f), (4700f, 0.008f, 0.6f)]);
        return Dsp.FadeOut(SoftClip(Dsp.Normalize(b, 0.95f)), r, 0.05f);
    }

    /// <summary>A muffled cough: the blast low-passed hard, plus the action's clack, which a silencer cannot hide.</summary>
    private static float[] SilencedShot()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.3f);
        var n = new Dsp.Noise(21);
        var lp1 = new Dsp.LowPass(520f, r);
        var lp2 = new Dsp.LowPass(520f, r);
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)r;
            var puff = lp2.Step(lp1.Step(n.Next())) * Dsp.AttackDecay(t, 0.003f, 0.045f) * 5f;
            phase += 2f * MathF.PI * (70f + 60f * MathF.Exp(-t / 0.02f)) / r;
            var thump = MathF.Sin(phase) * Dsp.AttackDecay(t, 0.002f, 0.035f) * 0.6f;
            b[i] = puff + thump;
        }
        Dsp.Ring(b, r, 0.03f, 0.35f, [(2300f, 0.010f, 1f), (3900f, 0.007f, 0.7f), (6100f, 0.004f, 0.4f)]);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.7f), r, 0.03f);
    }

    /// <summary>The bolt carrier dragged back along the rails, ending against the buffer.</summary>
    private static float[] SlideBack()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.32f);
        Dsp.Ring(b, r, 0.0f, 0.5f, [(3100f, 0.006f, 1f), (5200f, 0.004f, 0.6f)]);
        Dsp.Scrape(b, r, 31, 0.01f, 0.19f, 1800f, 3200f, 6f, 0.7f);
        Dsp.Ring(b, r, 0.19f, 0.8f, [(1150f, 0.020f, 1f), (2650f, 0.014f, 0.7f), (4300f, 0.008f, 0.4f)]);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.8f), r);
    }

    /// <summary>A short run forward and the bolt slamming into battery: the loudest clank of the action.</summary>
    private static float[] SlideForward()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.3f);
        Dsp.Scrape(b, r, 41, 0.0f, 0.07f, 3000f, 2000f, 5f, 0.5f);
        Dsp.Ring(b, r, 0.07f, 1f, [(820f, 0.035f, 1f), (1930f, 0.025f, 0.8f), (3470f, 0.015f, 0.6f), (5210f, 0.008f, 0.35f)]);
        ClickNoise(b, r, 0.07f, 42, 0.004f, 0.8f);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.85f), r);
    }

    /// <summary>The release button's click, then the magazine sliding out of the well.</summary>
    private static float[] MagazineOut()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.3f);
        Dsp.Ring(b, r, 0.0f, 0.7f, [(2600f, 0.008f, 1f), (4100f, 0.005f, 0.5f)]);
        ClickNoise(b, r, 0.0f, 51, 0.003f, 0.5f);
        Dsp.Scrape(b, r, 52, 0.03f, 0.24f, 1400f, 900f, 3f, 0.5f);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.7f), r);
    }

    /// <summary>The magazine pushed up the well and the catch snapping over it.</summary>
    private static float[] MagazineIn()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.32f);
        Dsp.Scrape(b, r, 61, 0.0f, 0.14f, 900f, 1500f, 3f, 0.45f);
        Dsp.Ring(b, r, 0.14f, 1f, [(610f, 0.03f, 1f), (1780f, 0.018f, 0.7f), (3320f, 0.01f, 0.45f)]);
        ClickNoise(b, r, 0.14f, 62, 0.005f, 0.9f);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.8f), r);
    }

    /// <summary>The sear letting go: a tiny, bright double click.</summary>
    private static float[] TriggerClick()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.08f);
        Dsp.Ring(b, r, 0.0f, 1f, [(3400f, 0.004f, 1f), (6900f, 0.0025f, 0.6f)]);
        Dsp.Ring(b, r, 0.012f, 0.6f, [(2800f, 0.005f, 1f), (5600f, 0.003f, 0.5f)]);
        ClickNoise(b, r, 0.0f, 71, 0.0015f, 0.6f);
        return Dsp.FadeOut(Dsp.Normalize(b, 0.6f), r, 0.005f);
    }

    /// <summary>A soft, short tick for buttons of the interface.</summary>
    private static float[] UiClick()
    {
        const int r = SAMPLE_RATE;
        var b = Buffer(0.07f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)r;
            var hz = 1500f - 500f * t / 0.07f;
            b[i] = MathF.Sin(2f * MathF.PI * hz * t) * Dsp.AttackDecay(t, 0.001f, 0.012f)
                 + 0.4f * MathF.Sin(2f * MathF.PI * hz * 2.01f * t) * Dsp.AttackDecay(t, 0.0005f, 0.005f);
        }
        return Dsp.FadeOut(Dsp.Normalize(b, 0.45f), r, 0.005f);
    }

    /// <summary>A burst of bright noise: the first instant of two steel parts meeting.</summary>
    private static void ClickNoise(float[] b, int rate, float at, uint seed, float decay, float gain)
    {
        var n = new Dsp.Noise(seed);
        var start = (int)(at * rate);
        var end = Math.Min(b.Length, start + (int)(decay * 8f * rate));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)rate;
            b[i] += gain * n.Next() * MathF.Exp(-t / decay);
        }
    }

    /// <summary>Rounds the loudest peaks (as a microphone overloaded by a shot would) without going past 1.</summary>
    private static float[] SoftClip(float[] b)
    {
        var k = MathF.Tanh(1.6f);
        for (var i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * 1.6f) / k;
        return b;
    }
}
