/*
 * Runs the whole program inside the test process, with input scripts and file options, and checks
 * its exit code, its messages, its report and what it leaves on disk. Run passes the arguments to
 * Program.Run with captured output and with the display variables hidden. Some tests play the same
 * script through MainSceneBot as well, so that the program and the test bot are held to the same
 * result. The later tests cover the paths given for reports, screenshots and recordings: bad ones
 * are refused before anything runs, with existing files left as they were. Each test works in its
 * own temporary folder, which Dispose deletes.
 */
using System.Text.Json;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Tests;

/// <summary>Input scripts through the program: refused whole, replayed headless, reported.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-replay-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both writers collect the text of all the runs in a test. A check on how the error text
    /// starts therefore needs the buffer cleared first if an earlier run has written to it.
    /// </summary>
    readonly StringWriter stdout = new(), stderr = new();

    public ReplayTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        // Clean-up is best effort: a file that is locked or may not be deleted leaves the folder
        // behind and does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The script files are looked up beside the built test assembly, not in the source folder.
    /// </summary>
    public static string ScriptFile(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>
    /// Hides both display variables, so that a test run on a desktop behaves as on a machine with
    /// no screen; other variables pass through.
    /// </summary>
    static string NoDisplay(string name) => name is "DISPLAY" or "WAYLAND_DISPLAY" ? null : Environment.GetEnvironmentVariable(name);

    /// <summary>
    /// Returns the exit code. In these tests 0 is a good run, 1 a report that cannot be written, 2
    /// arguments or a script refused before the run, and Program.NoDisplay a missing display.
    /// </summary>
    int Run(params string[] args) => Program.Run(args, stdout, stderr, NoDisplay);

    /// <summary>
    /// Only builds the path; nothing is created there.
    /// </summary>
    string Path_(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_bad_script_is_refused_whole_with_its_file_and_line_and_nothing_runs()
    {
        string script = Path_("bad.txt");
        File.WriteAllText(script, "# starts well\n0.5 tap 0.5 0.5\n1 move 0.5 NaN\n2 tap 0.5 0.5\n");
        string data = Path_("data");

        Assert.Equal(2, Run("--headless", "--seconds", "3", "--replay", script, "--report", Path_("r.json"), "--data-dir", data));
        // The text is compared in full, with Windows line ends made plain first.
        Assert.Equal($"Tempo: {script}:3: the Y 'NaN' is not a number (NaN)\n", stderr.ToString().Replace("\r\n", "\n"));
        Assert.Equal("", stdout.ToString());
        Assert.False(Directory.Exists(data), "nothing ran: no data folder, no log");
        Assert.False(File.Exists(Path_("r.json")));
    }

    /// <summary>
    /// The document is not disposed, because the returned element reads from its memory and would
    /// stop working.
    /// </summary>
    JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;

    /// <summary>
    /// Plays the winning script twice, compares the two reports as text, and then checks the fields
    /// of the first in detail.
    /// </summary>
    [Fact]
    public void The_same_script_and_seed_give_the_same_report_byte_for_byte_apart_from_the_wall_time_and_the_README_script_wins()
    {
        string script = ScriptFile("win-airport.txt");
        var reports = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            string report = Path_($"report{run}.json");
            // Each run has its own data folder, so the second does not start with what the first
            // one saved.
            Assert.Equal(0, Run("--headless", "--seconds", "8", "--replay", script, "--report", report, "--data-dir", Path_($"data{run}")));
            reports.Add(File.ReadAllText(report));
        }
        // The line is checked before it is cut out. If its layout changed, the failure would show
        // here and not as a puzzling difference between two times.
        Assert.Matches("\n  \"wallSeconds\": [0-9.]+,\n", reports[0]);
        var same = reports.Select(r => System.Text.RegularExpressions.Regex.Replace(r, "\n  \"wallSeconds\": [0-9.]+,\n", "\n")).ToList();
        Assert.Equal(same[0], same[1]);

        var r = Report(Path_("report0.json"));
        Assert.Equal(0, r.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Equal("Main", r.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal("headless", r.GetProperty("mode").GetString());
        Assert.Equal(Program.HeadlessSeed, r.GetProperty("seed").GetInt32());
        Assert.Equal(script, r.GetProperty("replay").GetString());
        // 8 s at 60 frames a second.
        Assert.Equal(480, r.GetProperty("frames").GetInt32());
        Assert.Equal(8.0, r.GetProperty("gameSeconds").GetDouble(), 3);
        var level = Assert.Single(r.GetProperty("levels").EnumerateArray());
        Assert.Equal(0, level.GetProperty("index").GetInt32());
        Assert.Equal("Airport", level.GetProperty("name").GetString());
        Assert.Equal("complete", level.GetProperty("outcome").GetString());
        Assert.InRange(level.GetProperty("reportedAt").GetDouble(), 3, 8);
        var player = r.GetProperty("player");
        Assert.Equal(200, player.GetProperty("money").GetDouble());
        Assert.Equal(0, player.GetProperty("currentLevel").GetInt32());
        // The names are compared as a sequence, so their order in the report is fixed as well.
        Assert.Equal(new[] { "earningUpgradeLevel", "netUpgradeLevel", "speedUpgradeLevel" },
            player.GetProperty("upgrades").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "set_up", "mission_started", "mission_complete" },
            r.GetProperty("sdkEvents").EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        // The SDK event counts levels from 1, while the report's index for the same level is 0.
        Assert.Equal(1, r.GetProperty("sdkEvents")[1].GetProperty("level").GetInt32());
        // The outcome's time is written in two places, and both must come from the same moment.
        Assert.Equal(level.GetProperty("reportedAt").GetDouble(), r.GetProperty("sdkEvents")[2].GetProperty("time").GetDouble());
        Assert.Equal(0, r.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.Equal(0, r.GetProperty("log").GetProperty("warnings").GetInt32());
        Assert.Equal(0, r.GetProperty("exitCode").GetInt32());
    }

    /// <summary>
    /// Takes one script that wins and one that fails, so that both outcomes are compared between
    /// the program and the bot.
    /// </summary>
    [Fact]
    public void The_bot_plays_a_script_file_to_the_same_outcome_at_the_same_time_as_the_program()
    {
        foreach (var (name, won) in new[] { ("win-airport.txt", true), ("airport-tap-only.txt", false) })
        {
            string report = Path_(name + ".json");
            Assert.Equal(0, Run("--headless", "--seconds", "20", "--replay", ScriptFile(name), "--report", report, "--data-dir", Path_("data")));
            var level = Report(report).GetProperty("levels")[0];

            var bot = new MainSceneBot(InputScript.Load(ScriptFile(name)));
            // Recording is switched on before the bot runs, as the levels are read from this
            // record afterwards.
            bot.s.world.runRecord.enabled = true;
            bot.RunUntil(20);
            Assert.Equal(won, bot.Completed);
            Assert.Equal(!won, bot.Failed);
            var played = Assert.Single(bot.s.world.runRecord.levels);
            Assert.Equal(won ? "complete" : "failed", level.GetProperty("outcome").GetString());
            // The report holds times rounded to four decimals, so the bot's exact time is rounded
            // the same way before the two are compared.
            Assert.Equal(level.GetProperty("reportedAt").GetDouble(), Math.Round(played.reportedAt, 4));
        }
    }

    /// <summary>
    /// Runs the play without and with the pause and expects the same levels and events, then runs
    /// the paused script through the bot too.
    /// </summary>
    [Fact]
    public void A_pause_in_the_script_holds_the_game_still_and_the_play_goes_on_after_it_as_if_it_had_not_been()
    {
        // The README's winning play with a second in the pause menu in the middle of the hold (Escape, then
        // Escape again): the script's clock goes on while the game's stands still, so what follows the pause
        // comes a second later on the script's clock and at the same game time.
        string script = Path_("paused.txt");
        // The pause lasts from 1.5 to 2.5 s of the script. The move at 3 s therefore happens at 2
        // s of game time, and the release at 3.85 s at 2.85 s.
        File.WriteAllText(script, "0.05 tap 0.5 0.5\n0.85 down left\n1 move 0.51 0.45\n1.5 key Escape\n2.5 key Escape\n3 move 0.43 0.53\n3.85 up left\n");
        string straight = Path_("straight.json"), paused = Path_("paused.json");
        Assert.Equal(0, Run("--headless", "--seconds", "8", "--replay", ScriptFile("win-airport.txt"), "--report", straight, "--data-dir", Path_("data1")));
        Assert.Equal(0, Run("--headless", "--seconds", "8", "--replay", script, "--report", paused, "--data-dir", Path_("data2")));

        // 8 s are 480 frames; 60 of them are paused, which leaves 420, or 7.00 s of play. Both
        // runs write to the same output, and only the paused one can have produced this line.
        Assert.Contains("ran headless for 420 frames (7.00 s of game time)", stdout.ToString());
        Assert.Contains("the game paused for 60 more frames", stdout.ToString());
        var (a, b) = (Report(straight), Report(paused));
        Assert.Equal("complete", b.GetProperty("levels")[0].GetProperty("outcome").GetString());
        // Equal raw text means that the pause shifts no time in the report, not even in the last
        // decimal.
        Assert.Equal(a.GetProperty("levels").GetRawText(), b.GetProperty("levels").GetRawText());
        Assert.Equal(a.GetProperty("sdkEvents").GetRawText(), b.GetProperty("sdkEvents").GetRawText());

        var bot = new MainSceneBot(InputScript.Load(script));
        bot.s.world.runRecord.enabled = true;
        bot.RunUntil(8);
        // The bot is run to 8 s of the script's clock, and its frame count leaves out the paused
        // frames as the program's does.
        Assert.Equal(420, bot.s.frame);
        Assert.Equal(b.GetProperty("levels")[0].GetProperty("reportedAt").GetDouble(), Math.Round(Assert.Single(bot.s.world.runRecord.levels).reportedAt, 4));
    }

    /// <summary>
    /// Both runs last 5 s, or 300 frames. A tap too early leaves the game paused from 1.5 s to the
    /// end, so 1.5 s is all the game time there is. A tap one frame later resumes it after 2 paused
    /// frames: 298 / 60 = 4.9667 s.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5)]        // the press comes in the frame of the Escape, before the menu is there: the game stays paused
    [InlineData("1.51", 4.9667)]    // in the next frame it is a click on Resume (press, release: 2 paused frames)
    public void A_tap_in_the_pause_menu_clicks_only_once_the_menu_is_up(string tapAt, double gameSeconds)
    {
        string script = Path_("resume.txt"), report = Path_("resume.json");
        File.WriteAllText(script, $"0.05 tap 0.5 0.5\n1.5 key Escape\n{tapAt} tap 0.5 0.539\n");
        Assert.Equal(0, Run("--headless", "--seconds", "5", "--replay", script, "--report", report, "--data-dir", Path_("data")));
        Assert.Equal(gameSeconds, Report(report).GetProperty("gameSeconds").GetDouble(), 3);
    }

    /// <summary>
    /// An unfinished script and a screenshot without a window are warnings, not errors, so the run
    /// still ends with 0.
    /// </summary>
    [Fact]
    public void A_run_that_ends_before_its_script_says_so_and_a_scene_without_player_data_reports_none()
    {
        string script = Path_("long.txt");
        // The run lasts 60 frames, or 1 s, so the key at 30 s is never reached. The screenshot
        // counts as played although no picture is written: 2 of 3 events.
        File.WriteAllText(script, "0.1 tap 0.5 0.5\n0.5 screenshot shot.png\n30 key A\n");
        string report = Path_("sandbox.json");

        // The seed is negative on purpose: "-7" must be read as the value of --seed and not as
        // another option.
        Assert.Equal(0, Run("--headless", "--frames", "60", "--scene", "2", "--replay", script, "--report", report, "--seed", "-7", "--data-dir", Path_("data")));
        string output = stdout.ToString();
        Assert.Contains($"warning: Input script {script}:2: no window to take a screenshot in; 'shot.png' is not written", output);
        Assert.Contains($"warning: Input script {script}: the run ended at 1.00 s with 1 of 3 events not played (the last is at 30 s)", output);
        Assert.Contains($"; replayed 2 of 3 events of {script}; 0 errors, 2 warnings", output);
        var r = Report(report);
        Assert.Equal(-7, r.GetProperty("seed").GetInt32());
        // The field is there with the value null; it is not left out.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("player").ValueKind);
        Assert.Empty(r.GetProperty("levels").EnumerateArray());
        Assert.Equal(2, r.GetProperty("log").GetProperty("warnings").GetInt32());
    }

    /// <summary>
    /// Goes through three targets: a folder, a path that cannot be created, and a path whose folder
    /// does not exist yet.
    /// </summary>
    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run_and_a_folder_is_refused_before_it()
    {
        Assert.Equal(2, Run("--headless", "--frames", "1", "--report", folder, "--data-dir", Path_("data")));
        Assert.StartsWith($"Tempo: --report needs a file name, and '{folder}' is a folder", stderr.ToString());

        // Found out before the run, which would otherwise be played to its end for nothing.
        string blocker = Path_("blocker");
        // A plain file in the place of a parent folder makes the path impossible to create,
        // whatever rights the user has.
        File.WriteAllText(blocker, "a file where a folder should be");
        Assert.Equal(1, Run("--headless", "--frames", "1", "--scene", "2", "--report", Path.Combine(blocker, "r.json"), "--data-dir", Path_("data")));
        // Contains and not StartsWith, since the error text still begins with the message of the
        // first run.
        Assert.Contains($"Tempo: the report cannot be written to '{Path.Combine(blocker, "r.json")}'", stderr.ToString());
        Assert.False(Directory.Exists(Path_("data")), "nothing ran");
        // Nothing but the blocker is left, so the check for a writable report left no trial file
        // behind.
        Assert.Equal(new[] { "blocker" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));

        // A report in a folder that is not there yet is written there.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--scene", "2", "--report", Path_("new/r.json"), "--data-dir", Path_("data")));
        // The report is the only entry in the new folder: no temporary file stays beside it.
        Assert.Equal(new[] { "r.json" }, Directory.GetFileSystemEntries(Path_("new")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Tries existing files first, then names the game keeps for itself, then a folder's name, and
    /// at last the targets that may be replaced.
    /// </summary>
    [Fact]
    public void A_report_or_screenshot_replaces_only_its_own_kind_of_file_and_the_save_file_is_left_alone()
    {
        // The save file, a log or a note named by a slip are refused before the run and left as they are.
        string data = Path_("data");
        // One plain run creates the real save file and log that the refusals are then tried on.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--scene", "2", "--data-dir", data));
        string save = Path.Combine(data, "tempo.db"), log = Path.Combine(data, "tempo.log"), note = Path_("notes.txt");
        File.WriteAllText(note, "my notes");
        // The bytes are taken before the refused runs. The log is among them, so a refused run may
        // not add even a line to it.
        var before = new[] { save, log, note }.ToDictionary(f => f, File.ReadAllBytes);
        foreach (string target in before.Keys)
        {
            foreach (string option in new[] { "--report", "--screenshot" })
            {
                stderr.GetStringBuilder().Clear();
                // The screenshot run is not headless and no display is to be found, so a 2 also
                // shows that the file is refused before a display is looked for.
                Assert.Equal(2, option == "--report" ? Run("--headless", "--frames", "1", "--scene", "2", "--report", target, "--data-dir", data) : Run("--screenshot", target, "--data-dir", data));
                Assert.StartsWith($"Tempo: {option} needs a file name, and '{target}' is a file that is not a {(option == "--report" ? "run report" : "PNG picture")}", stderr.ToString());
            }
        }
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));

        // Nor the files the game makes there as it runs: the save file's journals, a rolled log, the
        // folder's lock (a report in its place would let a second copy take the folder).
        foreach (string name in new[] { "tempo.db-wal", "tempo.db-journal", "tempo.1.log", "tempo.lock" })
        {
            // These are refused by name, as most of them do not exist at this point and there is
            // no content to judge by.
            string target = Path.Combine(data, name);
            stderr.GetStringBuilder().Clear();
            Assert.Equal(2, Run("--headless", "--frames", "1", "--scene", "2", "--report", target, "--data-dir", data));
            Assert.StartsWith($"Tempo: --report needs a file name of its own, and '{target}' is where the game keeps its saved data or its log", stderr.ToString());
            // The earlier run may have left its lock file, which is empty, so that one may exist
            // but must hold nothing. The others must not have been created.
            if (name == "tempo.lock") Assert.True(!File.Exists(target) || new FileInfo(target).Length == 0);
            else Assert.False(File.Exists(target));
        }

        // A name ending in a separator is a folder's, found out before the run too.
        stderr.GetStringBuilder().Clear();
        // The separator is added by hand, because it is what marks the name as a folder's though
        // no such folder exists.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--scene", "2", "--report", Path_("reports") + "/", "--data-dir", data));
        Assert.StartsWith("Tempo: --report needs a file name", stderr.ToString());
        Assert.False(Directory.Exists(Path_("reports")));

        // An earlier report, and an empty file (mktemp's), are replaced; so is an empty file by a screenshot,
        // which then goes as far as looking for the display.
        string report = Path_("r.json"), empty = Path_("shot.png");
        File.WriteAllText(empty, "");
        // The exit code for a missing display shows that the empty file passed the check and the
        // program went on.
        Assert.Equal(Program.NoDisplay, Run("--screenshot", empty, "--data-dir", data));
        File.WriteAllText(report, "");
        // The first run replaces the empty file and the second replaces the first one's report,
        // which the frame count of 2 proves.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--scene", "2", "--report", report, "--data-dir", data));
        Assert.Equal(0, Run("--headless", "--frames", "2", "--scene", "2", "--report", report, "--data-dir", data));
        Assert.Contains("\"frames\": 2", File.ReadAllText(report));
    }

    /// <summary>
    /// Checks the refusal twice: at the command line, before a run, and in the file system class
    /// that does the writing.
    /// </summary>
    [Fact]
    public void A_report_or_screenshot_aimed_at_a_pipe_or_device_is_refused_and_left_alone()
    {
        // A named pipe stands in for /dev/null, which a run as root would otherwise replace with a file.
        string pipe = Path_("pipe");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
        // Makes sure that mkfifo worked, as the refusals below would otherwise prove nothing.
        Assert.True(SpecialFile.Is(pipe, out _));

        Assert.Equal(2, Run("--headless", "--frames", "1", "--scene", "2", "--report", pipe, "--data-dir", Path_("data")));
        Assert.StartsWith($"Tempo: --report needs a file name, and '{pipe}' is a pipe", stderr.ToString());
        Assert.Equal(2, Run("--screenshot", pipe, "--data-dir", Path_("data")));
        Assert.Contains($"Tempo: --screenshot needs a file name, and '{pipe}' is a pipe", stderr.ToString());
        Assert.True(SpecialFile.Is(pipe, out string kind) && kind == "a pipe", "the pipe is still there");
        // /dev/null is only looked at here, to check that a device is told from a pipe.
        Assert.True(SpecialFile.Is("/dev/null", out kind) && kind == "a character device");

        // The writer refuses the pipe on its own, so a caller that did not check the path first
        // cannot replace it either.
        var e = Assert.Throws<IOException>(() => new DiskFileSystem().WriteAllBytesAtomic(pipe, new byte[] { 1 }));
        Assert.Contains("is a pipe, not a plain file", e.Message);
        Assert.True(SpecialFile.Is(pipe, out _));
        // A path with nothing there is not special, so new files can still be written.
        Assert.False(SpecialFile.Is(Path_("missing"), out _));
    }

    /// <summary>
    /// Stricter than a report, which may replace an earlier report: a recording needs a name that
    /// is not taken. The refusal comes before a window is opened, as the code is 2 and not the one
    /// for a missing display.
    /// </summary>
    [Fact]
    public void A_recording_never_replaces_a_file()
    {
        string script = Path_("mine.txt");
        File.WriteAllText(script, "0.05 tap 0.5 0.5\n");
        Assert.Equal(2, Run("--record", script, "--data-dir", Path_("data")));
        Assert.Equal($"Tempo: --record would replace '{script}', which exists; give a new file name (or remove that one first)\n", stderr.ToString().Replace("\r\n", "\n"));
        Assert.Equal("0.05 tap 0.5 0.5\n", File.ReadAllText(script));
        Assert.False(Directory.Exists(Path_("data")), "nothing ran");
    }
}
