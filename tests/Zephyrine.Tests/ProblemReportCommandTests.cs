/*
 * Runs the game as a real process and checks what its problem-report command leaves on disk and
 * prints. The main test plays two short sessions into a temporary folder with planted secrets,
 * asks for a report, then opens the zip and searches each entry for those secrets. It also proves
 * the packed save and recording usable, by opening one in SQLite and replaying the other. The
 * second test covers a data folder that does not exist. Read and Contains are the helpers for
 * looking inside entries.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zephyrine.Tests;

/// <summary>
/// <c>problem-report</c> on a data folder a session was played and recorded in: one zip with the logs,
/// a readable copy of the save, the session and the masked settings; no secret of settings.json or
/// of the environment anywhere in it.
/// </summary>
public sealed class ProblemReportCommandTests
{
    // Values no game text or number would hold by chance.
    private const string FileKey = "aesKeyFromFile-7Qz1x9W", FilePassword = "mailPassFromFile-K3v8r", FileUnknown = "typoedSecret-5Hq2m";
    /// <summary>
    /// The last value goes under a variable name that is no known mail setting, as FileUnknown goes
    /// under a misspelt key: masking by a list of known names alone would let both through.
    /// </summary>
    private const string EnvPassword = "mailPassFromEnv-P0w4t", EnvSender = "sender-from-env@example.invalid", EnvUnknown = "unknownEnvValue-9Lk3";

    [Fact]
    public void The_report_holds_the_logs_save_session_and_settings_and_no_secret()
    {
        using var dir = new TempFolder();
        var data = dir["data"];
        Directory.CreateDirectory(data);
        // The mail host is the one harmless value here, so the test can also see that masking
        // leaves ordinary settings readable.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $$"""{ "aesKey": "{{FileKey}}", "logMailPassword": "{{FilePassword}}", "logMailSmtpHost": "mail.example.invalid", "aesKye": "{{FileUnknown}}" }""");
        var secretsInEnvironment = new Dictionary<string, string?>
        {
            ["ZEPHYRINE_LOG_MAIL_PASSWORD"] = EnvPassword,
            ["ZEPHYRINE_LOG_MAIL_SENDER"] = EnvSender,
            ["ZEPHYRINE_SOMETHING_ELSE"] = EnvUnknown,
        };
        // Two runs, so there is a previous log, the second recorded where the game keeps its sessions.
        for (int run = 0; run < 2; run++)
        {
            // A step of 0.05 over 20 seconds makes 400 frames. Only run 1 records, under a fixed
            // file name, so the checks below can name the zip entry exactly.
            var played = GameProcess.Run(["--headless", "--autopilot", "--seed", "2", "--fixed-dt", "0.05", "--seconds", "20", "--data-dir", data,
                .. run == 1 ? new[] { "--record", Path.Combine(data, "sessions", "session-20270104-090000.zrec") } : []], secretsInEnvironment);
            Assert.True(played.Code == 0, played.Err);
        }

        // The report gets the same variables as the game did, since settings.txt must list them
        // masked.
        var (code, output, err) = GameProcess.Run(["problem-report", "--data-dir", data], secretsInEnvironment);

        Assert.True(code == 0, output + err);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var zipPath = Assert.Single(Directory.GetFiles(data, "problem-*.zip"));
        Assert.Matches(@"^problem-\d{8}-\d{6}Z\.zip$", Path.GetFileName(zipPath));
        Assert.Equal($"problem report written to {zipPath} (game.log, game.prev.log, prefs.db, session-20270104-090000.zrec, settings.txt, system.txt)", line);
        Assert.Equal("", err);

        using var zip = ZipFile.OpenRead(zipPath);
        // Sorting the names first keeps the check free of the order in which entries were packed.
        Assert.Equal(["game.log", "game.prev.log", "prefs.db", "session-20270104-090000.zrec", "settings.txt", "system.txt"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            // The recording is compressed: its header (where settings are) is checked through the replay below.
            foreach (var secret in new[] { FileKey, FilePassword, FileUnknown, EnvPassword, EnvSender, EnvUnknown })
            {
                // Raw bytes are searched, not decoded text, because entries such as prefs.db are
                // binary.
                Assert.False(Contains(bytes.ToArray(), Encoding.UTF8.GetBytes(secret)), $"{entry.FullName} holds {secret}");
                Assert.False(Contains(bytes.ToArray(), Encoding.Unicode.GetBytes(secret)), $"{entry.FullName} holds {secret} (UTF-16)");
            }
        }
        var settings = Read(zip, "settings.txt");
        Assert.Contains("logMailSmtpHost = mail.example.invalid", settings);
        Assert.Contains("aesKey = *** (secret)", settings);
        Assert.Contains("ZEPHYRINE_LOG_MAIL_PASSWORD = *** (secret)", settings);
        var system = Read(zip, "system.txt");
        Assert.Contains("game: Zephyrine ", system);
        Assert.Contains("window: 1280x720, as the last recorded session saw it", system);
        Assert.Contains("graphics: ", system);
        Assert.Contains("system: ", system);

        // The save is a whole SQLite file with the session's progress in it.
        var save = dir["save.db"];
        // SQLite opens a file by path, so the entry has to leave the zip first.
        zip.GetEntry("prefs.db")!.ExtractToFile(save);
        // Read-only keeps the check from changing the save, and without pooling the file is closed
        // when the block ends.
        using (var db = new SqliteConnection($"Data Source={save};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
            check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
            // An empty file also passes the integrity check, so at least one table must exist.
            Assert.True((long)check.ExecuteScalar()! >= 1);
        }

        // The recording in the report is the session, whole: it replays.
        var tape = dir["tape.zrec"];
        zip.GetEntry("session-20270104-090000.zrec")!.ExtractToFile(tape);
        // Exit code 0 means the replay matched, where a divergence gives 3. It plays into a folder
        // of its own and without the planted variables, so a secret in its output could only come
        // from the recording.
        var replay = GameProcess.Run(["--headless", "--replay", tape, "--data-dir", dir["replayed"], "--verbose"]);
        Assert.True(replay.Code == 0, replay.Out + replay.Err);
        foreach (var secret in new[] { FileKey, FilePassword, FileUnknown, EnvPassword, EnvSender, EnvUnknown })
            Assert.DoesNotContain(secret, replay.Out + replay.Err);
    }

    [Fact]
    public void Without_a_data_folder_there_is_nothing_to_report()
    {
        using var dir = new TempFolder();
        var (code, output, err) = GameProcess.Run(["problem-report", "--data-dir", dir["none"]]);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"no data folder {dir["none"]}: nothing to report (use --data-dir DIR)", err.TrimEnd());
        // Asking for a report must not create the missing folder as a side effect.
        Assert.False(Directory.Exists(dir["none"]));
    }

    private static string Read(ZipArchive zip, string name)
    {
        using var reader = new StreamReader(zip.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// IndexOf gives -1 when the bytes are absent, and 0 is a match at the very start, hence &gt;=
    /// 0.
    /// </summary>
    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
