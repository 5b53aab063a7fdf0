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

    /// <summary>Why <paramref name="folder"/> cannot hold the game's files, found without changing anything; null if nothing stands in the way.</summary>
    public static string? Problem(string folder)
    {
        for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
            {
                return null;
            }

            if (File.Exists(path))
            {
                return path == Path.GetFullPath(folder) ? "it is a file, not a folder" : $"'{path}' is a file, so nothing can be kept under it";
            }
        }

        return null;
    }

    private static string NearestExisting(string folder)
    {
        var path = Path.GetFullPath(folder);
        while (Path.GetDirectoryName(path) is { } parent && !Directory.Exists(path))
        {
            path = parent;
        }

        return path;
    }

    /// <summary>Makes <paramref name="folder"/> if it is not there yet.</summary>
    /// <exception cref="DataFolderException">The folder cannot be used or made; the message is one line for the player.</exception>
    public static void Prepare(string folder)
    {
        if (Problem(folder) is { } problem)
        {
            throw new DataFolderException(folder, problem);
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"no folder can be made in '{NearestExisting(folder)}' ({ex.Message.TrimEnd('.')})");
        }
    }
}

/// <summary>A data folder the game cannot keep its files in.</summary>
public sealed class DataFolderException(string folder, string problem)
    : Exception($"the data folder '{folder}' cannot be used: {problem}");
