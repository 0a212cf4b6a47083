using Engine.Audio;

namespace Kits.EngineSound;

/// <summary>
/// The loops an <see cref="EngineSoundInstance"/> mixes: per engine speed one loop under load and one off load,
/// each made at that speed (pitch 1 there), plus the wind and the reverse beeper. Layers are kept in order of
/// engine speed. Made once per run and shared by every instance.
/// </summary>
public sealed class EngineSoundBank
{
    public EngineSoundBank(string name, IEnumerable<EngineSoundLayer> layers, AudioClip? wind, AudioClip? reverseBeeper)
    {
        Name = name;
        Layers = layers.Where(l => float.IsFinite(l.Rpm) && l.Rpm > 0f).OrderBy(l => l.Rpm).ToArray();
        Wind = wind;
        ReverseBeeper = reverseBeeper;
    }

    public string Name { get; }

    public IReadOnlyList<EngineSoundLayer> Layers { get; }

    /// <summary>Air noise heard with speed; none leaves the instance without wind.</summary>
    public AudioClip? Wind { get; }

    /// <summary>The beeper heard while reversing; none leaves the instance without one.</summary>
    public AudioClip? ReverseBeeper { get; }

    /// <summary>
    /// Says how much of each layer is heard at <paramref name="rpm"/>: the two layers around it crossfade with
    /// equal power, below the first or above the last layer that layer alone is heard. Fills
    /// <paramref name="weights"/> (one per layer).
    /// </summary>
    public void Weigh(float rpm, Span<float> weights)
    {
        weights.Clear();
        if (Layers.Count == 0) return;
        if (!(rpm > Layers[0].Rpm))
        {
            weights[0] = 1f;
            return;
        }
        for (int i = 1; i < Layers.Count; i++)
        {
            if (rpm > Layers[i].Rpm) continue;
            float t = (rpm - Layers[i - 1].Rpm) / (Layers[i].Rpm - Layers[i - 1].Rpm);
            weights[i - 1] = MathF.Cos(t * MathF.PI / 2f);
            weights[i] = MathF.Sin(t * MathF.PI / 2f);
            return;
        }
        weights[Layers.Count - 1] = 1f;
    }
}

/// <summary>The loops of one engine speed (rpm): under load and off load. A missing loop is not heard.</summary>
public sealed record EngineSoundLayer(float Rpm, AudioClip? OnLoad, AudioClip? OffLoad);
