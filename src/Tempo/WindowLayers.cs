using Raylib_cs;
using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>What the program's window draws: the scene from its main camera, then the user interface.</summary>
public static class WindowLayers
{
    public static void AddTo(DesktopWindow window)
    {
        // Until the scene renderer is in, the window names the scene it runs.
        window.layers.Add(new WindowLayer("Scene title", (world, w, h) =>
        {
            string text = $"Tempo - scene {world.loadedSceneIndex} \"{world.loadedSceneName}\"";
            int size = Math.Max(10, w / 20);
            int tw = Raylib.MeasureText(text, size);
            Raylib.DrawText(text, (w - tw) / 2, h / 2 - size / 2, size, Raylib_cs.Color.RayWhite);
        }));

        var ui = new UiRenderer();
        window.layers.Add(new WindowLayer("User interface", ui.Draw, ui.Init, ui.Unload));
    }
}
