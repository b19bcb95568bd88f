using System.Buffers.Binary;

namespace Mudlark.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit PCM stereo WAV file. The header's sizes are patched on close and also after
/// every second of sound, so a run that is killed still leaves a readable file.
/// </summary>
public sealed class WavRecorder : IAudioOutput
{
    private const int HeaderBytes = 44;
    private const int Channels = 2;
    private const int BytesPerFrame = Channels * sizeof(short);
    /// <summary>
    /// Leaves room for the header in the 32-bit size fields: 36 plus this limit still fits a uint.
    /// </summary>
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[AudioMixer.BlockFrames * BytesPerFrame];
    private long _dataBytes;
    private long _bytesSincePatch;
    private bool _closed;

    public WavRecorder(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an existing file; other processes may open it for reading during the recording.
        _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        FilePath = full;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _file.Write(header);
    }

    /// <summary>The full path of the file being written.</summary>
    public string FilePath { get; }

    /// <summary>Why the recording failed (a full disk), so the run can end with a failure; null while it is whole.</summary>
    public string? Failure { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_closed) return;
        try { WriteBlock(stereo); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure ??= e.Message;
            throw;
        }
    }

    private void WriteBlock(ReadOnlySpan<float> stereo)
    {
        while (stereo.Length > 0)
        {
            int count = Math.Min(stereo.Length, _bytes.Length / sizeof(short));
            // WAV data stops at 4 GiB; a longer recording keeps its first 4 GiB.
            count = (int)Math.Min(count, (MaxDataBytes - _dataBytes) / sizeof(short) & ~1L);
            if (count <= 0) return;
            for (int i = 0; i < count; i++)
            {
                float v = Math.Clamp(stereo[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(v * short.MaxValue));
            }
            _file.Write(_bytes, 0, count * 2);
            _dataBytes += count * 2;
            _bytesSincePatch += count * 2;
            stereo = stereo[count..];
        }
        if (_bytesSincePatch >= AudioMixer.SampleRate * BytesPerFrame) PatchHeader();
    }

    private void PatchHeader()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, _dataBytes);
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(header);
        // Without going back to the end, the next samples would overwrite the start of the
        // recording.
        _file.Position = end;
        _file.Flush();
        _bytesSincePatch = 0;
    }

    private static void WriteHeader(Span<byte> h, long dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            PatchHeader();
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure ??= e.Message;
            DisposeQuietly();
            throw;
        }
    }

    private void DisposeQuietly()
    {
        // The buffered rest cannot be written either: what failed is already known.
        try { _file.Dispose(); }
        catch (IOException) { }
    }
}
