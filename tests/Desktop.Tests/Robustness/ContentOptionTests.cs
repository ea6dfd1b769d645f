/*
 * Checks how LaunchOptions.Parse treats --content: a relative path to the real content folder
 * comes back as a full path, and each kind of bad value raises a UsageException whose message
 * names the problem.
 */
using Trova.Platform;

namespace Trova.Desktop.Tests.Robustness;

/// --content takes only an existing folder that holds the game's tables.
public class ContentOptionTests
{
    [Fact]
    public void The_content_option_takes_the_game_content_folder_as_a_full_path()
    {
        var content = Path.Combine(Child.RepoRoot(), "content");
        var o = LaunchOptions.Parse(new[] { "--content", Path.GetRelativePath(Directory.GetCurrentDirectory(), content) });
        Assert.Equal(Path.GetFullPath(content), o.ContentDir);
    }

    [Theory]
    [InlineData("no-such-folder-anywhere", "is not an existing folder")]
    [InlineData(".", "has no SOData folder")]
    [InlineData(null, "--content needs a value")]
    public void A_bad_content_folder_is_refused_by_name(string value, string message)
    {
        var cwd = Directory.GetCurrentDirectory();
        // A null value leaves --content as the last argument, and "." stands for a new empty
        // folder, which exists but lacks SOData.
        var args = value == null ? new[] { "--content" } : new[] { "--content", value == "." ? RealGame.TempDir("empty") : Path.Combine(cwd, value) };
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
