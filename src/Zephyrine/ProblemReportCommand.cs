using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics.Replay;
using Zephyrine.Game.Shell.Reports;

namespace Zephyrine;

/// <summary>
/// <c>problem-report</c>: writes <c>problem-&lt;UTC time&gt;.zip</c> into the data folder without
/// starting the game (also while one runs there): the logs, a copy of the save, the last session's
/// recording, the settings with secrets masked, and the system. The window and the graphics driver
/// are the last recorded session's. Exit 0 with one line naming the file; 1 when there is no data
/// folder or the file cannot be written.
/// </summary>
public static class ProblemReportCommand
{
    public const string Name = "problem-report";

    public static int Run(string dataDir, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 0)
        {
            error.WriteLine("usage: problem-report [--data-dir DIR]");
            return 2;
        }
        if (!Directory.Exists(dataDir))
        {
            error.WriteLine($"no data folder {dataDir}: nothing to report (use --data-dir DIR)");
            return 1;
        }
        var recording = ProblemReport.LastSession(dataDir);
        string window = "not open (made by the problem-report command)", graphics = "unknown (no window open)";
        if (recording != null)
        {
            try
            {
                var (header, frames) = RecordingHeader.Open(recording);
                frames.Dispose();
                string when = $"as the last recorded session saw it ({Path.GetFileName(recording)})";
                if (header.Fact(SessionFacts.Window) is { Length: > 0 } w) window = $"{w}, {when}";
                if (header.Fact(SessionFacts.Graphics) is { Length: > 0 } g) graphics = $"{g}, {when}";
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // The recording still goes in as it is; only its facts are not read.
            }
        }
        ProblemReportFile report;
        try { report = ProblemReport.Write(dataDir, new ReportSystem(window, graphics, "the problem-report command"), recording); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the problem report into {dataDir}: {e.Message}");
            return 1;
        }
        output.WriteLine($"problem report written to {report.Path} ({string.Join(", ", report.Entries)})");
        foreach (var missing in report.Left) error.WriteLine($"zephyrine: not included: {missing}");
        return 0;
    }
}
