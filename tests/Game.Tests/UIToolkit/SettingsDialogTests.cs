/*
 * Tests the settings dialog as a player meets it: opening it by Escape or the gear, the pause, the
 * switches, quitting, the problem report and the language panel. Menu builds the fixture with a
 * vibration manager and a HUD gear, and each test disposes the fixture it gets back. Dialogs
 * stack, and Escape goes to the topmost one first, so the order of key presses in a test matters.
 * Opening the settings sets the time scale to 0, yet the switches must still work.
 */
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.UIToolkit;

public class SettingsDialogTests
{
    /// <summary>The dialog fixture with the HUD's gear (which also wires Escape) and the vibration manager.</summary>
    private static (DialogFixture F, Button Gear) Menu()
    {
        var f = new DialogFixture();
        var vibration = new SceneObject("Vibration");
        // The vibration switch acts on VibrationManager.Instance, so one has to be in the scene.
        vibration.AddComponent<VibrationManager>();
        Scenes.ActiveScene.Add(vibration);
        var hud = Scenes.ActiveScene.Add(UIFactory.Canvas("HUD", 10));
        var gear = SettingsMenu.AddGear(Scenes.ActiveScene, hud.Transform);
        f.World.Step();
        return (f, gear);
    }

    /// <summary>
    /// For tests that open the settings by Escape or the gear, where no Open call hands back the
    /// dialog.
    /// </summary>
    private static SettingsDialog Settings(DialogFixture f) => f.Manager.GetDialog<SettingsDialog>()!;

