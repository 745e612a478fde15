using System.Globalization;
using System.Text;
using Zephyrine.Engine.Storage;

namespace Zephyrine;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: <c>zephyrine.lock</c> there is held open and locked for
/// the life of the process, with the holder's process id written in it. The lock goes with the process, however it
/// ends (a crash or kill -9 leaves no stale lock). Readers of the folder (<c>prefs dump</c>) do not take it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zephyrine.lock";
    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Creates the folder if needed and takes its lock; a clear <see cref="StartupException"/> when it cannot.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            // Owner-only from the start: the folder will hold the save and the login token.
            OwnerOnly.CreateFolder(dataDir);
            file = new FileStream(path, OwnerOnly.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite));
            OwnerOnly.Mend(path);
        }
        catch (Exception e) when (StartupException.IsFileError(e))
        {
            // A folder where the lock file goes reads as "access denied"; say what is really there.
            if (Directory.Exists(path))
                throw new StartupException($"cannot lock the data folder {dataDir}: {FileName} there is a folder, not a file; remove it, or use --data-dir DIR");
            throw StartupException.CannotWrite("data folder", dataDir, e, "use --data-dir DIR");
        }
        try
        {
            // A record lock of the first byte: the kernel drops it when the process ends.
            if (!OperatingSystem.IsMacOS()) file.Lock(0, 1);
        }
        catch (IOException)
        {
            string holder = ReadHolder(file);
            file.Dispose();
            throw new StartupException($"the data folder {dataDir} is in use by {holder}; " +
                "close that copy of the game first, or use --data-dir DIR for another save");
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush(flushToDisk: false);
        }
        catch (Exception e) when (StartupException.IsFileError(e))
        {
            file.Dispose();
            throw StartupException.CannotWrite("data folder", dataDir, e, "use --data-dir DIR");
        }
        return new DataFolderLock(file);
    }

    private static string ReadHolder(FileStream file)
    {
        try
        {
            file.Position = 0;
            var buffer = new byte[32];
            int read = file.Read(buffer);
            var text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $"process {pid}" : "another process";
        }
        catch (IOException) { return "another process"; }
    }

    /// <summary>Lets go of the lock (the file stays: removing it could race with a copy just starting).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
