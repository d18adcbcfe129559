/*
 * Runs the program in this process several times against one data folder, then reads the log file
 * they share. The runs append to it in order, so the test can check how many headers there are,
 * where the first one stands and what each says.
 */
namespace Tempo.Tests;

/// <summary>What a run leaves in the log file.</summary>
public sealed class LogHeaderTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Hides only DISPLAY; other variables come from the real environment.
    /// </summary>
    static readonly Func<string, string> NoDisplay = n => n == "DISPLAY" ? null : Environment.GetEnvironmentVariable(n);

    int Run(params string[] args) => Program.Run(args.Concat(new[] { "--data-dir", folder }).ToArray(), new StringWriter(), new StringWriter(), NoDisplay);

    [Fact]
    public void Each_run_begins_its_part_of_the_log_with_the_version_and_the_scene_and_the_sandbox_keeps_its_contacts_out()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "6", "--scene", "2"));
        Assert.Equal(0, Run("--headless", "--frames", "30", "--scene", "Main"));
        // Exit code 2 marks the refusal, and the header count of 2 below shows that this run added
        // none.
        Assert.Equal(2, Run("--headless", "--frames", "30", "--scene", "Nowhere")); // refused before anything is written

        var lines = File.ReadAllLines(Path.Combine(folder, "tempo.log"));
        var headers = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains(" RUN   ")).ToList();
        Assert.Equal(2, headers.Count);
        Assert.Equal(0, headers[0].i);
        string version = typeof(Program).Assembly.GetName().Version!.ToString(3);
        // The version may be followed by a plus sign and seven hex digits, so builds with and
        // without that suffix both pass.
        Assert.Matches($@" RUN   Tempo {System.Text.RegularExpressions.Regex.Escape(version)}(\+[0-9a-f]{{7}})?: scene 2 ""Sandbox"", headless run, seed \d+$", headers[0].l);
        Assert.EndsWith(@"scene 0 ""Main"", headless run, seed 12345", headers[1].l);
        // Six seconds of the sandbox: the shuttle went through its gate three times, and the log does not say so.
        Assert.DoesNotContain(lines, l => l.Contains("'Gate'"));
    }
}
