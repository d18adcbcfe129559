/*
 * Checks the debugging helpers that live beside the game: a DebugTool that outlasts scene loads,
 * the adapters through which a scene's buttons reach it, a list-driven object switch, and two
 * singletons with opposite rules. Each test builds its own scenario. The scene test registers two
 * scenes that both bring a DebugTool, so each load tries to add a second one.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Framework;

public class DebugToolTests
{
    [Fact]
    public void One_DebugTool_survives_scene_loads_and_adapters_of_later_scenes_reach_it()
    {
        var s = new Scenario();
        DebugToolAdapter adapter = null;
        // Stands in for a scene's content. Each load replaces adapter, so the calls below go
        // through the scene that is loaded at that moment, not through an adapter of a scene
        // already left.
        IEnumerable<SceneObject> Build(string title)
        {
            var holder = new SceneObject("Holder");
            var permanent = new SceneObject(DebugTool.ObjectName);
            // The tool starts as a child of a scene object. To survive it must leave that parent
            // and become a persistent root, which the two checks after the first load confirm.
            permanent.node.SetParent(holder.node);
            permanent.Add<DebugTool>();
            var buttons = new SceneObject(title);
            adapter = buttons.Add<DebugToolAdapter>();
            return new[] { holder, buttons };
        }
        s.world.RegisterScene(0, "Zero", _ => Build("Zero"));
        s.world.RegisterScene(1, "One", _ => Build("One"));
        s.world.LoadScene(0);
        var tool = DebugTool.Instance;
        Assert.NotNull(tool);
        Assert.Null(tool.node.parent);
        Assert.Contains(tool.sceneObject, s.world.PersistentRoots);

        adapter.LoadScene1();
        s.Step();
        Assert.Equal(1, s.world.loadedSceneIndex);
        // Scene 1 brought its own DebugTool, and that newcomer has to go while the first stays;
        // otherwise two would be found here.
        Assert.Same(tool, DebugTool.Instance);
        Assert.Single(s.world.FindAll<DebugTool>());

        adapter.LoadScene0();
        s.Step();
        Assert.Equal(0, s.world.loadedSceneIndex);
        Assert.Single(s.world.FindAll<DebugTool>());
    }

    [Fact]
    public void Without_PermanentGO_the_adapter_does_nothing()
    {
        var s = new Scenario();
        s.world.RegisterScene(1, "One", _ => Array.Empty<SceneObject>());
        var adapter = s.Spawn<DebugToolAdapter>();
        adapter.LoadScene1();
        Assert.Null(DebugTool.Instance);
        // Scene 1 is registered and could be loaded, so the index of -1, no scene loaded, shows
        // that the adapter did not load it by itself.
        Assert.Equal(-1, s.world.loadedSceneIndex);
    }

    [Fact]
    public void DebugDisabler_switches_its_list_and_reports_an_empty_entry()
    {
        var s = new Scenario();
        var a = s.Spawn("A");
        var b = s.Spawn("B");
        var disabler = s.Spawn<DebugDisabler>("Disabler");
        // The null stands between two real objects on purpose: b must still be switched after the
        // empty entry is reported by its index, 1.
        disabler.m_activePlayModeGOList.AddRange(new[] { a, null, b });
        disabler.DisableAllObjects();
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Single(s.log.Errors, e => e.Contains("entry 1"));
        disabler.EnableAllObjects();
        Assert.True(a.activeSelf && b.activeSelf);
    }

    /// <summary>
    /// For DevsManager a later arrival is destroyed together with its scene object and the first
    /// stays the instance. For QLog the latest one spawned takes over.
    /// </summary>
    [Fact]
    public void DevsManager_keeps_the_first_and_QLog_the_last()
    {
        var s = new Scenario();
        var first = s.Spawn<DevsManager>();
        var second = s.Spawn<DevsManager>();
        Assert.Same(first, DevsManager.Instance);
        Assert.False(second.sceneObject.IsAlive());

        s.Spawn<QLog>();
        var last = s.Spawn<QLog>();
        Assert.Same(last, QLog.Instance);
    }
}
