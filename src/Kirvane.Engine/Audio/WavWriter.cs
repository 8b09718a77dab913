/*
 * Converts blocks of float samples to 16-bit integers and appends them to a file that stays open
 * from construction to disposal. The constructor reserves the first 44 bytes with a header of zero
 * sizes, Write appends samples and counts their bytes, and Dispose returns to the start to put the
 * counted sizes in. Until Dispose runs, the header therefore claims no data. Once the failure flag
 * is set, Write does nothing and Dispose only closes the file.
 */
using System.Buffers.Binary;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Audio;

/// <summary>
/// Streams the mix to a 16-bit stereo PCM WAV file; the header's sizes are written when it is disposed. A write
/// failure is logged once and the rest of the run stays silent on disk instead of failing.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    private readonly FileStream? _file;
    private readonly byte[] _chunk = new byte[8192];
    private long _dataBytes;
    private bool _failed;

    public WavWriter(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
            _file.Write(Header(0));
            OutputPath = full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"audio: '{path}' cannot be written ({e.Message}); no mix is saved");
            _failed = true;
        }
    }

    /// <summary>
    /// Set only after the file is open and its placeholder header written, so it stays null when
    /// the constructor failed.
    /// </summary>
    public string? OutputPath { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_failed || _file == null)
        {
            return;
        }

        try
        {
            var at = 0;
            for (var i = 0; i < interleaved.Length; i++)
            {
                var s = Math.Clamp(interleaved[i], -1f, 1f);
                // The clamp above keeps the product within -32767..32767, so the cast to short
                // cannot wrap.
                BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(at), (short)MathF.Round(s * 32767f));
                at += 2;
                // Samples take 2 bytes and the chunk length is even, so this equality is hit
                // exactly: 10000 samples go out as 8192, 8192 and a final 3616 bytes.
                if (at == _chunk.Length)
                {
                    _file.Write(_chunk, 0, at);
                    at = 0;
                }
            }

            _file.Write(_chunk, 0, at);
            // Counted only after the whole block is written, so a block that fails midway adds
            // nothing.
            _dataBytes += interleaved.Length * 2L;
        }
        catch (IOException e)
        {
            Log.Error($"audio: writing the mix failed ({e.Message}); the rest of the run is not saved");
            _failed = true;
        }
    }

    public void Dispose()
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            if (!_failed)
            {
                _file.Position = 0;
                _file.Write(Header(_dataBytes));
            }

            _file.Dispose();
        }
        catch (IOException e)
        {
            Log.Error($"audio: closing the mix file failed ({e.Message})");
        }
    }

    private static byte[] Header(long dataBytes)
    {
        // Capped so that adding 36, the header bytes after the RIFF size field, cannot overflow 32
        // bits.
        var size = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        var h = new byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), 36 + size);
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), AudioMixer.SampleRate);
        // Bytes per second: 44100 frames of 4 bytes give 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), AudioMixer.SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), size);
        return h;
    }
}
