/*
 * Drives the inspector in a separately started program on a virtual X display, sending keys and
 * clicks through xdotool. The test finds its way by pictures: F12 makes the program save a
 * screenshot, LargestPatch locates the operation button by colour, and the patch's centre is where
 * the mouse clicks. Pictures taken before and after the click, both with the inspector closed, are
 * then compared for sparks, and the program's output confirms which operation ran. The order and
 * the pauses matter, because each key toggles or changes what the next step sees.
 */
using System.Diagnostics;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo.Tests;

/// <summary>The developer inspector in the real program's window, driven with the real mouse and keyboard.</summary>
public sealed class InspectorWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-inspector-" + Guid.NewGuid().ToString("N"));

    public InspectorWindowTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that is missing or still
        // in use does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [DisplayFact(tool: "xdotool")]
    public void Opened_for_authoring_the_find_box_selects_an_object_F1_toggles_the_inspector_and_a_click_on_an_operation_runs_it()
    {
        using var x = new VirtualDisplay();
        var run = WindowSmokeTests.StartProgram($"--scene sandbox --author --seconds 20 --data-dir {folder}", x.display, null);
        // The --sync flag makes xdotool wait until a matching window exists. The search may print
        // several ids, one per line, and the first is used.
        string window = WindowSmokeTests.Xdo(x.display, "search --sync --onlyvisible --name ^Tempo$").Split('\n')[0];
        void Xdo(string arguments) => WindowSmokeTests.Xdo(x.display, arguments);
        string shots = Path.Combine(folder, "screenshots");
        // Takes a picture and returns it decoded. It counts the PNG files first, presses F12, then
        // polls every 100 ms until there is one more, giving up after 10 seconds.
        PngColours.Picture Shot()
        {
            int before = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
            Xdo("key F12");
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(100);
                var files = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").OrderBy(File.GetCreationTimeUtc).ToArray() : Array.Empty<string>();
                // A file can be listed before its last bytes are written, hence the extra 200 ms
                // before reading. The files are sorted by creation time, so the last is the
                // newest.
                if (files.Length > before) { Thread.Sleep(200); return PngColours.Read(File.ReadAllBytes(files[^1])); }
            }
            throw new TimeoutException("F12 wrote no screenshot");
        }

        Thread.Sleep(2000);
        // Keys go to the window under the pointer.
        Xdo($"mousemove --window {window} 2 2");
        // The find box receives these keys without a click on it first; Return then selects the
        // match.
        Xdo("type --delay 60 Gate");
        Xdo("key Return");
        Thread.Sleep(600);
        var withInspector = Shot();
        // Picture coordinates are used directly as window coordinates for the later click, which
        // holds while one picture pixel is one window pixel.
        var button = LargestPatch(withInspector, InspectorStyle.Operation);
        Assert.True(button.count > 150, $"no amber operation button on the screen ({button.count} pixels): the find box did not select the gate");

        // The inspector is closed for the "before" picture and opened again for the click, so that
        // its panels are in neither of the two compared pictures.
        Xdo("key F1");
        Thread.Sleep(600);
        var before = Shot();
        Xdo("key F1");
        Thread.Sleep(800);
        Xdo($"mousemove --window {window} {button.centreX} {button.centreY}");
        Thread.Sleep(300);
        Xdo("click 1");     // a quick click: its press and release come between two frames
        Thread.Sleep(500);
        // The pointer returns to where it was for the "before" picture, so a hover effect cannot
        // count as a change.
        Xdo($"mousemove --window {window} 2 2");
        Xdo("key F1");
        Thread.Sleep(600);
        var after = Shot();
        var (exitCode, stdout, stderr) = WindowSmokeTests.Finish(run);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{stdout}\n{stderr}");
        // One click must run the operation exactly once. The next check makes sure that the
        // scene's own burst button was not what got clicked.
        Assert.Equal(1, Count(stdout, "Inspector: running ContactLogger.Burst on 'Gate'"));
        Assert.DoesNotContain("Sandbox: burst button clicked", stdout);
        // Nothing moves in authoring mode, so what differs between the two pictures is the operation's
        // doing: sparks around the gate.
        int sparks = 0, changed = 0;
        for (int i = 0; i < after.pixels.Length; i++)
        {
            if (after.pixels[i] == before.pixels[i]) continue;
            changed++;
            uint p = after.pixels[i];
            // Pixels are packed with red in the top byte, then green, blue and alpha.
            int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
            if (r > 180 && g > 70 && b < 130) sparks++;
        }
        // Sparks must appear, but under a fifth of the picture may change; otherwise something
        // larger than the sparks moved and the comparison proves little.
        Assert.True(sparks > 40, $"{sparks} new spark pixels ({changed} changed)");
        Assert.True(changed < after.pixels.Length / 5, $"{changed} pixels changed: more than the sparks moved");
        Assert.True(withInspector.pixels.Zip(before.pixels).Count(p => p.First != p.Second) > after.pixels.Length / 5, "F1 did not close the inspector");
    }

    static int Count(string text, string part)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping occurrences count: "aa"
        // is found twice in "aaa".
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The largest 4-connected patch of pixels within 3 of <paramref name="colour"/>: its size and centre.</summary>
    static (int count, int centreX, int centreY) LargestPatch(PngColours.Picture picture, System.Numerics.Vector4 colour)
    {
        int w = picture.width, h = picture.height;
        // The style colour has parts from 0 to 1, scaled here to bytes: 0.5 becomes 127.5 and
        // rounds to 128.
        int cr = (int)MathF.Round(colour.X * 255), cg = (int)MathF.Round(colour.Y * 255), cb = (int)MathF.Round(colour.Z * 255);
        bool Match(int i)
        {
            uint p = picture.pixels[i];
            return Math.Abs((int)(p >> 24) - cr) <= 3 && Math.Abs((int)(p >> 16 & 255) - cg) <= 3 && Math.Abs((int)(p >> 8 & 255) - cb) <= 3;
        }
        var seen = new bool[w * h];
        var best = (count: 0, centreX: 0, centreY: 0);
        var stack = new Stack<int>();
        for (int start = 0; start < w * h; start++)
        {
            if (seen[start] || !Match(start)) continue;
            // The coordinate sums are long because they can pass the int range: a patch filling
            // 2560 by 1440 pixels adds up to about 4.7 billion in x.
            int count = 0; long sx = 0, sy = 0;
            stack.Push(start);
            // Pixels are marked when pushed, not when popped, so none enters the stack twice.
            seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                count++; sx += i % w; sy += i / w;
                foreach (int n in new[] { i - 1, i + 1, i - w, i + w })
                {
                    // Neighbours are plain index steps, so the ends of rows need a guard: with w =
                    // 10, pixel 9 ends row 0 and pixel 10 begins row 1, and they must not count as
                    // touching.
                    if (n < 0 || n >= w * h || seen[n] || (n % w == 0 && i % w == w - 1) || (i % w == 0 && n % w == w - 1)) continue;
                    if (!Match(n)) continue;
                    seen[n] = true;
                    stack.Push(n);
                }
            }
            // On a tie the patch met first in reading order stays. With no match at all the result
            // is a count of 0 at (0, 0).
            if (count > best.count) best = (count, (int)(sx / count), (int)(sy / count));
        }
        return best;
    }
}
