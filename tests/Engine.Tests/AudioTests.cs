/*
 * Checks sound playback, WAV reading and writing, and sound synthesis without a sound device. The
 * playback tests send requests through a headless engine's audio system and read back its
 * recording and log, while the WAV tests build files in memory or in a temporary folder and
 * compare decoded samples or error texts. Synthesis is judged by measuring the samples with the
 * shared Peak helper. Each test builds its own host, clips and streams, so they can run in any
 * order.
 */
using System.Buffers.Binary;
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Audio;

namespace Vesk.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// An output that reports itself unavailable yet counts Play calls, so a test can tell whether
    /// the audio system went on to call it.
    /// </summary>
    private sealed class NoDevice : IAudioOutput
    {
        public int Plays;
        public bool IsAvailable => false;
        public void SetMasterVolume(float volume) { }
        public void Play(AudioClip clip, Vector3 position, float volume) => Plays++;
        public void StopAll() { }
    }

    [Fact]
    public void HeadlessRunsRecordEveryPlayWithItsFrameVolumeAndMaster()
    {
        var host = Fixture.Host();
        var audio = host.Engine.Audio;
        var roar = SoundRecipes.Roar("DragonEnter");
        audio.Register("Sounds/DragonEnter", roar);

        // Two steps put the first play on frame 2, the frame number expected in the record below.
        host.Step(2);
        audio.PlayOneShot("Sounds/DragonEnter", new Vector3(1, 2, 3), 0.8f);
        audio.MasterVolume = 0.5f;
        audio.PlayOneShot(roar, Vector3.Zero, 2f); // clamped to 1
        audio.Muted = true;
        audio.PlayOneShot(roar, Vector3.Zero);
        // Unmuting must leave the master volume as it was, which the last assertion checks by
        // expecting 0.5.
        audio.Muted = false;

        var plays = audio.Recording!.Plays;
        Assert.Equal(3, plays.Count);
        // Both times are copied from the record itself, so this equality only tests name,
        // position, volume, master and frame. The real time is checked separately as 2/60 s.
        Assert.Equal(new RecordedPlay("DragonEnter", new Vector3(1, 2, 3), 0.8f, 1f, 2, plays[0].GameTime, plays[0].RealTime), plays[0]);
        Assert.Equal(2.0 / 60, plays[0].RealTime, 5);
        // Effective volume is the clamped request times the master, or zero when muted: 0.8 * 1 =
        // 0.8, then 2 clamped to 1 * 0.5 = 0.5, then 0.
        Assert.Equal([0.8f, 0.5f, 0f], plays.Select(p => p.EffectiveVolume));
        Assert.Equal(0.5f, audio.Recording.MasterVolume);
    }

    [Fact]
    public void BadRequestsAreLoggedOnceAndPlayGoesOn()
    {
        var host = Fixture.Host();
        var audio = host.Engine.Audio;
        audio.PlayOneShot("Sounds/Missing", Vector3.Zero);
        audio.PlayOneShot("Sounds/Missing", Vector3.Zero);
        audio.PlayOneShot((AudioClip?)null, Vector3.Zero);
        audio.MasterVolume = float.NaN;
        Assert.Equal(1, host.Logs.Count(e => e.Message.Contains("Sounds/Missing")));
        // The three errors are the missing path, logged once for its two requests, the null clip
        // and the NaN volume. The refused NaN leaves the master at 1.
        Assert.Equal(3, host.Engine.Log.ErrorCount);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Empty(audio.Recording!.Plays);

        var silent = new NoDevice();
        audio.Output = silent;
        for (int i = 0; i < 3; i++) audio.PlayOneShot(SoundRecipes.Coin(), Vector3.Zero);
        Assert.Equal(0, silent.Plays);
        Assert.Equal(0, host.Engine.Log.WarningCount); // the output itself tells once that it has no device
    }

    [Fact]
    public void WavFolderRegistersReadableFilesAndReportsBrokenOnes()
    {
        var host = Fixture.Host();
        var audio = host.Engine.Audio;
        // The random name keeps simultaneous runs from sharing a folder, and lets the later check
        // rely on the folder being gone once deleted.
        var folder = Path.Combine(Path.GetTempPath(), $"vesk-sounds-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(folder, "Ui"));
        try
        {
            WavFile.Write(Path.Combine(folder, "Ui", "Click.wav"), SoundRecipes.Coin());
            File.WriteAllText(Path.Combine(folder, "Broken.wav"), "not audio");
            File.WriteAllText(Path.Combine(folder, "readme.txt"), "ignored");
            // Only Click.wav counts: the broken file is reported and skipped, and the text file is
            // passed over.
            Assert.Equal(1, audio.RegisterWavFolder(folder));
            // The resource key is "Sounds/" plus the path below the folder, with forward slashes
            // and no extension.
            Assert.NotNull(host.Engine.Resources.Load<AudioClip>("Sounds/Ui/Click"));
            Assert.Contains(host.Errors, e => e.Message.Contains("Broken.wav") && e.Message.Contains("not a RIFF WAVE"));
        }
        finally { Directory.Delete(folder, true); }
        // The folder no longer exists here, so the call must return 0 and log an error instead of
        // throwing.
        Assert.Equal(0, audio.RegisterWavFolder(folder));
        Assert.Contains(host.Errors, e => e.Message.Contains("sound folder not found"));
    }

    [Theory]
    [InlineData(1, 22_050)]
    [InlineData(2, 44_100)]
    public void WavWriteThenReadGivesTheSameSound(int channels, int rate)
    {
        var tone = SoundBuffer.Tone(440f, 0.1f, Oscillator.Triangle, 0.9f, rate).Samples.ToArray();
        // The right channel is the left one inverted at half strength, so swapped or merged
        // channels would fail the comparison. Samples are interleaved, which makes the array twice
        // as long as the frame count.
        var samples = channels == 1 ? tone : tone.SelectMany(s => new[] { s, -s * 0.5f }).ToArray();
        var clip = new AudioClip("Tone", samples, rate, channels);
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        stream.Position = 0;
        var back = WavFile.Read(stream, "Tone");
        Assert.Equal((channels, rate, clip.FrameCount), (back.Channels, back.SampleRate, back.FrameCount));
        // Storing samples in the file may round them, so a difference of up to 1/16000 is
        // accepted.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1f / 16000f);
    }

    [Fact]
    public void WavReaderDecodesOtherSampleSizesAndSkipsUnknownChunks()
    {
        // Builds a minimal mono file at 8000 Hz. The RIFF size is left at 0, so parsing has to
        // work from the chunks themselves. Format 1 is integer PCM and 3 is floating point.
        byte[] Wav(ushort format, ushort bits, byte[] data, bool extraChunk = false)
        {
            using var ms = new MemoryStream();
            using var w = new BinaryWriter(ms);
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            // The chunk declares 3 bytes but occupies 4, since RIFF pads chunks to an even length.
            // A reader that skips only 3 would miss the start of "fmt ".
            if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
            w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)1); w.Write(8000);
            w.Write(8000 * bits / 8); w.Write((ushort)(bits / 8)); w.Write(bits);
            w.Write("data"u8); w.Write(data.Length); w.Write(data);
            return ms.ToArray();
        }
        var float32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(float32, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(float32.AsSpan(4), -1f);

        // Eight-bit samples are unsigned around 128: (128 - 128) / 128 = 0, (0 - 128) / 128 = -1
        // and (192 - 128) / 128 = 0.5.
        Assert.Equal([0f, -1f, 0.5f], WavFile.Parse(Wav(1, 8, [128, 0, 192]), "u8").Samples.ToArray());
        // Twenty-four-bit samples are signed and little-endian: 0x400000 / 0x800000 = 0.5, and
        // 0xC00000 has its sign bit set and gives -0.5.
        Assert.Equal([0.5f, -0.5f], WavFile.Parse(Wav(1, 24, [0, 0, 0x40, 0, 0, 0xC0], extraChunk: true), "s24").Samples.ToArray());
        Assert.Equal([0.25f, -1f], WavFile.Parse(Wav(3, 32, float32), "f32").Samples.ToArray());
    }

    [Theory]
    [InlineData("not a wav", "not a RIFF WAVE")]
    [InlineData("fmt-12bit", "not supported")]
    [InlineData("3-channels", "3 channels")]
    [InlineData("no-data", "no data chunk")]
    public void BrokenWavFilesAreRefusedWithTheReason(string kind, string reason)
    {
        byte[] bytes;
        if (kind == "not a wav") bytes = "hello, this is text"u8.ToArray();
        else
        {
            using var ms = new MemoryStream();
            WavFile.Write(ms, new AudioClip("x", new float[16], 8000, 1));
            bytes = ms.ToArray();
            // The edits rely on the writer's header layout: channel count at byte 22 and bits per
            // sample at byte 34. The format chunk ends at 12 + 8 + 16 = 36, so cutting there
            // removes the data chunk.
            if (kind == "fmt-12bit") BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), 12);
            if (kind == "3-channels") BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 3);
            if (kind == "no-data") bytes = bytes[..36];
        }
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes, "x"));
        Assert.Contains(reason, ex.Message);

        var path = Path.Combine(Path.GetTempPath(), $"vesk-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            // The same bytes read from disk must give false, a null clip and the same reason,
            // where Parse throws.
            Assert.False(WavFile.TryRead(path, out var clip, out var error));
            Assert.Null(clip);
            Assert.Contains(reason, error);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void SynthesisMakesTheSoundsItSays()
    {
        // 440 Hz for 0.5 s crosses zero upwards 220 times.
        var tone = SoundBuffer.Tone(440f, 0.5f).Samples;
        int ups = 0;
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0f && tone[i] >= 0f) ups++;
        // One crossing either way is allowed, because the tone's first and last samples may fall
        // on either side of zero.
        Assert.InRange(ups, 219, 221);

        var shaped = SoundBuffer.Tone(220f, 1f).Envelope(0.1f, 0.1f, 0.5f, 0.2f).Samples;
        Assert.Equal(0f, shaped[0]);
        Assert.True(MathF.Abs(shaped[^1]) < 0.01f);
        // The slice from 0.5 s to 0.6 s lies after the 0.1 s rise and 0.1 s fall, and before the
        // final 0.2 s fade, so its peak should be near the 0.5 level.
        Assert.True(Peak(shaped[(int)(0.5f * 44100)..(int)(0.6f * 44100)]) is > 0.45f and < 0.55f, "sustain level");

        // Mixing past the end lengthens the buffer: a 0.2 s tone placed at 0.05 s ends at 0.25 s,
        // beyond the 0.1 s of silence.
        var mixed = SoundBuffer.Silence(0.1f).Mix(SoundBuffer.Tone(100f, 0.2f), 0.05f);
        Assert.Equal(0.25f, mixed.Duration, 3);

        foreach (var clip in new[] { SoundRecipes.Hit(), SoundRecipes.Slash(seed: 3), SoundRecipes.Coin(), SoundRecipes.Chime(), SoundRecipes.Whoosh(), SoundRecipes.Roar() })
        {
            float peak = Peak(clip.Samples);
            Assert.True(peak is > 0.5f and <= 1f, $"{clip.Name} peaks at {peak}");
            Assert.InRange(clip.Duration, 0.05f, 3f);
        }
        Assert.NotEqual(SoundRecipes.Slash(seed: 1).Samples.ToArray(), SoundRecipes.Slash(seed: 2).Samples.ToArray());
    }

    /// <summary>
    /// Returns the largest absolute sample, so negative swings count too; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
