namespace Zephyrine;

/// <summary>Checks at start-up that a file the run writes at exit (report, screenshot) can be written, so a long run does not end in a failure.</summary>
public static class OutputFile
{
    public static void CheckWritable(string what, string path)
    {
        StartupException.CheckText(what, path);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StartupException($"cannot write the {what} {full}: it is a folder; give a file name");
        bool existed = File.Exists(full);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (StartupException.IsFileError(e))
        {
            throw StartupException.CannotWrite(what, full, e);
        }
    }
}
