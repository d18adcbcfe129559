#:project ../src/Tempo.Content/Tempo.Content.csproj
#:project ../src/Tempo.Engine.Desktop/Tempo.Engine.Desktop.csproj
#:property PublishAot=false
// (A file program is built for native compilation by default, which leaves out the code generation the engine
// uses to copy a level; this one runs on the ordinary runtime.)

// The README's pictures of the developer inspector, taken in a real window. Run it under a virtual
// display, from the repository root:
//   xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run docs/TakeInspectorScreenshots.cs -- docs
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Engine.Desktop.Inspector;

string folder = args.Length > 0 ? args[0] : "docs";
Directory.CreateDirectory(folder);

var world = new World();
Scenes.RegisterAll(world);
// The desktop services, so the publisher's events show in the log, with the settings in a scratch folder.
string data = Directory.CreateTempSubdirectory("tempo-inspector-shots-").FullName;
using var services = DesktopServices.Install(world, data);
using var window = new DesktopWindow(world);
var scene = new SceneRenderer();
window.layers.Add(new WindowLayer("Scene", scene.Draw, scene.Init, scene.Unload));
var ui = new UiRenderer();
ui.AttachTo(scene);
window.layers.Add(new WindowLayer("User interface", ui.Draw, ui.Init, ui.Unload));
var inspector = Inspector.AttachTo(window);
window.Open();
world.input.SetScreenSize(window.width, window.height);
void Frames(int n)
{
    for (int i = 0; i < n; i++)
    {
        // The pointer out of the way (in the top corner, over the scene), so nothing shows as hovered.
        Raylib_cs.Raylib.SetMousePosition(window.width - 2, 2);
        window.Frame();
    }
}
void Shot(string name)
{
    var png = window.Frame(capture: true);
    string path = Path.Combine(folder, name);
    File.WriteAllBytes(path, png);
    Console.WriteLine($"{path}: {png.Length / 1024} KiB");
}

// The framework tools scene opened for authoring (as --author does): the tree, and an object with a
// scene tool whose operation is a button.
world.isAuthoring = true;
world.LoadScene(Scenes.FrameworkTools);
inspector.Open();
inspector.SelectAndReveal(world.FindObject("Walk marks", includeInactive: true));
Frames(10);
Shot("inspector.png");

// The way points playing: an operation for a stopped game asked for from its button (the same call a
// click makes) refuses, and the log says what to do.
inspector.Play();
world.LoadScene(Scenes.Waypoints);
var point = world.FindAll<Tempo.Game.WayPoint>()[0];
inspector.SelectAndReveal(point.sceneObject);
Frames(60);
AuthoringOperations.Of(point.GetType()).First(o => o.method.Name == "Editor_RemoveLinks").Run(point);
inspector.ShowTab(Inspector.LogTab);
Frames(30);
Shot("inspector-log.png");

// The game itself, playing: the frame times.
world.LoadScene(Scenes.Main);
inspector.Select(null);
inspector.ShowTab(Inspector.FrameTimeTab);
Frames(120);
Shot("inspector-frames.png");
window.Close();
Directory.Delete(data, recursive: true);
