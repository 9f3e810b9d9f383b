namespace Content.Audio;

/// <summary>
/// The few signal pieces the game's sounds are made of: seeded noise, simple filters, envelopes and
/// ringing partials. Everything is deterministic for a seed, so a sound is the same on every machine.
/// </summary>
internal static class Dsp
{
    /// <summary>A small fast generator (xorshift32) for noise; never zero-seeded.</summary>
    public struct Noise
    {
        private uint _s;

        public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

        /// <summary>White noise in -1..1.</summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>One-pole low-pass; <c>Step</c> takes one sample.</summary>
    public struct LowPass
    {
        private readonly float _a;
        private float _y;

        public LowPass(float cutoffHz, int rate) { _a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate); _y = 0; }

        public float Step(float x) => _y += _a * (x - _y);
    }

    /// <summary>Band-pass biquad (constant peak gain), for metallic scrapes and resonances.</summary>
    public struct BandPass
    {
        private float _b0, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        public BandPass(float centreHz, float q, int rate)
        {
            _x1 = _x2 = _y1 = _y2 = 0;
            _b0 = _b2 = _a1 = _a2 = 0;
            Set(centreHz, q, rate);
        }

        /// <summary>Moves the centre while keeping the filter's memory, for sweeps.</summary>
        public void Set(float centreHz, float q, int rate)
        {
            var w = 2f * MathF.PI * Math.Clamp(centreHz, 20f, rate * 0.45f) / rate;
            var alpha = MathF.Sin(w) / (2f * q);
            var a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Step(float x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>A linear attack then an exponential decay with time constant <paramref name="decay"/> (seconds).</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A struck metal part: inharmonic partials each ringing down on its own.</summary>
    public static void Ring(float[] buffer, int rate, float at, float gain, ReadOnlySpan<(float hz, float decay, float amp)> partials)
    {
        var start = (int)(at * rate);
        for (var p = 0; p < partials.Length; p++)
        {
            var (hz, decay, amp) = partials[p];
            var end = Math.Min(buffer.Length, start + (int)(decay * 7f * rate));
            for (var i = Math.Max(0, start); i < end; i++)
            {
                var t = (i - start) / (float)rate;
                buffer[i] += gain * amp * MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t / decay);
            }
        }
    }

    /// <summary>Adds band-passed noise shaped by an envelope between two times (seconds).</summary>
    public static void Scrape(float[] buffer, int rate, uint seed, float from, float to, float startHz, float endHz, float q, float gain)
    {
        var noise = new Noise(seed);
        var bp = new BandPass(startHz, q, rate);
        var a = (int)(from * rate);
        var b = Math.Min(buffer.Length, (int)(to * rate));
        for (var i = Math.Max(0, a); i < b; i++)
        {
            var k = (i - a) / (float)Math.Max(1, b - a);
            if ((i & 31) == 0) bp.Set(startHz + (endHz - startHz) * k, q, rate);
            var env = MathF.Sin(MathF.PI * k);
            buffer[i] += gain * env * bp.Step(noise.Next()) * 4f;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return buffer;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>Fades the last milliseconds to zero so a clip never ends on a click.</summary>
    public static float[] FadeOut(float[] buffer, int rate, float seconds = 0.01f)
    {
        var n = Math.Min(buffer.Length, (int)(seconds * rate));
        for (var i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
        return buffer;
    }
}