    [Fact]
    public void The_settings_and_the_book_report_their_own_names_wherever_their_code_lives()
    {
        var (f, _) = Menu();
        using var _f = f;
        f.Press(Key.Escape);
        f.Manager.GetDialog<RestaurantBookDialog>()!.Activate();
        f.World.Step();
        // Other events, such as MusicOff, can land in the same list, so only the dialog names are
        // compared, in the order the dialogs opened.
        Assert.Equal(["UIPoint_SettingsDialog_Enter", "UIPoint_RestaurantBookDialog_Enter"], f.Events.Where(static e => e.StartsWith("UIPoint_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Escape_opens_the_settings_pausing_the_game_and_closing_them_gives_back_the_time_scale_it_had()
    {
        var (f, _) = Menu();
        using var _f = f;
        // A scale other than 1 tells giving back the earlier value apart from simply setting
        // normal speed.
        Time.TimeScale = 0.5f;
        f.Press(Key.Escape);
        var settings = Settings(f);
        Assert.True(settings.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(settings.IsPausing);

        f.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.Equal(0.5f, Time.TimeScale);
        // IsOpen and the time scale change at once, but the object is only expected to be inactive
        // once the closing has had 0.3 seconds.
        f.World.StepSeconds(0.3f);
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_gear_opens_the_settings_once_and_a_dialog_over_them_keeps_the_pause_until_they_close()
    {
        var (f, gear) = Menu();
        using var _f = f;
        gear.Press();
        // The second press must do nothing. If it stored the time scale again it would store 0,
        // and closing would leave the game stopped instead of returning to 1.
        gear.Press();
        var settings = Settings(f);
        Assert.True(settings.IsOpen);
        settings.BookButton!.Press();
        var book = f.Manager.GetDialog<RestaurantBookDialog>()!;
        Assert.Same(book, Dialog.Topmost);
        Assert.Equal(102, book.Canvas!.SortingOrder);
        // The first Escape closes only the book. The settings below are still open, so the time
        // scale stays 0 until the second one.
        f.Press(Key.Escape);
        Assert.False(book.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        f.Press(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_switches_show_and_change_music_sound_and_vibration_also_while_paused()
    {
        var (f, _) = Menu();
        using var _f = f;
        var settings = f.Open<SettingsDialog>();
        f.World.StepSeconds(0.3f);
        // The captions are looked up by key, so the test holds in whichever language is current.
        var on = LocalizationManager.Instance.GetTextByTag(SettingsDialog.OnKey);
        var off = LocalizationManager.Instance.GetTextByTag(SettingsDialog.OffKey);
        Assert.Equal(on, settings.StateText(settings.MusicSwitch));
        Assert.Equal(off, settings.StateText(settings.FullScreenSwitch));

        settings.MusicSwitch!._btnToggle!.Press();
        settings.SoundSwitch!._btnToggle!.Press();
        settings.VibrationSwitch!._btnToggle!.Press();
        // The three knobs slide at the same time, and half a second is enough for them all to
        // arrive and report. The game is paused, so the slide must not depend on scaled time.
        f.World.StepSeconds(0.5f);
        Assert.False(f.Audio.Audio.Model.IsBgmOpen);
        Assert.False(f.Audio.Audio.Model.IsSoundOpen);
        Assert.False(VibrationManager.Instance!.IsOpen);
        Assert.False(f.Audio.Music.Enabled);
        Assert.Equal(off, settings.StateText(settings.MusicSwitch));
        // The choice must also be in the stored player data, not only in the model.
        Assert.False(PlayerDataStorage.GetBGMOpen());
        Assert.Contains("MusicOff", f.Events);
    }

    [Fact]
    public void Quit_asks_first_and_quitting_writes_the_save_before_the_game_ends()
    {
        var (f, _) = Menu();
        using var _f = f;
        var settings = f.Open<SettingsDialog>();
        settings.QuitButton!.Press();
        var question = f.Manager.GetDialog<YesNoDialog>()!;
        Assert.True(question.IsOpen);
        Assert.True(question.NoButton!.SceneObject.ActiveSelf);
        // Escape answers no: the question goes away, no quit is requested and the settings stay
        // open.
        f.Press(Key.Escape); // stay
        Assert.False(f.World.Runtime.QuitRequested);
        Assert.True(settings.IsOpen);

        Prefs.SetInt("dialogs_test_value", 7);
        // Makes sure a write is really waiting; without it the zero after quitting would prove
        // nothing.
        Assert.True(f.World.Runtime.Prefs.PendingWrites > 0);
        settings.QuitButton.Press();
        // Enter answers yes. Both checks follow without a step, so the waiting write must be
        // finished by the time the key press returns.
        f.Press(Key.Enter);
        Assert.Equal(0, f.World.Runtime.Prefs.PendingWrites);
        Assert.True(f.World.Runtime.QuitRequested);
    }

    [Fact]
    public void Report_a_problem_writes_the_zip_in_the_data_folder_says_where_and_offers_the_folder_or_the_log_mail()
    {
        var (f, _) = Menu();
        using var _f = f;
        var mailed = new List<string>();
        Prefs.SetInt("dialogs_test_value", 7); // still waiting for the writer: the report writes the save first
        var settings = f.Open<SettingsDialog>();
        settings.ReportButton!.Press();

        var report = settings.LastReport!;
        Assert.Equal(f.World.DataPath, Path.GetDirectoryName(report.Path));
        Assert.Matches(@"^problem-\d{8}-\d{6}Z\.zip$", Path.GetFileName(report.Path));
        // The braceless using closes the zip right after the check, so the file is not held open.
        // The entries must match exactly in names and order; an added file means changing this
        // list.
        using (var zip = System.IO.Compression.ZipFile.OpenRead(report.Path))
            Assert.Equal(["prefs.db", "settings.txt", "system.txt"], zip.Entries.Select(e => e.FullName));
        var answer = f.Manager.GetDialog<YesNoDialog>()!;
        Assert.True(answer.IsOpen);
        Assert.Contains(report.Path, answer.Message);
        // Without mail settings the main button shows the folder and the other only closes. Once
        // mail is set up, sending takes the main button and showing the folder moves to the
        // second.
        Assert.Equal("Show the folder", answer.OkCaption);
        Assert.Equal("Close", answer.NoCaption);
        answer.OkButton!.Press();
        Assert.Equal(f.World.DataPath, Application.LastOpenedFolder);
        Assert.False(answer.IsOpen);

        // With the log mail set up, the report can go with it.
        File.WriteAllText(Path.Combine(f.World.DataPath, "settings.json"),
            """{ "logMailTo": "dev@example.invalid", "logMailSender": "game@example.invalid", "logMailSmtpHost": "mail.example.invalid" }""");
        Zephyrine.Game.Config.DeploymentSettings.Pinned = null; // read the file again
        // Replaces the mailer with one that only notes the path, so nothing is sent. It has to be
        // in place before the button is pressed.
        Zephyrine.Game.Shell.Reports.ProblemReport.Mailer = mailed.Add;
        settings.ReportButton.Press();
        // The same dialog object is used for the second question, so answer already shows the new
        // captions.
        Assert.Equal("Send it by mail", answer.OkCaption);
        Assert.Equal("Show the folder", answer.NoCaption);
        answer.OkButton.Press();
        Assert.Equal([settings.LastReport!.Path], mailed);
        // A second report gets a path of its own and so cannot overwrite the first zip.
        Assert.NotEqual(report.Path, settings.LastReport.Path);
    }

    [Fact]
    public void The_language_panel_lists_the_languages_in_order_and_picking_one_switches_the_open_menu_and_closes_the_panel()
    {
        var (f, _) = Menu();
        using var _f = f;
        var settings = f.Open<SettingsDialog>();
        settings.ShowPage(SettingsDialog.Page.Display);
        settings.LanguageButton!.Press();
        var panel = settings.LanguagePanel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        var languages = LocalizationConfig.Instance.LanguageList;
        // Compared as sequences: the buttons must follow the order of the configured list, with
        // names and codes both in step.
        Assert.Equal(languages.Select(l => l.LanguageName), panel.LanguageButtons.Select(b => b.LanguageName));
        Assert.Equal(languages.Select(l => l.LanguageCode()), panel.LanguageButtons.Select(b => b.LanguageCode));
        var current = LocalizationManager.Instance.Model.CurrentLanguageCode;
        // The comparison works both ways: the current language must be marked and the others must
        // not be.
        Assert.All(panel.LanguageButtons, b => Assert.Equal(b.LanguageCode == current, b.IsShownSelected));

        var traditional = panel.LanguageButtons.First(b => b.LanguageCode == "cns");
        traditional.Toggle!._button!.Press();
        Assert.Equal("cns", LocalizationManager.Instance.Model.CurrentLanguageCode);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Found by object names, so renaming the panel, the band or the title breaks this line
        // with a null reference.
        var title = settings.SceneObject.Transform.Find("Panel/Title Band/Title")!.SceneObject.GetComponent<Text>()!;
        // The menu stayed open during the change, so texts already on screen must be updated and
        // not only those of dialogs opened later.
        Assert.Equal("設定", title.Value);
        Assert.Equal("開", settings.StateText(settings.MusicSwitch));

        // Escape shuts the panel before the menu.
        settings.LanguageButton.Press();
        f.Press(Key.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(settings.IsOpen);
    }
}

internal static class LanguageCodes
{
    /// <summary>
    /// Lets the tests read LangaugeCode through a method that can be called inside Select.
    /// </summary>
    public static string LanguageCode(this Language language) => language.LangaugeCode;
}
