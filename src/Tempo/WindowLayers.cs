using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>What the program's window draws: the scene from its main camera, then the user interface.</summary>
public static class WindowLayers
{
    public static void AddTo(DesktopWindow window)
    {
        var scene = new SceneRenderer();
        window.layers.Add(new WindowLayer("Scene", scene.Draw, scene.Init, scene.Unload));

        var ui = new UiRenderer();
        ui.AttachTo(scene);
        window.layers.Add(new WindowLayer("User interface", ui.Draw, ui.Init, ui.Unload));
    }
}
