/*
 * Turns a PcmBuffer into WAV bytes and back, on disk or in memory. Write goes through ToBytes,
 * which lays out the chunks in order in one array sized beforehand; Read goes through FromBytes,
 * which walks the chunks until it meets the samples and passes them to Decode with the format
 * values it has gathered. No state is kept between calls. Malformed or unsupported input raises
 * InvalidDataException carrying the caller's name for the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Baize.Engine.Audio;

public enum WavEncoding { Pcm16, Float32 }

/// <summary>
/// Writes and reads plain RIFF/WAVE files: 16-bit integer or 32-bit float samples, mono or stereo.
/// For listening to generated sounds and for tests; the game itself never needs a file.
/// </summary>
public static class WavFile
{
    public static void Write(string path, PcmBuffer pcm, WavEncoding encoding = WavEncoding.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The whole file is built in memory before the disk is touched, so a rejected buffer
        // leaves no temporary file.
        var bytes = ToBytes(pcm, encoding);
        // Written beside the target first, so that a failed write never leaves half a file behind.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The file's bytes. 16-bit files have the plain 44-byte header; float files carry the longer
    /// format chunk and the "fact" chunk that non-integer formats call for (58 bytes in all).
    /// </summary>
    public static byte[] ToBytes(PcmBuffer pcm, WavEncoding encoding = WavEncoding.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        // Every encoding value other than Float32 is written as 16-bit.
        bool isFloat = encoding == WavEncoding.Float32;
        int bytesPerSample = isFloat ? 4 : 2;
        int fmtSize = isFloat ? 18 : 16;
        int header = 12 + 8 + fmtSize + (isFloat ? 12 : 0) + 8;
        long dataBytes = (long)pcm.Samples.Length * bytesPerSample;
        // Keeping 64 bytes back leaves room for the header of at most 58, so the int casts of the
        // sizes below cannot overflow.
        if (dataBytes > int.MaxValue - 64) throw new ArgumentException("the sound is too long for one WAV file", nameof(pcm));
        var result = new byte[header + dataBytes];
        int at = 0;
        // These three helpers share and advance the write position, so the order of the calls
        // below is the file's layout.
        void Tag(string id) { Encoding.ASCII.GetBytes(id, result.AsSpan(at, 4)); at += 4; }
        void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(at), v); at += 4; }
        void I16(int v) { BinaryPrimitives.WriteInt16LittleEndian(result.AsSpan(at), (short)v); at += 2; }
        // The RIFF size leaves out its own tag and size field: 400 bytes of 16-bit data give 44 -
        // 8 + 400 = 436.
        Tag("RIFF"); I32((int)(header - 8 + dataBytes)); Tag("WAVE");
        Tag("fmt "); I32(fmtSize);
        // Decode accepts just these two codes, 3 with 32 bits and 1 with 16, so both ends must
        // change together.
        I16(isFloat ? 3 : 1);
        I16(pcm.Channels);
        I32(pcm.SampleRate);
        I32(pcm.SampleRate * pcm.Channels * bytesPerSample);
        I16(pcm.Channels * bytesPerSample);
        I16(bytesPerSample * 8);
        if (isFloat)
        {
            // An empty extension length, the two bytes that bring the format chunk from 16 to 18.
            I16(0);
            Tag("fact"); I32(4); I32(pcm.FrameCount);
        }
        Tag("data"); I32((int)dataBytes);
        // Samples take 2 or 4 bytes, so the data length is even and needs no padding byte.
        var data = result.AsSpan(at);
        var s = pcm.Samples;
        if (isFloat)
            for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(data[(4 * i)..], s[i]);
        else
            for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], PcmBuffer.ToInt16(s[i]));
        return result;
    }

    /// <summary>Reads a file written by <see cref="Write"/> (or any 16-bit or float WAV, mono or stereo).</summary>
    public static PcmBuffer Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        return FromBytes(bytes, path);
    }

    /// <summary>Parses WAV bytes; name is used in error messages.</summary>
    public static PcmBuffer FromBytes(ReadOnlySpan<byte> bytes, string name = "WAV data")
    {
        if (bytes.Length < 12 || !bytes[0..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Fewer than 8 bytes left cannot hold a chunk header, so such a remainder ends the walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            pos += 8;
            // A size above int.MaxValue reads as negative and is refused here. Comparing with the
            // bytes left, instead of adding size to pos, avoids overflow.
            if (size < 0 || size > bytes.Length - pos) throw new InvalidDataException($"{name}: chunk at byte {pos - 8} runs past the end of the file");
            var body = bytes.Slice(pos, size);
            if (id.SequenceEqual("fmt "u8))
            {
                // The bits field ends at byte 16; anything longer, such as the 18-byte float form,
                // is accepted and its extra bytes ignored.
                if (size < 16) throw new InvalidDataException($"{name}: format chunk is {size} bytes, expected at least 16");
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: data chunk before the format chunk");
                // The first data chunk ends the parse, so later chunks are not looked at.
                return Decode(body, format, channels, rate, bits, name);
            }
            // Chunks start on even offsets: a 5-byte body advances 6. Unknown chunks, "fact" among
            // them, are skipped this way.
            pos += size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }

    private static PcmBuffer Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, string name)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels, only mono and stereo are read");
        if (rate <= 0) throw new InvalidDataException($"{name}: sample rate {rate}");
        if (format == 1 && bits == 16)
        {
            // Integer division drops a trailing partial frame: 11 stereo bytes make 5 samples,
            // then 2 frames, so 4 samples are kept.
            int n = data.Length / 2 / channels * channels;
            var f = new float[n];
            for (int i = 0; i < n; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32767f;
            return new PcmBuffer(f, channels, rate);
        }
        if (format == 3 && bits == 32)
        {
            int n = data.Length / 4 / channels * channels;
            var f = new float[n];
            for (int i = 0; i < n; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
            return new PcmBuffer(f, channels, rate);
        }
        throw new InvalidDataException($"{name}: format {format} with {bits} bits a sample is not supported (16-bit integer or 32-bit float only)");
    }
}
