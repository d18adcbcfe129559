/*
 * Checks how a finished painting is exported as a PNG: where the file lands, what it holds and
 * what is logged when a folder refuses the write. Painted prepares a PaintRig whose file services
 * go through Folders, drags a red stroke and bakes it; Save then runs the export routine for the
 * texture a test hands it. The tests read the outcome from the real temporary folders, the
 * painter's last saved path and the scenario's log. Refusals are added only after Painted has
 * returned, just before Save.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public sealed class PaintingExportTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the fresh Guid keeps cases from
    /// seeing one another's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tempo-paint-" + Guid.NewGuid().ToString("N"));
    string Current => Path.Combine(root, "current");
    string Data => Path.Combine(root, "data");

    public PaintingExportTests() { Directory.CreateDirectory(Current); Directory.CreateDirectory(Data); }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test; an
        // exception of another kind would still surface.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The disk, with a current directory of its own and some folders that refuse every write.</summary>
    sealed class Folders : IFileSystem
    {
        readonly DiskFileSystem disk = new();
        public string current;
        public readonly List<string> refused = new();
        public string CurrentDirectory => current;
        public void CreateDirectory(string path) { Check(path); disk.CreateDirectory(path); }
        public void WriteAllBytesAtomic(string path, byte[] bytes) { Check(path); disk.WriteAllBytesAtomic(path, bytes); }

        /// <summary>
        /// Matches by the start of the full path, so refusing a folder refuses all below it: with
        /// Current refused, UserCanvas/CanvasTexture.png under it is denied as well. Entries must
        /// therefore be full paths themselves. The word "denied" in the message is what the failure
        /// test looks for in the log.
        /// </summary>
        void Check(string path)
        {
            foreach (var r in refused)
                if (Path.GetFullPath(path).StartsWith(r, StringComparison.Ordinal)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
    }

    (PaintRig rig, Folders files) Painted()
    {
        var r = new PaintRig(singleTexture: false);
        var files = new Folders { current = Current };
        r.s.world.services.files = files;
        r.s.world.dataFolder = Data;
        // The brush is 10 screen pixels wide (4 texels at 40 per unit, one unit filling the
        // screen), so points 5 apart overlap into one bar, x 25 to 45 and y 65 to 75.
        r.Drag((30, 70), (35, 70), (40, 70));
        r.painter.SaveTexture();
        return (r, files);
    }

    /// <summary>
    /// Starts the export as a routine and steps one frame; the callers assert straight afterwards,
    /// so the export has to be complete by then.
    /// </summary>
    static void Save(PaintRig r, Texture texture)
    {
        r.painter.StartRoutine(r.painter.SaveTextureToFile(texture));
        r.s.Step();
    }

    [Fact]
    public void The_painting_is_written_as_a_png_of_its_size_into_UserCanvas_of_the_current_directory()
    {
        var (r, _) = Painted();
        Save(r, r.baseMaterial.mainTexture);
        string path = Path.Combine(Current, "UserCanvas", "CanvasTexture.png");
        Assert.Equal(path, r.painter.lastSavedPath);
        Assert.Contains("<color=orange>Saved Successfully!</color>" + path, r.s.log.Texts());
        Assert.Empty(r.s.log.Warnings);
        // One folder with one file: no name with backslashes in it next to it.
        Assert.Equal(new[] { Path.Combine(Current, "UserCanvas") }, Directory.GetFileSystemEntries(Current));

        var picture = Texture.FromPNG(File.ReadAllBytes(path));
        Assert.Equal((64, 64), (picture.width, picture.height));
        // Texture coordinate (0.35, 0.7) is the middle of the drag, pixel (22, 44) of 64.
        Assert.True(PaintRig.IsRed(PaintRig.At(picture, 0.35f, 0.7f)));
        // Full equality includes alpha: the baked picture is opaque white where nothing was
        // painted, unlike the render texture.
        Assert.Equal(Color.white, PaintRig.At(picture, 0.8f, 0.2f));

        // Saved again over the first file: the new picture replaces it.
        r.painter.SetBrushColor(Color.blue);
        // Paints the very spot that was white in the first file, so blue there can only come from
        // the second save.
        r.Drag((80, 20));
        r.painter.SaveTexture();
        Save(r, r.baseMaterial.mainTexture);
        var second = Texture.FromPNG(File.ReadAllBytes(path));
        Assert.Equal(Color.blue, PaintRig.At(second, 0.8f, 0.2f));
    }

    [Fact]
    public void An_unwritable_current_directory_sends_the_picture_to_the_data_folder_and_says_so()
    {
        var (r, files) = Painted();
        files.refused.Add(Current);
        Save(r, r.rt);
        string path = Path.Combine(Data, "UserCanvas", "CanvasTexture.png");
        Assert.True(File.Exists(path));
        Assert.Contains(r.s.log.Warnings, w => w.Contains(Current) && w.Contains("data folder"));
        Assert.Contains("<color=orange>Saved Successfully!</color>" + path, r.s.log.Texts());
        // The render texture keeps its transparency in the file.
        var picture = Texture.FromPNG(File.ReadAllBytes(path));
        Assert.Equal(0f, PaintRig.At(picture, 0.8f, 0.2f).a);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nowhere_to_write_the_failure_is_an_error_and_nothing_claims_to_be_saved(bool withDataFolder)
    {
        var (r, files) = Painted();
        files.refused.Add(Current);
        files.refused.Add(Data);
        // A missing data folder and one that refuses must end the same way: an error, no path and
        // no success message.
        if (!withDataFolder) r.s.world.dataFolder = null;
        Save(r, r.baseMaterial.mainTexture);
        Assert.Null(r.painter.lastSavedPath);
        Assert.Contains(r.s.log.Errors, e => e.Contains("could not be saved") && e.Contains("denied"));
        Assert.DoesNotContain(r.s.log.Texts(), t => t.Contains("Saved Successfully"));
        // Searches the whole root, so a stray picture in either folder would be found.
        Assert.Empty(Directory.GetFiles(root, "*.png", SearchOption.AllDirectories));
    }
}
