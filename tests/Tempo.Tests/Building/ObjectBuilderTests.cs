/*
 * Tests the builder chain that makes object templates, from a whole hierarchy down to anchored
 * rects. The main test checks the template while it is still outside a world, then lets a scene
 * place it and checks the same objects alive. Marker is the probe for this: it holds configured
 * values and notes when its creation callback ran.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Tests.Building;

public class ObjectBuilderTests
{
    sealed class Marker : Behaviour
    {
        public int value;
        public SceneObject target;
        public bool created;
        protected override void OnCreated() => created = true;
    }

    [Fact]
    public void A_chain_builds_a_template_hierarchy_that_comes_alive_when_a_scene_places_it()
    {
        var red = Materials.Lit("Red", "#FF0000");
        var mesh = new Mesh { name = "Tri", vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        SceneObject wheel = null;
        SceneObject car = Make.Object("Car").Tag("Controllable").At(1, 2, 3).Turn(0, 90, 0).Scale(2)
            .Mesh(mesh, red)
            .Child(Make.Object("Wheel").At(0, -1, 0).Keep(out wheel))
            .With<Marker>(m => { m.value = 7; m.target = wheel; })
            .Child("Hidden", c => c.Inactive());

        Assert.False(car.isLive);
        Assert.Equal("Controllable", car.tag);
        Assert.Same(red, car.Get<MeshRenderer>().sharedMaterial);
        // Children stand in the order in which the chain added them.
        Assert.Equal(new[] { "Wheel", "Hidden" }, car.node.children.Select(c => c.name));
        Assert.False(car.node.FindChild("Hidden").sceneObject.activeSelf);
        Assert.False(car.Get<Marker>().created, "templates get no callbacks");

        var world = new World();
        world.RegisterScene(0, "Test", _ => new[] { car });
        world.LoadScene(0);

        var marker = world.FindFirst<Marker>();
        Assert.True(marker.created);
        Assert.Equal(7, marker.value);
        // The same instance, not an equal one: the scene places the template's own objects, so
        // references set while building stay valid.
        Assert.Same(wheel, marker.target);
        // The car's scale of 2 makes the wheel's offset (0, -2, 0), and a turn about the vertical
        // axis leaves that alone, so (1, 2, 3) becomes (1, 0, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 0, 3), wheel.node.position) < 1e-4f, $"{wheel.node.position}");
    }

    [Fact]
    public void Configuring_a_component_the_object_lacks_names_it()
    {
        // The message carries both the object's name and the missing type, so a wrong link in a
        // long chain can be found.
        var e = Assert.Throws<InvalidOperationException>(() => Make.Object("Lamp").Configure<MeshRenderer>(r => r.enabled = false));
        Assert.Equal("'Lamp' has no MeshRenderer to configure.", e.Message);
    }

    [Fact]
    public void Rects_are_anchored_in_their_parent()
    {
        var panel = Make.Rect("Panel", 0.5f, 0f, 300, 80, 0, 40);
        Assert.Equal(new Vector2(300, 80), panel.rect.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0f), panel.rect.anchorMin);
        Assert.True(Make.FullRect("Canvas").Child("Title", t => { }).obj.node.GetChild(0) is RectNode, "children of rects are rects");
    }
}
