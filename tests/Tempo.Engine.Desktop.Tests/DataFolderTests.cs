/*
 * Checks how the data folder is chosen and created. Locate is tested as a pure choice of path from
 * an option and an environment lookup, Resolve against real folders under a temporary one that is
 * removed with the test.
 */
namespace Tempo.Engine.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Replaces the process environment with a lookup, so the tests neither read nor change the
    /// real variables.
    /// </summary>
    static Func<string, string> Env(string xdg, string home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };

    /// <summary>
    /// An empty value counts as unset, and a relative XDG_DATA_HOME is ignored in favour of the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/given/dir", "/xdg", "/home/me", "/given/dir")]
    [InlineData(null, "/xdg", "/home/me", "/xdg/tempo")]
    [InlineData("", "/xdg", "/home/me", "/xdg/tempo")]
    [InlineData(null, "", "/home/me", "/home/me/.local/share/tempo")]
    [InlineData(null, null, "/home/me", "/home/me/.local/share/tempo")]
    [InlineData(null, "relative/xdg", "/home/me", "/home/me/.local/share/tempo")]
    public void The_folder_is_the_option_then_the_xdg_data_home_then_the_home_share(string option, string xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Locate(option, Env(xdg, home)));
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        string xdg = temp.File("xdg");
        string folder = DataFolder.Resolve(null, Env(xdg, "/nowhere"));
        Assert.Equal(Path.Combine(xdg, "tempo"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_clear_error()
    {
        // A plain file sits where the path needs a folder, so creating the folder must fail.
        File.WriteAllText(temp.File("file"), "x");
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(temp.File("file/tempo")));
        Assert.Contains("cannot be created", e.Message);
    }
}
