namespace Tolvane.Engine.Services;

/// <summary>
/// The folder where preferences, the log, analytics events and the picture cache live:
/// the <c>--data-dir</c> setting when given, otherwise <c>$XDG_DATA_HOME/tolvane</c>
/// (<c>~/.local/share/tolvane</c> when that variable is unset or not absolute, as XDG asks).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "tolvane";

    public static string Resolve(string? dataDirSetting) =>
        Resolve(dataDirSetting, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDirSetting, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirSetting))
            return Path.GetFullPath(dataDirSetting);
        var xdg = environment("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, AppFolderName);
    }
}
