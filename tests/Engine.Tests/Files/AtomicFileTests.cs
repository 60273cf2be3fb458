/*
 * Runs AtomicFile.Write against real files in a temporary directory, one per test, and checks both
 * the content and what surrounds it: permission bits, symbolic links and temporary files. It
 * relies on Unix file modes and is marked as unsupported on Windows.
 */
namespace Engine.Tests.Files;

/// <summary>The atomic replacement of a file on the real file system: mode, links, read-only files, leftovers.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    /// <summary>
    /// Works for the read-only file too, because on Unix deleting an entry needs write permission
    /// on the directory, not on the file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Existing(string name, string content, UnixFileMode mode)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        // Set after the content is written, since a read-only mode would block that write.
        File.SetUnixFileMode(path, mode);
        return path;
    }

    /// <summary>
    /// In octal 600, 640 and 744: private, group-readable and executable, so a replacement that
    /// simply took one default mode would fail at least two of them.
    /// </summary>
    public static TheoryData<UnixFileMode> KeptModes => new()
    {
        UnixFileMode.UserRead | UnixFileMode.UserWrite,
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead,
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
    };

    [Theory]
    [MemberData(nameof(KeptModes))]
    public void The_new_content_keeps_the_files_mode(UnixFileMode mode)
    {
        var path = Existing("data.bin", "old", mode);

        AtomicFile.Write(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(mode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_new_file_is_created_and_no_temporary_file_stays()
    {
        var path = Path.Combine(_dir, "fresh.json");

        AtomicFile.Write(path, "{}"u8);

        Assert.Equal("{}", File.ReadAllText(path));
        // The listing includes names that begin with a dot, so a leftover temporary would show up
        // here.
        Assert.Equal(["fresh.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_read_only_file_is_refused_and_left_as_it_was()
    {
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var path = Existing("locked.bin", "old", readOnly);

        // On Unix, renaming over a file needs write permission only on its directory, so a
        // replacement by rename would not be refused by the file's own mode.
        Assert.Throws<UnauthorizedAccessException>(() => AtomicFile.Write(path, "new"u8));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(readOnly, File.GetUnixFileMode(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_is_followed_to_its_target_and_stays_a_link(bool relativeLink)
    {
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var target = Existing("real.bin", "old", mode);
        Directory.CreateDirectory(Path.Combine(_dir, "links"));
        var link = Path.Combine(_dir, "links", "alias.bin");
        // A relative target counts from the link's own directory: "../real.bin" seen from links
        // leads to _dir/real.bin, wherever the process is running.
        File.CreateSymbolicLink(link, relativeLink ? Path.Combine("..", "real.bin") : target);

        AtomicFile.Write(link, "new"u8);

        // A write that replaced the link itself would leave a regular file here, with LinkTarget
        // null and the old content still in the target.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(mode, File.GetUnixFileMode(target));
        Assert.Equal(["alias.bin"], Directory.GetFileSystemEntries(Path.Combine(_dir, "links")).Select(Path.GetFileName));
    }

    [Fact]
    public void Temporaries_a_killed_writer_left_are_removed_at_the_files_next_write_and_no_others()
    {
        var path = Existing("save.json", "old", UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // A temporary's name is a dot, the file's name, 32 hex digits and ".tmp".
        var stale = Path.Combine(_dir, ".save.json." + Guid.NewGuid().ToString("N") + ".tmp");
        var otherFiles = Path.Combine(_dir, ".other.json." + Guid.NewGuid().ToString("N") + ".tmp");
        // Same prefix and suffix as a temporary, but "backup" is not 32 hex digits, so a looser
        // match would delete it.
        var notOurs = Path.Combine(_dir, ".save.json.backup.tmp");
        foreach (var f in new[] { stale, otherFiles, notOurs }) File.WriteAllText(f, "half");

        AtomicFile.Write(path, "new"u8);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(otherFiles));
        Assert.True(File.Exists(notOurs));
        Assert.Equal("new", File.ReadAllText(path));
    }
}
