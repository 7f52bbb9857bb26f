namespace Vesk.Engine.Audio;

/// <summary>Ready-made sounds built with <see cref="SoundBuffer"/>; a seed or variant gives siblings that are not identical.</summary>
public static class SoundRecipes
{
    /// <summary>A punchy impact: a falling thump under a burst of filtered noise.</summary>
    public static AudioClip Hit(string name = "Hit", int seed = 1)
    {
        var thump = SoundBuffer.Sweep(180f, 55f, 0.18f, Oscillator.Sine).Decay(0.18f);
        var crack = SoundBuffer.Noise(0.08f, 0.8f, seed).HighPass(900f).Decay(0.06f);
        return thump.Mix(crack).Fade(0.001f, 0.01f).Normalize(0.9f).ToClip(name);
    }

    /// <summary>A blade through the air: band-limited noise rising then falling.</summary>
    public static AudioClip Slash(string name = "Slash", int seed = 1)
    {
        var air = SoundBuffer.Noise(0.22f, 1f, seed).HighPass(1200f + 150f * (seed % 4)).LowPass(6000f)
            .Envelope(0.04f, 0.05f, 0.5f, 0.12f);
        var ring = SoundBuffer.Sweep(1400f + 120f * (seed % 3), 900f, 0.2f, Oscillator.Triangle, 0.15f).Decay(0.2f);
        return air.Mix(ring).Normalize(0.85f).ToClip(name);
    }

    /// <summary>Two quick bright notes, the second higher.</summary>
    public static AudioClip Coin(string name = "Coin")
    {
        var first = SoundBuffer.Tone(988f, 0.08f, Oscillator.Square, 0.4f).Decay(0.08f);
        var second = SoundBuffer.Tone(1319f, 0.25f, Oscillator.Square, 0.4f).Decay(0.25f).LowPass(5000f);
        return first.Mix(second, 0.07f).Fade(0.001f, 0.02f).Normalize(0.8f).ToClip(name);
    }

    /// <summary>A rising chime for upgrades and rewards.</summary>
    public static AudioClip Chime(string name = "Chime")
    {
        var buffer = SoundBuffer.Silence(0.5f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
            buffer.Mix(SoundBuffer.Tone(notes[i], 0.3f, Oscillator.Triangle, 0.5f).Decay(0.3f), i * 0.06f);
        return buffer.Fade(0.001f, 0.05f).Normalize(0.8f).ToClip(name);
    }

    /// <summary>A soft rush of air that swells and fades.</summary>
    public static AudioClip Whoosh(string name = "Whoosh", float seconds = 0.45f, int seed = 2)
    {
        var air = SoundBuffer.Noise(seconds, 1f, seed).LowPass(2500f).HighPass(200f)
            .Envelope(seconds * 0.45f, seconds * 0.1f, 0.7f, seconds * 0.45f);
        return air.Normalize(0.8f).ToClip(name);
    }

    /// <summary>A long, gritty dragon roar: a growling low sweep, rough harmonics and breath.</summary>
    public static AudioClip Roar(string name = "Roar", float seconds = 1.8f, int seed = 7)
    {
        var growl = SoundBuffer.Sweep(95f, 60f, seconds, Oscillator.Saw, 0.7f).Tremolo(23f, 0.6f).LowPass(900f);
        var throat = SoundBuffer.Sweep(190f, 120f, seconds, Oscillator.Square, 0.25f).Tremolo(31f, 0.5f).LowPass(1400f);
        var breath = SoundBuffer.Noise(seconds, 0.5f, seed).LowPass(1800f).HighPass(150f);
        return growl.Mix(throat).Mix(breath).Distort(3f)
            .Envelope(seconds * 0.15f, seconds * 0.2f, 0.8f, seconds * 0.4f)
            .Normalize(0.95f).ToClip(name);
    }
}
