/*
 * Turns RIFF WAVE bytes into an AudioClip of float samples and writes a clip back as 16-bit PCM.
 * The path and stream readers both end in Parse, which walks the chunks in file order, keeps the
 * fields of the format chunk and hands the data chunk to Decode. The format chunk must therefore
 * come before the data, and whatever follows the data is not looked at. Unsupported or damaged
 * content throws InvalidDataException naming the clip, which TryRead turns into false and a
 * message. The class holds no state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vesk.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files: PCM 8/16/24-bit and 32-bit float, mono or stereo. Anything else
/// is refused with an <see cref="InvalidDataException"/> that says why.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Without a name the clip takes the file name minus its extension, so "sounds/Hit.wav" gives
    /// "Hit".
    /// </summary>
    public static AudioClip Read(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var stream = File.OpenRead(path);
        return Read(stream, name ?? Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Copies from the stream's current position to its end, so the source need not be seekable;
    /// the caller still owns the stream and closes it.
    /// </summary>
    public static AudioClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the span is cut to Length to keep spare bytes out of the parse.
        return Parse(ms.GetBuffer().AsSpan(0, (int)ms.Length), name);
    }

    /// <summary>Reads a file; on failure returns false with the reason in <paramref name="error"/>.</summary>
    public static bool TryRead(string path, out AudioClip? clip, out string? error)
    {
        try
        {
            clip = Read(path);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Exceptions outside the filter still reach the caller; a null or empty path counts as
            // ArgumentException and is reported here.
            clip = null;
            error = ex.Message;
            return false;
        }
    }

    public static AudioClip Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file");

        // Chunks start after the 12 bytes of "RIFF", size and "WAVE"; the overall size at offset 4
        // is not compared with the real length.
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A truncated last chunk (common from recorders killed mid-write) is read as far as it goes.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            var chunk = data.Slice(body, available);
            if (Tag(data, pos, "fmt "))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"'{name}': format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format keeps its real code in the first two bytes of the
                // sub-format field, 24 bytes into the chunk. If the chunk is too short for that,
                // the code stays 0xFFFE and Decode refuses it.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException($"'{name}': data before the format chunk");
                return Decode(chunk, name, format, channels, rate, bits);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6. The cap keeps pos
            // within the data when the pad byte or part of the body is missing.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
            if (available < size) break;
        }
        throw new InvalidDataException(haveFormat ? $"'{name}': no data chunk" : $"'{name}': no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> chunk, string name, ushort format, ushort channels, int rate, ushort bits)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"'{name}': {channels} channels (only mono and stereo are played)");
        if (rate is < 1000 or > 384_000) throw new InvalidDataException($"'{name}': sample rate {rate} Hz");
        int bytesPerSample = bits / 8;
        // This check must precede the division below: fewer than 8 bits would make bytesPerSample
        // zero.
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24) || (format == FormatFloat && bits == 32);
        if (!ok) throw new InvalidDataException($"'{name}': format {format} with {bits} bits is not supported (PCM 8/16/24-bit or 32-bit float)");

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames, and the last 2 bytes are ignored. Samples stay interleaved by channel.
        int frames = chunk.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = chunk.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24 bits,
            // shifting up and back down by 8 copies the sign bit into the top byte: FF FF FF
            // becomes -1, not 16777215. Float samples pass through unclamped.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(s),
            };
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Writes the clip as 16-bit PCM.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        // Header and samples are built in one array and written in one call; 44 is the header size
        // with a 16-byte format chunk.
        var buffer = new byte[44 + dataBytes];
        var span = buffer.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own tag and size field: 100 samples make 200 data bytes,
        // 236 here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, then bytes per frame; 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm[i]);
        stream.Write(buffer);
    }

    public static void Write(string path, AudioClip clip)
    {
        // File.Create replaces an existing file of that name.
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    /// <summary>
    /// Compares four ASCII bytes and returns false, rather than throwing, when fewer than four
    /// remain.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
