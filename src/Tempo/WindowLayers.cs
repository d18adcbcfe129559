using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo;

/// <summary>What the program's window draws: the scene from its main camera (then the screen grab's
/// answers, if any are asked for), then the user interface, then the developer inspector (F1) over both.</summary>
public static class WindowLayers
{
    public static Inspector AddTo(DesktopWindow window)
    {
        var scene = new SceneRenderer();
        window.layers.Add(new WindowLayer("Scene", scene.Draw, scene.Init, scene.Unload));
        // Between the scene and the interface: a grab is the scene alone.
        var grab = new DesktopScreenGrab();
        window.world.services.screenGrab = grab;
        window.layers.Add(grab.Layer());

        var ui = new UiRenderer();
        ui.AttachTo(scene);
        window.layers.Add(new WindowLayer("User interface", ui.Draw, ui.Init, ui.Unload));

        return Inspector.AttachTo(window);
    }
}
