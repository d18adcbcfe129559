using Tempo.Engine.Desktop.Tests.UI;

namespace Tempo.Engine.Desktop.Tests.Window;

public class WindowEventsTests : IClassFixture<TestWindowFixture>
{
    readonly TestWindowFixture fixture;
    public WindowEventsTests(TestWindowFixture fixture) { this.fixture = fixture; }

    public static TheoryData<string, string> Frames => new()
    {
        // per frame: the changes that came before it ("d" down, "u" up) and what the library reads then
        // -> held in each frame
        { "du:0|:0", "10" },                 // a click between two frames: pressed for one frame, then released
        { "d:1|:1|u:0|:0", "1100" },           // a press held over frames
        { "dudu:0|:0|:0|:0", "1010" },         // two quick clicks: two presses
        { "ud:1|:1", "11" },                   // from unheld, a release changes nothing
        { "d:1|du:0|:0", "100" },              // nor does a second press while held
        { "dudududududu:0|:0|:0|:0|:0|:0|:0|:0|:0", "101010100" }, // a burst keeps eight changes, and ends released
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_change_of_a_button_gets_a_frame_of_its_own(string frames, string expected)
    {
        var q = new ButtonQueue();
        var seen = new System.Text.StringBuilder();
        foreach (var frame in frames.Split('|'))
        {
            var (changes, library) = (frame.Split(':')[0], frame.Split(':')[1] == "1");
            foreach (char c in changes) q.Add(c == 'd');
            seen.Append(q.Next(library) ? '1' : '0');
        }
        Assert.Equal(expected, seen.ToString());
    }

    static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_library_s_symbol_table_has_the_functions_the_events_are_hooked_with()
    {
        if (!OperatingSystem.IsLinux()) return;
        var found = ElfSymbols.Functions(File.ReadAllBytes(Library), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "NoSuchFunction");
        Assert.Equal(new[] { "InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(70)]
    public void A_file_that_is_not_a_whole_ELF_object_is_refused(int keep)
    {
        var bytes = keep == 0 ? "not an elf file at all, but long enough to hold a header........"u8.ToArray() : File.ReadAllBytes(Library)[..keep];
        Assert.Throws<FormatException>(() => ElfSymbols.Functions(bytes, "InitWindow"));
    }

    [WindowFact]
    public void An_open_window_s_events_come_through_the_hook()
    {
        fixture.Open();
        new DesktopInput().Capture();
        Assert.True(WindowEvents.hooked, WindowEvents.hookFailure);
    }
}
