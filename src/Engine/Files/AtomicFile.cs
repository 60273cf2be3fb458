namespace Engine;

/// <summary>
/// Replaces a file's content atomically: the new bytes go to a uniquely named temporary file beside the
/// target, are flushed to disk and renamed over it, so a reader sees either the old or the new content,
/// never a mix. The file keeps what it was: its mode bits carry over, a symbolic link is followed to its
/// target (the link itself stays a link), and a file nobody may write is refused rather than replaced.
/// A temporary file left by a writer that was killed is removed at the next write of the same file.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const int TempIdLength = 32; // a GUID in "N" form

    /// <summary>Writes <paramref name="content"/> as the whole new content of <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var target = ResolveTarget(path);
        var dir = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        UnixFileMode? mode = File.Exists(target) ? CheckWritable(target) : null;

        RemoveStaleTemporaries(dir, name);
        var temp = Path.Combine(dir, TempPrefix(name) + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // Nobody else may read the new content before it has the original's mode.
            if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            if (mode != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, mode.Value);
            File.Move(temp, target, overwrite: true);
        }
        catch (IOException e) when (e.Message.Contains(temp, StringComparison.Ordinal))
        {
            // The error names the file being written, not the temporary whose name is new at every write, so
            // the same failure (a full disk) reads the same each time.
            TryDelete(temp);
            throw new IOException(e.Message.Replace(temp, target, StringComparison.Ordinal), e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file a write of <paramref name="path"/> changes: the final target of a link, else the path itself.</summary>
    public static string ResolveTarget(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget == null) return full;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final == null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>Whether <paramref name="fileName"/> is one of this helper's temporaries of <paramref name="target"/>'s file name.</summary>
    public static bool IsTemporaryOf(string fileName, string target)
    {
        var prefix = TempPrefix(Path.GetFileName(target));
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var id = fileName.AsSpan(prefix.Length, fileName.Length - prefix.Length - TempSuffix.Length);
        return id.Length == TempIdLength && !id.ContainsAnyExcept("0123456789abcdef");
    }

    private static string TempPrefix(string name) => "." + name + ".";

    /// <summary>Refuses a file without any write permission (the mode bits, which even the superuser's writes
    /// should respect here) or one this process cannot open for writing; answers its mode.</summary>
    private static UnixFileMode? CheckWritable(string target)
    {
        if (OperatingSystem.IsWindows())
        {
            if (new FileInfo(target).IsReadOnly) throw new UnauthorizedAccessException($"{target} is read-only");
            return null;
        }
        var mode = File.GetUnixFileMode(target);
        const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        if ((mode & anyWrite) == 0) throw new UnauthorizedAccessException($"{target} is read-only");
        using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
        return mode;
    }

    private static void RemoveStaleTemporaries(string dir, string name)
    {
        try
        {
            var options = new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = 0, IgnoreInaccessible = true };
            foreach (var file in Directory.EnumerateFiles(dir, ".*" + TempSuffix, options))
                if (IsTemporaryOf(Path.GetFileName(file), name)) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write itself reports a folder that cannot be used.
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
