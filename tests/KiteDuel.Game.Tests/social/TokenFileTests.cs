/*
 * Checks TokenFile against real files, with each test working in a uniquely named folder under the
 * temporary path and removing it in a finally block, so runs do not see each other's tokens.
 */
using KiteDuel.Game.Social;

namespace KiteDuel.Game.Tests.Social;

public class TokenFileTests
{
    [Fact]
    public void A_token_replaces_the_old_one_whole_is_readable_only_by_the_user_and_leaves_no_temporary_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiteduel-token-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = TokenFile.In(dir)!;
            // Nothing has been saved yet, and that must read as null instead of throwing.
            Assert.Null(file.Load());
            // A temporary file left wide open by a killed run must not pass its mode on.
            Directory.CreateDirectory(dir);
            File.WriteAllText(file.Path + ".tmp", "old");
            // The bits are octal 666, read and write for user, group and others. Windows has no
            // such modes, so the step is skipped there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file.Path + ".tmp", (UnixFileMode)0b110_110_110);
            file.Save("first-token");
            file.Save("second_token");
            Assert.Equal("second_token", file.Load());
            // The folder holds the token file alone, so the temporary file planted above is gone
            // too.
            Assert.Equal([TokenFile.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.Path));
            file.Delete();
            Assert.Null(file.Load());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("line\nbreak")]
    public void A_damaged_file_reads_as_no_token(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiteduel-token-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = TokenFile.In(dir)!;
            File.WriteAllText(file.Path, content);
            Assert.Null(file.Load());
            // Made of plain letters, so the length alone, one over the limit, must make it
            // unreadable.
            File.WriteAllText(file.Path, new string('a', TokenFile.MaxLength + 1));
            Assert.Null(file.Load());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
