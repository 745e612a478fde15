namespace Zephyrine.Engine.Storage;

/// <summary>
/// The data folder holds the save and the login token: it is its owner's only (0700), and so is every file the game
/// keeps there (0600). New folders and files are made so from the start; <see cref="Mend"/> takes the group's and
/// others' rights off ones left by an earlier version. Nothing happens on Windows, whose rights are not modes.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode GroupAndOthers =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates <paramref name="folder"/> (and any missing parent) as 0700; an existing one is left as it is.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>Options that open a file as asked and, when the call creates it, create it as 0600.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Takes the group's and others' rights off <paramref name="path"/>, a folder or a file the game keeps (a missing
    /// one is fine). Returns true when it changed a mode. A mode that cannot be changed (a file of another user) is
    /// left as it is: the file is still used.
    /// </summary>
    public static bool Mend(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return false;
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & GroupAndOthers) == 0) return false;
            File.SetUnixFileMode(path, mode & ~GroupAndOthers);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// <see cref="Mend"/>s <paramref name="folder"/> and every file directly in it whose name <paramref name="isOurs"/>
    /// accepts (all of them without it); returns how many modes it changed.
    /// </summary>
    public static int MendFolder(string folder, Func<string, bool>? isOurs = null)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return 0;
        int mended = Mend(folder) ? 1 : 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder))
                if ((isOurs == null || isOurs(Path.GetFileName(file))) && Mend(file)) mended++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed: what could be mended was.
        }
        return mended;
    }
}
