namespace Engine;

/// <summary>Whether a data folder takes files: made when missing, then a small file written, flushed and removed.</summary>
public static class DataFolder
{
    /// <summary>Null when the folder can be used; otherwise what stands in the way, in words.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            for (var up = Path.GetDirectoryName(Path.GetFullPath(folder)); up != null; up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"'{up}' on its way is a file, not a folder";
            Directory.CreateDirectory(folder);
            // Read-only folders and full disks only show on a write that reaches the disk.
            var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId);
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            fs.WriteByte(0);
            fs.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
