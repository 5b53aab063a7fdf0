namespace Fareway.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the saved store, logs, analytics and screenshots.
/// $XDG_DATA_HOME/fareway, else ~/.local/share/fareway, unless the command line names a folder.
/// </summary>
public static class DataFolder
{
    public const string StoreFileName = "saved.json";
    public const string LogFileName = "fareway.log";

    public static string Resolve(string? overrideFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "fareway");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "fareway");
    }
}
