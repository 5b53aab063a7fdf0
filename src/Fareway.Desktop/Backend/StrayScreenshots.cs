namespace Fareway.Desktop.Backend;

/// <summary>
/// raylib writes its own "screenshotNNN.png" into the working folder whenever F12 goes down, numbered by a
/// count of its own. That count drifts from any count of ours as soon as one side sees a press the other
/// does not (a tap inside one frame, a press while the window is not focused), so the files are found by
/// their name and their age instead: every one written since the window opened is moved into the data
/// folder, and none is left behind in the folder the game was started from.
/// </summary>
internal sealed class StrayScreenshots(string workingFolder, DateTime sinceUtc)
{
    private const string Prefix = "screenshot";
    private const string Extension = ".png";

    /// <summary>How recent raylib's picture must be to count as the one of the press just seen.</summary>
    public static readonly TimeSpan FreshFor = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Moves raylib's picture of the press just seen (the newest, if written within <see cref="FreshFor"/>)
    /// to <paramref name="target"/>, replacing a file there when <paramref name="replace"/>; older strays go
    /// beside it. False when raylib has written none lately; an error is kept in <see cref="LastError"/>.
    /// </summary>
    public bool MoveNewestTo(string target, bool replace, DateTime nowUtc)
    {
        var found = Find();
        if (found.Count == 0 || nowUtc - found[^1].LastWriteTimeUtc > FreshFor)
        {
            return false;
        }

        var folder = Path.GetDirectoryName(target) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(target);
        for (var i = 0; i < found.Count - 1; i++)
        {
            Move(found[i], Path.Combine(folder, $"{stem}-{i + 1}{Extension}"), replace: false);
        }

        return Move(found[^1], target, replace);
    }

    /// <summary>Moves every stray left (presses the game never saw) into <paramref name="folder"/>; how many moved.</summary>
    public int SweepInto(string folder, string stamp)
    {
        var moved = 0;
        foreach (var file in Find())
        {
            if (Move(file, Path.Combine(folder, $"{Prefix}-{stamp}-{moved + 1}{Extension}"), replace: false))
            {
                moved++;
            }
        }

        return moved;
    }

    /// <summary>The last reason a stray could not be moved, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>raylib's own name: "screenshot", three digits or more, ".png".</summary>
    public static bool IsRaylibName(string name)
    {
        if (name.Length < Prefix.Length + 3 + Extension.Length
            || !name.StartsWith(Prefix, StringComparison.Ordinal)
            || !name.EndsWith(Extension, StringComparison.Ordinal))
        {
            return false;
        }

        for (var i = Prefix.Length; i < name.Length - Extension.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>raylib's pictures written since the window opened, oldest first.</summary>
    private List<FileInfo> Find()
    {
        var found = new List<FileInfo>();
        try
        {
            foreach (var file in new DirectoryInfo(workingFolder).EnumerateFiles(Prefix + "*" + Extension))
            {
                if (IsRaylibName(file.Name) && file.LastWriteTimeUtc >= sinceUtc)
                {
                    found.Add(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = ex.Message;
        }

        found.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        return found;
    }

    private bool Move(FileInfo file, string target, bool replace)
    {
        try
        {
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            file.MoveTo(target, replace);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = ex.Message;
            return false;
        }
    }
}
