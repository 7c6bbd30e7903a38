namespace Tolvane.Engine.Services;

/// <summary>
/// The folder where preferences, the log, analytics events and the picture cache live:
/// the <c>--data-dir</c> setting when given, otherwise <c>$XDG_DATA_HOME/tolvane</c>
/// (<c>~/.local/share/tolvane</c> when that variable is unset or not absolute).
/// </summary>
public static class DataFolder
{
    public const string OptionName = "--data-dir";
    public const string AppFolderName = "tolvane";

    public static string Resolve(string? dataDirSetting) =>
        string.IsNullOrWhiteSpace(dataDirSetting) ? DefaultPath() : Path.GetFullPath(dataDirSetting);

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppFolderName);
    }
}
