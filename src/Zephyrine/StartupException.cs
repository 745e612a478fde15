namespace Zephyrine;

/// <summary>A start-up or shutdown problem the player can fix; its message is the one line they see.</summary>
public sealed class StartupException(string message) : Exception(message)
{
    /// <summary>Whether this is a file error (no rights, a file where a folder should be, a full or read-only disk).</summary>
    public static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>A short reason for a file error, without the .NET wording around it.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on its path is missing",
        PathTooLongException => "the path is too long",
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "read-only file system",
        IOException io when io.HResult == 28 => "no space left on the disk",
        IOException io when io.HResult == 20 || io.HResult == 17 => "a file is in the way of a folder",
        _ => e.Message.TrimEnd('.'),
    };

    /// <summary>
    /// Refuses a path that was not valid UTF-8: .NET reads such bytes of an argument or the environment as U+FFFD, so
    /// the game would quietly use another file or folder than the one named.
    /// </summary>
    public static void CheckText(string what, string path)
    {
        if (path.Contains('\uFFFD', StringComparison.Ordinal))
            throw new StartupException($"the {what} path {path} is not valid UTF-8 (the game would use another path than the one given); give a path in UTF-8");
    }

    /// <summary>"cannot write the WHAT PATH: REASON; HINT".</summary>
    public static StartupException CannotWrite(string what, string path, Exception cause, string? hint = null) =>
        new($"cannot write the {what} {path}: {Reason(cause)}{(hint == null ? "" : "; " + hint)}");
}
