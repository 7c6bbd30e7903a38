/*
 * Checks how DataFolder.Resolve picks the data folder, passing in the setting, the environment
 * look-up and the home folder so that the machine's own values do not matter.
 */
using Tolvane.Engine.Services;

namespace Tolvane.Engine.Tests.Services;

public sealed class DataFolderTests
{
    /// <summary>
    /// Blank settings count as unset, and an empty or relative XDG_DATA_HOME is passed over in
    /// favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/srv/tolvane-data", "/xdg", "/srv/tolvane-data")]
    [InlineData(null, "/xdg", "/xdg/tolvane")]
    [InlineData("  ", "/xdg", "/xdg/tolvane")]
    [InlineData(null, null, "/home/ann/.local/share/tolvane")]
    [InlineData(null, "", "/home/ann/.local/share/tolvane")]
    [InlineData(null, "relative/xdg", "/home/ann/.local/share/tolvane")]
    public void Setting_then_xdg_data_home_then_home(string? setting, string? xdg, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(setting, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann"));
    }

    [Fact]
    public void Relative_setting_is_taken_from_the_working_folder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "my-data"), DataFolder.Resolve("my-data"));
    }
}
