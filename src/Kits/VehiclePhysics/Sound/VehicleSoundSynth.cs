using Engine.Audio;

namespace Kits.VehiclePhysics.Sound;

/// <summary>
/// Makes a vehicle's sounds in memory, so the game ships no recordings: a diesel loop (harmonics of the firing
/// frequency over pulsing combustion noise) under load and off load, a starter and the run-down of a stopping
/// engine, an engine-brake rasp, an air-release hiss, wind and a reverse beeper. The loops hold a whole number of
/// crankshaft turns (or noise that wraps round), so they repeat without a seam. The same seed gives the same sound.
/// Pure computation: safe on any thread.
/// </summary>
public static class VehicleSoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A loop of an engine with <paramref name="cylinders"/> four-stroke cylinders turning at <paramref name="rpm"/>,
    /// <paramref name="turns"/> crankshaft turns long (rounded up to an even number).
    /// </summary>
    public static AudioClip DieselLoop(string name, float rpm, int cylinders = 6, int turns = 20, int seed = 1) =>
        AudioClip.Create(name, EngineLoop(rpm, cylinders, turns, seed, harmonics: 10, rolloff: 0.9f, noise: 0.35f, pulseSharpness: 5f), 1, SampleRate);

    /// <summary>
    /// The same engine off load (the pedal up, the engine pulled by the wheels): no combustion pressure, so softer
    /// pulses, fewer and darker harmonics and little combustion noise.
    /// </summary>
    public static AudioClip DieselOffLoadLoop(string name, float rpm, int cylinders = 6, int turns = 20, int seed = 1) =>
        AudioClip.Create(name, EngineLoop(rpm, cylinders, turns, seed, harmonics: 6, rolloff: 1.4f, noise: 0.1f, pulseSharpness: 2.5f), 1, SampleRate);

    /// <summary>The exhaust at the stack: the firing pulses as dull thumps in a burst of noise each, few harmonics.</summary>
    public static AudioClip ExhaustLoop(string name, float rpm, int cylinders = 6, int turns = 20, int seed = 7) =>
        AudioClip.Create(name, EngineLoop(rpm, cylinders, turns, seed, harmonics: 4, rolloff: 1.2f, noise: 1f, pulseSharpness: 8f), 1, SampleRate);

    /// <summary>The engine brake: the same firing rhythm, hard and bright, with a rasp of noise on every exhaust pulse.</summary>
    public static AudioClip EngineBrakeLoop(string name, float rpm, int cylinders = 6, int turns = 20, int seed = 2) =>
        AudioClip.Create(name, EngineLoop(rpm, cylinders, turns, seed, harmonics: 28, rolloff: 0.55f, noise: 0.8f, pulseSharpness: 14f), 1, SampleRate);

    /// <summary>The starter motor: a rising whine with the engine's compressions chugging under it, ending as the engine catches.</summary>
    public static AudioClip Starter(string name, float seconds = 0.9f, int seed = 3)
    {
        var random = new Random(seed);
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        float whinePhase = 0f, crankPhase = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float progress = t / seconds;
            whinePhase += (170f + 90f * progress) / SampleRate;
            crankPhase += (3.5f + 4f * progress) * 3f / SampleRate;
            float whine = MathF.Sin(2f * MathF.PI * whinePhase) + 0.35f * MathF.Sin(4f * MathF.PI * whinePhase);
            float compression = MathF.Exp(-6f * (crankPhase % 1f));
            low += 0.08f * ((float)random.NextDouble() * 2f - 1f - low);
            float chug = compression * (0.6f * MathF.Sin(2f * MathF.PI * 60f * t) + 2.5f * low);
            float envelope = Math.Min(1f, t / 0.03f) * Math.Min(1f, (seconds - t) / 0.1f);
            s[i] = envelope * (0.25f * whine + 0.45f * chug);
        }
        Normalize(s, 0.8f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    /// <summary>
    /// A stopping engine: the firing beat slowing from <paramref name="fromRpm"/> to a standstill over
    /// <paramref name="seconds"/>, fading as it goes, with a last shudder at the end.
    /// </summary>
    public static AudioClip RunDown(string name, float fromRpm = 600f, float seconds = 1.2f, int cylinders = 6, int seed = 5)
    {
        if (!(fromRpm > 0f) || !float.IsFinite(fromRpm)) throw new ArgumentOutOfRangeException(nameof(fromRpm), fromRpm, "a run-down starts from a positive engine speed");
        var random = new Random(seed);
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        float fire = 0f, low = 0f;
        int firesPerTurn = Math.Max(1, cylinders / 2);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float left = 1f - t / seconds;
            float rpm = fromRpm * left * left;
            fire += rpm / 60f * firesPerTurn / SampleRate;
            float pulse = MathF.Exp(-4f * (fire % 1f));
            low += 0.1f * ((float)random.NextDouble() * 2f - 1f - low);
            float tone = MathF.Sin(2f * MathF.PI * fire) + 0.5f * MathF.Sin(4f * MathF.PI * fire + 1f) + 0.25f * MathF.Sin(6f * MathF.PI * fire + 2f);
            float shudder = t > seconds - 0.15f ? MathF.Sin(2f * MathF.PI * 9f * t) * 0.5f : 0f;
            float envelope = Math.Min(1f, t / 0.02f) * left * Math.Min(1f, (seconds - t) / 0.05f);
            s[i] = envelope * (0.5f * tone * (0.5f + 0.5f * pulse) + 1.5f * pulse * low + 0.2f * shudder);
        }
        Normalize(s, 0.8f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    /// <summary>Wind round a moving cab: low rushing noise that wraps round, <paramref name="seconds"/> long.</summary>
    public static AudioClip Wind(string name, float seconds = 2f, int seed = 6)
    {
        var random = new Random(seed);
        int n = (int)(seconds * SampleRate);
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = (float)random.NextDouble() * 2f - 1f;
        var rush = WrappedLowPass(white, 0.05f);
        var hiss = WrappedLowPass(white, 0.3f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float gust = 1f + 0.3f * MathF.Sin(2f * MathF.PI * i / n) + 0.15f * MathF.Sin(6f * MathF.PI * i / n + 1f);
            s[i] = gust * (rush[i] * 4f + 0.3f * (hiss[i] - rush[i]));
        }
        Normalize(s, 0.6f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    /// <summary>A reverse beeper: a square-ish tone of <paramref name="frequency"/> Hz for half of every second.</summary>
    public static AudioClip ReverseBeeper(string name, float frequency = 1100f)
    {
        int n = SampleRate;
        var s = new float[n];
        for (int i = 0; i < n / 2; i++)
        {
            float t = (float)i / SampleRate;
            float tone = MathF.Sin(2f * MathF.PI * frequency * t) + 0.3f * MathF.Sin(6f * MathF.PI * frequency * t);
            float envelope = Math.Min(1f, t / 0.005f) * Math.Min(1f, (0.5f - t) / 0.005f);
            s[i] = envelope * tone;
        }
        Normalize(s, 0.5f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    /// <summary>Compressed air let out: bright noise with a sharp onset that dies away over <paramref name="seconds"/>.</summary>
    public static AudioClip AirHiss(string name, float seconds = 1.4f, int seed = 4)
    {
        var random = new Random(seed);
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float white = (float)random.NextDouble() * 2f - 1f;
            low += 0.25f * (white - low);
            band += 0.6f * (low - band);
            float bright = white - 0.7f * low + 0.4f * band;
            float envelope = Math.Min(1f, t / 0.015f) * MathF.Exp(-2.2f * t) * Math.Min(1f, (seconds - t) / 0.1f);
            s[i] = envelope * bright;
        }
        Normalize(s, 0.7f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    internal static float[] EngineLoop(float rpm, int cylinders, int turns, int seed, int harmonics, float rolloff, float noise, float pulseSharpness)
    {
        if (!(rpm > 0f) || !float.IsFinite(rpm)) throw new ArgumentOutOfRangeException(nameof(rpm), rpm, "an engine loop needs a positive engine speed");
        var random = new Random(seed);
        int turnSamples = Math.Max(1, (int)MathF.Round(SampleRate * 60f / rpm));
        int firesPerTurn = Math.Max(1, cylinders / 2);
        // A four-stroke cycle is two turns: an odd count would cut the last cycle short.
        int n = turnSamples * (turns + (turns & 1));
        var s = new float[n];

        var phases = new float[harmonics];
        var amplitudes = new float[harmonics];
        for (int k = 0; k < harmonics; k++)
        {
            phases[k] = (float)(random.NextDouble() * 2 * Math.PI);
            amplitudes[k] = 1f / MathF.Pow(k + 1, rolloff);
        }
        // Each cylinder fires a little differently: that unevenness is the low, uneven beat of a diesel.
        var strength = new float[firesPerTurn * 2];
        for (int c = 0; c < strength.Length; c++) strength[c] = 0.8f + 0.4f * (float)random.NextDouble();

        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = (float)random.NextDouble() * 2f - 1f;
        var rumble = WrappedLowPass(white, 0.12f);

        for (int i = 0; i < n; i++)
        {
            float turn = (float)i / turnSamples;
            float fire = turn * firesPerTurn;
            int cylinder = (int)(fire % strength.Length);
            float pulse = MathF.Exp(-pulseSharpness * (fire % 1f)) * strength[cylinder];
            float tone = 0f;
            for (int k = 1; k <= harmonics; k++)
                tone += amplitudes[k - 1] * MathF.Sin(2f * MathF.PI * k * fire + phases[k - 1]);
            float unevenness = 1f + 0.2f * MathF.Sin(2f * MathF.PI * turn * 0.5f);
            s[i] = unevenness * (0.5f * tone * (0.55f + 0.45f * pulse) + noise * pulse * rumble[i] * 3f);
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A one-pole low-pass that runs round the loop twice, so the end flows into the start.</summary>
    private static float[] WrappedLowPass(float[] input, float a)
    {
        var output = new float[input.Length];
        float y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < input.Length; i++)
            {
                y += a * (input[i] - y);
                output[i] = y;
            }
        return output;
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
