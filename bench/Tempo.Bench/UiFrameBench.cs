using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tempo.Engine;

namespace Tempo.Bench;

/// <summary>
/// The user interface's share of a frame with a game's worth of panels (five panels of images,
/// texts and buttons): layout and pointer routing as the frame runs them, a hit test, and text
/// layout of a changing label; and a frame with the button held on a slider while the pointer drags
/// it. "Allocated" is per operation.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    [Params(5, 20)]
    public int panels;

    Scenario scenario;
    UiSystem ui;
    Text counter;
    Canvas canvas;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new Scenario(frameTime: 1f / 60);
        canvas = Ui.Canvas(scenario.world, "MainCanvas", new Vector2(540, 960));
        for (int p = 0; p < panels; p++)
        {
            var panel = Ui.Image(canvas.node, "Panel" + p, Ui.Centre, new Vector2(500, 800), default, new Color(0, 0, 0, 0.5f));
            var content = Ui.Stretched(panel.node, "Content");
            Ui.Image(content.node, "Background", Ui.Centre, new Vector2(480, 780));
            Ui.Text(content.node, "Title", "LEVEL " + (p + 1), Ui.Top, new Vector2(400, 80), new Vector2(0, -20), 48);
            for (int b = 0; b < 4; b++)
                Ui.Button(content.node, "Button" + b, "Button " + b, new Vector2(0.5f, 0.2f + 0.15f * b), new Vector2(300, 80));
            var fill = Ui.Image(content.node, "ProgressFill", Ui.Bottom, new Vector2(400, 20), new Vector2(0, 40));
            fill.type = ImageType.Filled;
            counter = Ui.Text(content.node, "MoneyText", "0", new Vector2(1, 1), new Vector2(150, 40), new Vector2(-10, -10), 28, TextAlignment.MiddleRight);
        }
        ui = UiSystem.Of(scenario.world);
        scenario.Step(2);
    }

    /// <summary>As <see cref="Setup"/>, then a slider on top of the panels with the button pressed on it.</summary>
    [GlobalSetup(Target = nameof(Drag))]
    public void DragSetup()
    {
        Setup();
        var track = Ui.Image(canvas.node, "Volume", Ui.Centre, new Vector2(400, 40));
        track.sceneObject.Add<Slider>();
        scenario.Step();
        scenario.input.Press(270, 480);
        scenario.Step(2);
    }

    [Benchmark(Description = "frame: layout + routing, pointer moving")]
    public void Frame()
    {
        frame++;
        scenario.input.MoveTo(100 + frame % 300, 200 + frame % 500);
        scenario.Step();
    }

    [Benchmark(Description = "frame: button held on a slider, pointer dragging")]
    public void Drag()
    {
        frame++;
        scenario.input.MoveTo(100 + frame % 300, 480);
        scenario.Step();
    }

    [Benchmark(Description = "hit test at a point")]
    public int HitTest()
    {
        frame++;
        return ui.TopmostAt(new Vector2(270, 200 + frame % 500)) != null ? 1 : 0;
    }

    [Benchmark(Description = "money label: new text, new layout")]
    public int LabelLayout()
    {
        frame++;
        counter.text = (frame * 37).ToString();
        return counter.Layout().lines.Count;
    }
}
