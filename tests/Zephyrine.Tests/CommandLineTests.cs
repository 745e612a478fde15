/*
 * Checks what CommandLine makes of its arguments and where it puts the save folder. A bad option
 * value must fail in Parse with an ArgumentException, an unusable folder later, in ResolveDataDir,
 * with a StartupException. The folder tests hand in the environment and the account's home as
 * functions, so they neither read nor change the variables of the test process. Their tables hold
 * {tmp} and {cwd}, which are filled in while the test runs because the real paths are not known
 * before.
 */
namespace Zephyrine.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows put the limit above 0.00001 and no higher than 0.0001. NaN has a row of its own
    /// because it compares false with any number, so a plain "too small" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("1e-30", false)]
    [InlineData("0.00001", false)]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData("NaN", false)]
    [InlineData("0.0001", true)]
    [InlineData("0.0166667", true)]
    [InlineData("5", true)] // longer than a frame may be: accepted, and the run says it is clamped
    public void Fixed_steps_too_short_to_ever_end_a_run_are_refused(string value, bool accepted)
    {
        // The expected value is parsed from the same text as a float, so equality is exact and
        // does not depend on the machine's decimal sign.
        if (accepted) Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), CommandLine.Parse(["--fixed-dt", value]).FixedDt);
        else Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--fixed-dt", value]));
    }

    [Theory]
    [InlineData("interstitial", true)]
    [InlineData("mrec", true)]
    [InlineData("popup", false)]
    public void An_ad_preview_names_one_of_the_ad_formats(string format, bool accepted)
    {
        // A refusal has to list all the formats in this order, so adding one means changing this
        // text too.
        if (accepted) Assert.Equal(format, CommandLine.Parse(["--ad-preview", format]).AdPreview);
        else Assert.Contains("banner, interstitial, rewarded, mrec", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--ad-preview", format])).Message);
    }

    /// <summary>
    /// A null start means the text must be refused. The day-first date is among those, since 04/01
    /// could be read as either of two days.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T09:00:00Z", "2027-01-04T09:00:00.0000000+00:00")]
    [InlineData("2027-01-04T10:00:00+01:00", "2027-01-04T10:00:00.0000000+01:00")]
    [InlineData("2027-01-04T09:00:00.250Z", "2027-01-04T09:00:00.2500000+00:00")]
    [InlineData("2027-01-04T09:00Z", "2027-01-04T09:00:00.0000000+00:00")]
    [InlineData("04/01/2027", null)]
    [InlineData("2027-13-01T00:00:00Z", null)]
    [InlineData("tomorrow", null)]
    public void The_clock_starts_at_an_ISO_8601_moment(string value, string? start)
    {
        // The "O" format writes out the offset, so this also proves that 10:00+01:00 is kept as
        // given and not turned into 09:00 UTC, which is the same instant.
        if (start != null) Assert.Equal(start, CommandLine.Parse(["--clock", value]).Clock!.Value.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        else Assert.Contains("ISO 8601", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--clock", value])).Message);
    }

    [Fact]
    public void A_clock_without_an_offset_is_local_time()
    {
        var start = CommandLine.Parse(["--clock", "2027-01-04T09:00:00"]).Clock!.Value;
        Assert.Equal(new DateTime(2027, 1, 4, 9, 0, 0), start.DateTime);
        // The offset is looked up for that date and not for today, as daylight saving may make the
        // two differ.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(start.DateTime), start.Offset);
    }

    /// <summary>
    /// Read together, the rows give the order: the game's own variable, then XDG_DATA_HOME, then
    /// HOME, then the account's home. Relative paths are treated differently by source: in the
    /// variable they are resolved against the current folder, in XDG_DATA_HOME ignored, in HOME an
    /// error. A HOME that is set but missing is an error as well, not a reason to try the account's
    /// home.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string> Folders => new()
    {
        // case, ZEPHYRINE_DATA_DIR, XDG_DATA_HOME, HOME, the account's home, the data folder (or the error's words)
        { "home", null, null, "{tmp}", null, "{tmp}/.local/share/zephyrine" },
        { "xdg", null, "/srv/data", "{tmp}", null, "/srv/data/zephyrine" },
        { "relative xdg is ignored", null, "data", "{tmp}", null, "{tmp}/.local/share/zephyrine" },
        { "variable", "saves", null, null, null, "{cwd}/saves" },
        { "home unset: the account's", null, null, null, "{tmp}", "{tmp}/.local/share/zephyrine" },
        { "home missing", null, null, "{tmp}/gone", null, "error: HOME is '{tmp}/gone', a folder that does not exist" },
        { "home relative", null, null, "here", null, "error: not an absolute path" },
        { "no home at all", null, null, "", "", "error: HOME is not set" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_is_always_absolute_or_a_clear_error(string name, string? variable, string? xdg, string? home, string? account, string expected)
    {
        using var tmp = new TempFolder();
        string Fill(string s) => s.Replace("{tmp}", tmp.Path).Replace("{cwd}", Directory.GetCurrentDirectory());
        // A null value here acts as an unset variable. The placeholders are filled in HOME and the
        // account's home alone; the other two values are used as written.
        var env = new Dictionary<string, string?> { ["ZEPHYRINE_DATA_DIR"] = variable, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home == null ? null : Fill(home) };
        var line = CommandLine.Parse([]);
        string Resolve() => line.ResolveDataDir(k => env.GetValueOrDefault(k), () => account == null ? null : Fill(account));
        // The prefix "error: " picks the branch and is cut off; the rest must occur in the
        // message.
        if (expected.StartsWith("error: ", StringComparison.Ordinal))
        {
            var e = Assert.Throws<StartupException>(Resolve);
            Assert.Contains(Fill(expected["error: ".Length..]), e.Message);
            // Whatever the cause, the message must also tell the player the way out.
            Assert.Contains("use --data-dir DIR", e.Message);
        }
        else
        {
            string dir = Resolve();
            Assert.True(Path.IsPathFullyQualified(dir), $"{name}: {dir}");
            Assert.Equal(Fill(expected), dir);
        }
    }

    /// <summary>
    /// The system is a parameter, so the Windows rows run on any machine, with paths handled as
    /// text. A backslash joins the last part even after forward slashes, and a trailing one is not
    /// doubled. "C:Local" depends on the current folder of drive C, so the profile is used instead;
    /// "\Local" names no drive and, with an empty profile, leaves nothing to use.
    /// </summary>
    public static TheoryData<string, DesktopOs, string?, string?, string?, string> PlatformFolders => new()
    {
        // case, system, LOCALAPPDATA, USERPROFILE, HOME, the data folder (or the error's words)
        { "windows", DesktopOs.Windows, @"C:\Users\Ana\AppData\Local", null, null, @"C:\Users\Ana\AppData\Local\Zephyrine" },
        { "windows, trailing slash", DesktopOs.Windows, @"D:\Data\", null, null, @"D:\Data\Zephyrine" },
        { "windows, forward slashes", DesktopOs.Windows, "C:/Users/Ana/AppData/Local", null, null, @"C:/Users/Ana/AppData/Local\Zephyrine" },
        { "windows, a share", DesktopOs.Windows, @"\\server\home\ana", null, null, @"\\server\home\ana\Zephyrine" },
        { "windows, no LOCALAPPDATA: the profile's", DesktopOs.Windows, null, @"C:\Users\Ana", null, @"C:\Users\Ana\AppData\Local\Zephyrine" },
        { "windows, a drive-relative LOCALAPPDATA is ignored", DesktopOs.Windows, "C:Local", @"C:\Users\Ana", null, @"C:\Users\Ana\AppData\Local\Zephyrine" },
        { "windows, nothing", DesktopOs.Windows, @"\Local", "", null, "error: LOCALAPPDATA is '\\Local'" },
        { "macos", DesktopOs.MacOS, null, null, "{tmp}", "{tmp}/Library/Application Support/Zephyrine" },
        { "macos ignores XDG", DesktopOs.MacOS, null, null, "{tmp}", "{tmp}/Library/Application Support/Zephyrine" },
    };

    [Theory]
    [MemberData(nameof(PlatformFolders))]
    public void Each_system_keeps_saves_in_its_own_place(string name, DesktopOs os, string? localAppData, string? profile, string? home, string expected)
    {
        using var tmp = new TempFolder();
        string Fill(string s) => s.Replace("{tmp}", tmp.Path);
        // XDG_DATA_HOME is set in all rows, so a system that wrongly obeyed it would end up under
        // /srv/data and fail.
        var env = new Dictionary<string, string?>
        {
            ["LOCALAPPDATA"] = localAppData,
            ["USERPROFILE"] = profile,
            ["HOME"] = home == null ? null : Fill(home),
            ["XDG_DATA_HOME"] = "/srv/data",
        };
        // Reads env anew at each call, so the variable added further down takes effect in the last
        // one.
        string Resolve() => CommandLine.Parse([]).ResolveDataDir(k => env.GetValueOrDefault(k), () => null, os);
        if (expected.StartsWith("error: ", StringComparison.Ordinal))
            Assert.Contains(expected["error: ".Length..], Assert.Throws<StartupException>(Resolve).Message);
        else Assert.Equal(Fill(expected), Resolve());
        // The option and the variable win on every system.
        env["ZEPHYRINE_DATA_DIR"] = tmp.Path;
        // This follows the error row too: the variable must rescue a system that offers no folder
        // of its own.
        Assert.True(Resolve() == tmp.Path, name);
    }

    /// <summary>
    /// Fully qualified means a drive with a slash after it, or a share with a server name; either
    /// slash will do. "C:x" hangs on the drive's current folder, "\x" and "/home/ana" lack a drive,
    /// and three backslashes leave the server name empty.
    /// </summary>
    [Theory]
    [InlineData(@"C:\x", true)]
    [InlineData("c:/x", true)]
    [InlineData(@"\\server\share", true)]
    [InlineData("//server/share", true)]
    [InlineData("C:x", false)]
    [InlineData(@"\x", false)]
    [InlineData(@"\\\x", false)]
    [InlineData("x", false)]
    [InlineData("/home/ana", false)]
    public void Windows_paths_are_read_by_windows_rules(string path, bool qualified) =>
        Assert.Equal(qualified, WindowsPath.IsFullyQualified(path));

    [Fact]
    public void Version_and_render_icon_are_understood()
    {
        Assert.True(CommandLine.Parse(["--version"]).Version);
        var line = CommandLine.Parse(["render-icon", "48", "icon.png"]);
        Assert.Equal("render-icon", line.Command);
        // What follows the command is kept as text in its order; "48" is not turned into a number
        // at this stage.
        Assert.Equal(["48", "icon.png"], line.CommandArgs);
    }
}
