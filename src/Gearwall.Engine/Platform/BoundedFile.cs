namespace Gearwall.Engine;

/// <summary>Reads whole files without trusting them: a file larger than the limit (or that grows while being read) is
/// refused before its bytes are held, so a hostile file never causes an unbounded allocation.</summary>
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
            if (!File.Exists(path))
            {
                missing = !Directory.Exists(path);
                if (!missing) error = "it is a folder";
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.CanSeek ? stream.Length : 0;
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
