namespace Ringout.Engine.Audio;

/// <summary>
/// The oscillators, envelopes and filters every sound of the game is made from. Voices are added
/// into a float buffer (mono, -1..1); noise comes from a caller's seed, so the same recipe and
/// seed always give the same samples.
/// </summary>
public static class Synth
{
    /// <summary>The loudest sample a finished sound may hold: 1 dB below full scale.</summary>
    public const float PeakLimit = 0.891f;

    /// <summary>Seconds a voice sounds in all: its gate plus its release.</summary>
    public static float VoiceSeconds(Instrument ins, float gateSeconds) => gateSeconds + ins.release;

    /// <summary>
    /// Adds one note of <paramref name="ins"/> into <paramref name="buffer"/> starting at sample
    /// <paramref name="offset"/>: held for <paramref name="gateSeconds"/>, then released. With
    /// <paramref name="wrap"/> the samples past the end fold back to the start (a seamless loop).
    /// </summary>
    public static void AddVoice(float[] buffer, int offset, int sampleRate, Instrument ins, float frequency,
        float gateSeconds, float velocity, ref uint noiseState, bool wrap = false)
    {
        float total = VoiceSeconds(ins, gateSeconds);
        int count = (int)MathF.Ceiling(total * sampleRate);
        float dt = 1f / sampleRate;
        double phase = 0, phase2 = 0;
        float held = 0f, level = 0f;
        float sah = 0f; // the held value of pitched noise
        double sahPhase = 1;
        var filter = new StateVariableFilter();
        float detuneRatio = ins.detune != 0 ? MathF.Pow(2f, ins.detune / 1200f) : 0f;
        float cutoffEnd = ins.cutoffEnd > 0 ? ins.cutoffEnd : ins.cutoff;
        float nyquistGuard = sampleRate * 0.45f;

        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            float progress = t / total;

            // Loudness: attack, decay to the sustain level, hold while the gate is open, release.
            if (t < gateSeconds)
            {
                if (t < ins.attack) level = ins.attack > 0 ? t / ins.attack : 1f;
                else if (t < ins.attack + ins.decay) level = 1f - (1f - ins.sustain) * ((t - ins.attack) / ins.decay);
                else level = ins.sustain;
                held = level;
            }
            else
            {
                float r = ins.release > 0 ? (t - gateSeconds) / ins.release : 1f;
                level = held * MathF.Max(0f, 1f - r);
            }
            if (level <= 0f && t > gateSeconds) break;

            float semis = ins.slide * progress;
            if (ins.vibratoDepth != 0) semis += ins.vibratoDepth * MathF.Sin(2f * MathF.PI * ins.vibratoRate * t);
            float f = frequency * (semis != 0 ? MathF.Pow(2f, semis / 12f) : 1f);
            f = MathF.Min(f, nyquistGuard);
            double inc = f * dt;

            float s = Oscillate(ins.wave, phase, inc, ins.duty, ref noiseState, ref sah, ref sahPhase);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
            if (detuneRatio != 0)
            {
                double inc2 = inc * detuneRatio;
                s = 0.5f * (s + Oscillate(ins.wave, phase2, inc2, ins.duty, ref noiseState, ref sah, ref sahPhase));
                phase2 += inc2;
                if (phase2 >= 1) phase2 -= Math.Floor(phase2);
            }

            if (ins.filter != FilterKind.None)
            {
                if ((i & 31) == 0) filter.Tune(ins.cutoff + (cutoffEnd - ins.cutoff) * progress, ins.q, sampleRate);
                s = filter.Process(s, ins.filter);
            }

            int at = offset + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            buffer[at] += s * level * ins.gain * velocity;
        }
    }

    private static float Oscillate(Waveform wave, double phase, double inc, float duty, ref uint noise, ref float sah, ref double sahPhase)
    {
        float p = (float)phase;
        float dp = (float)inc;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(p, dp);
            case Waveform.Square:
                {
                    float s = p < duty ? 1f : -1f;
                    s += PolyBlep(p, dp);
                    float q = p - duty;
                    if (q < 0) q += 1f;
                    s -= PolyBlep(q, dp);
                    return s;
                }
            case Waveform.Noise:
                return NextNoise(ref noise);
            case Waveform.PitchedNoise:
                // A new random level at twice the pitch: the crunchy noise of old sound chips.
                sahPhase += inc * 2;
                if (sahPhase >= 1)
                {
                    sahPhase -= Math.Floor(sahPhase);
                    sah = NextNoise(ref noise);
                }
                return sah;
            default:
                return 0f;
        }
    }

    // Smooths the jump of a square or saw across one sample so high notes do not alias into hiss.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Uniform noise in -1..1 from a 32-bit xorshift state (never left at 0).</summary>
    public static float NextNoise(ref uint state)
    {
        if (state == 0) state = 0x9E3779B9u;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>The loudest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the samples down, if needed, so the peak stays at <see cref="PeakLimit"/>.</summary>
    public static void Limit(Span<float> samples)
    {
        float peak = Peak(samples);
        if (peak <= PeakLimit) return;
        float k = PeakLimit / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>16-bit samples, rounded, clamped to the range.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    /// <summary>A stable 32-bit hash of a name, for seeding one sound's noise apart from another's.</summary>
    public static uint Hash(string text, int seed)
    {
        uint h = 2166136261u ^ (uint)seed;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h == 0 ? 1u : h;
    }
}

/// <summary>A resonant two-pole filter that stays stable at any cutoff (trapezoidal state-variable form).</summary>
internal struct StateVariableFilter
{
    private float ic1, ic2, a1, a2, a3, k;

    public void Tune(float cutoff, float q, int sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.49f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / MathF.Max(0.05f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float v0, FilterKind kind)
    {
        float v3 = v0 - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.BandPass => v1,
            FilterKind.HighPass => v0 - k * v1 - v2,
            _ => v0,
        };
    }
}
