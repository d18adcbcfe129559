using System.Numerics;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes;

/// <summary>One of the game's scenes loaded in a scenario, with taps on the scene and on its panel.</summary>
sealed class DemoScene
{
    public readonly Scenario s = new();

    public DemoScene(int scene)
    {
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(scene);
        s.Step(2);
    }

    /// <summary>A file of the repository's docs folder (the input scripts of the screenshots), found above the test's own folder.</summary>
    public static string Docs(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"docs/{file} is not above {AppContext.BaseDirectory}");
    }

    public T Find<T>() where T : class => s.world.FindFirst<T>();
    public SceneObject Object(string name) => s.world.FindObject(name);

    /// <summary>A tap where the main camera sees <paramref name="world"/>.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.main.WorldToScreenPoint(world);
        s.input.Press(p.X, p.Y);
        s.Step();
        s.input.Release();
        s.Step();
    }

    public void Click(string buttonName) => s.TapOn(Object(buttonName).Get<Button>());

    /// <summary>The panel's status text, laid out as the window draws it, stays inside its box.</summary>
    public void AssertStatusFits()
    {
        var status = Object("Status").Get<Text>();
        var layout = status.Layout();
        float box = status.rect.localRect.height;
        Assert.True(layout.height <= box, $"{layout.lines.Count} lines, {layout.height:0} high, in a box {box:0} high: \"{status.text}\"");
    }
}
