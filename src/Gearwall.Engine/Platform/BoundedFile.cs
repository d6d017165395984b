namespace Gearwall.Engine;

/// <summary>Reads whole files without trusting them: a file larger than the limit (or that grows while being read) is
/// refused before its bytes are held, so a hostile file never causes an unbounded allocation; anything that is not a
/// regular file (a pipe, a device) is refused without waiting on it.</summary>
public static class BoundedFile
{
    /// <summary>The bytes of <paramref name="path"/>, or false with a reason a log line can carry. A missing file is
    /// false with <paramref name="missing"/> set.</summary>
    public static bool TryRead(string path, int maxBytes, out byte[] data, out bool missing, out string? error)
    {
        data = Array.Empty<byte>();
        missing = false;
        error = null;
        try
        {
            using var stream = RegularFile.OpenRead(path, out missing, out error);
            if (stream is null) return false;
            long length = stream.Length;
            if (length > maxBytes)
            {
                error = $"it is larger than {maxBytes} bytes";
                return false;
            }
            var buffer = new byte[length];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            // A device or a file still being written can yield more than it claimed.
            if (stream.ReadByte() != -1)
            {
                error = "it changed while being read";
                return false;
            }
            data = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
