/*
 * Checks what the inspector learns from types and objects by reflection. InspectedFields is asked
 * which editor a type gets and which fields are shown, AuthoringOperations which marked methods
 * become buttons and how running them is logged, and TemplateFinder which objects outside the
 * scene are kept by fields of objects in it. The small behaviours declared between the tests are
 * the material: their counters and strings record which bodies ran, and their members stand for
 * the separate cases. Tests that run something spawn these behaviours in a Scenario and read its
 * log.
 */
using System.Collections;
using System.Numerics;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo.Engine.Desktop.Tests.Inspector;

/// <summary>What the inspector finds by reflection: field editors, authoring operations and the templates in use.</summary>
public class InspectorModelTests
{
    enum Mode { Slow, Fast }
    /// <summary>
    /// Being [Serializable] makes this a Record; the class Plain below has no such mark and ends up
    /// as Other.
    /// </summary>
    [Serializable] struct Stop { public Vector3 at; public float wait; }
    sealed class Plain { public int x; }

    /// <summary>
    /// Integers are grouped by the range they need: a byte fits an int, but a uint reaches
    /// 4294967295, beyond int's 2147483647, and so gets the Long editor.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), FieldKind.Bool)]
    [InlineData(typeof(int), FieldKind.Int)]
    [InlineData(typeof(byte), FieldKind.Int)]
    [InlineData(typeof(long), FieldKind.Long)]
    [InlineData(typeof(uint), FieldKind.Long)]
    [InlineData(typeof(float), FieldKind.Float)]
    [InlineData(typeof(double), FieldKind.Double)]
    [InlineData(typeof(string), FieldKind.Text)]
    [InlineData(typeof(Color), FieldKind.Colour)]
    [InlineData(typeof(Vector2), FieldKind.Vector2)]
    [InlineData(typeof(Vector3), FieldKind.Vector3)]
    [InlineData(typeof(Vector4), FieldKind.Vector4)]
    [InlineData(typeof(Quaternion), FieldKind.Rotation)]
    [InlineData(typeof(Mode), FieldKind.Enum)]
    [InlineData(typeof(SceneObject), FieldKind.Reference)]
    [InlineData(typeof(RectNode), FieldKind.Reference)]
    [InlineData(typeof(Camera), FieldKind.Reference)]
    [InlineData(typeof(SceneObject[]), FieldKind.List)]
    [InlineData(typeof(List<Vector3>), FieldKind.List)]
    [InlineData(typeof(Stop), FieldKind.Record)]
    [InlineData(typeof(int[,]), FieldKind.Other)]
    [InlineData(typeof(Plain), FieldKind.Other)]
    [InlineData(typeof(Action), FieldKind.Other)]
    [InlineData(typeof(Material), FieldKind.Other)]
    [InlineData(typeof(Dictionary<string, int>), FieldKind.Other)]
    public void Each_type_gets_its_editor(Type type, FieldKind kind) => Assert.Equal(kind, InspectedFields.KindOf(type));

    class Base : Behaviour { public float speed = 2; }
    /// <summary>
    /// Every member is a separate case. The static field, the private field and the property must
    /// stay out of the list, while the two readonly fields stay in.
    /// </summary>
    sealed class Fields : Base
    {
        public readonly int fixedCount = 3;
        public readonly List<int> items = new();
        public static int shared;
        int hidden;
        public string label;
        public int Property { get; set; }
    }

    [Fact]
    public void The_public_instance_fields_are_shown_base_first_and_a_readonly_value_cannot_be_set()
    {
        var fields = InspectedFields.Of(typeof(Fields));

        // The inherited speed leads although Fields is the type asked for; the rest follow in
        // declaration order.
        Assert.Equal(new[] { "speed", "fixedCount", "items", "label" }, fields.Select(f => f.name));
        // A readonly int has no content to edit, so it is locked, unlike the readonly list, whose
        // elements can change without replacing the list itself.
        Assert.True(fields.Single(f => f.name == "fixedCount").readOnly);
        Assert.False(fields.Single(f => f.name == "items").readOnly, "a readonly list can still be edited inside");
        Assert.False(fields.Single(f => f.name == "label").readOnly);
    }

    /// <summary>
    /// ran counts the bodies of Build, Tidy, Place and NotAnOperation together, so a test can tell
    /// from one number that nothing else was run by mistake.
    /// </summary>
    class Tool : Behaviour
    {
        public int ran, baseRan;
        public string order = "";
        [AuthoringOperation("Build it")] public void Build() { ran++; order += "B"; }
        [AuthoringOperation] void Tidy() { ran++; order += "T"; }
        [AuthoringOperation] public void Place(int where) { ran++; }
        [AuthoringOperation] public static void Everything() { }
        [AuthoringOperation] public virtual void Reset() { baseRan++; }
        public void NotAnOperation() { ran++; }
        [AuthoringOperation] public void Break() => throw new InvalidOperationException("the part is missing");
        /// <summary>
        /// An iterator's body does not start until it is advanced, so "1" proves the routine was
        /// started and "2" that it was resumed after the yield.
        /// </summary>
        [AuthoringOperation] public IEnumerator Grow() { order += "1"; yield return null; order += "2"; }
        [AuthoringOperation] public int Count() => 7;
    }

    sealed class BetterTool : Tool
    {
        public int resets;
        public override void Reset() { resets++; }
        [AuthoringOperation("Polish")] public void Polish() { }
    }

    /// <summary>
    /// Single throws when the method is missing or listed twice, so every lookup also checks that
    /// the operation occurs exactly once.
    /// </summary>
    static AuthoringOperation Op(Type t, string method) => AuthoringOperations.Of(t).Single(o => o.method.Name == method);

    [Fact]
    public void Operations_are_found_by_their_mark_alone_private_ones_and_inherited_ones_included()
    {
        var ops = AuthoringOperations.Of(typeof(BetterTool));

        // The derived type's operations come first, then the inherited ones, in declaration order
        // within each type. Reset counts as BetterTool's because it is overridden there, and
        // NotAnOperation is absent for want of the mark.
        Assert.Equal(new[] { "Reset", "Polish", "Build", "Tidy", "Place", "Everything", "Break", "Grow", "Count" }, ops.Select(o => o.method.Name));
        Assert.Equal("Build it", Op(typeof(BetterTool), "Build").label);
        Assert.Equal("Tidy", Op(typeof(BetterTool), "Tidy").label);
        // The override keeps the mark of the method it overrides, and is listed once.
        Assert.Equal(typeof(BetterTool), Op(typeof(BetterTool), "Reset").method.DeclaringType);
        // An operation that cannot be run is still listed, with the reason in problem; null means
        // it can be run.
        Assert.Contains("arguments", Op(typeof(Tool), "Place").problem);
        Assert.Contains("static", Op(typeof(Tool), "Everything").problem);
        Assert.Null(Op(typeof(Tool), "Tidy").problem);
        Assert.Empty(AuthoringOperations.Of(typeof(Base)));
    }

    [Fact]
    public void Running_an_operation_says_so_first_and_a_failure_is_logged_not_thrown()
    {
        var s = new Scenario();
        var tool = s.Spawn<BetterTool>("Workbench");

        Assert.True(Op(typeof(BetterTool), "Tidy").Run(tool));
        Assert.True(Op(typeof(BetterTool), "Reset").Run(tool));
        // Tidy gave the 1 in ran. Reset went to the override, so resets is 1 and the base body's
        // baseRan stays 0.
        Assert.Equal((1, 1, 0), (tool.ran, tool.resets, tool.baseRan));
        // The log names Tool, the type that declares Tidy, not the BetterTool it runs on.
        Assert.Contains("Inspector: running Tool.Tidy on 'Workbench'", s.log.Texts());

        Assert.False(Op(typeof(BetterTool), "Break").Run(tool));
        var error = Assert.Single(s.log.Errors);
        Assert.StartsWith("Tool.Break on 'Workbench': InvalidOperationException: the part is missing", error);

        Assert.False(Op(typeof(Tool), "Place").Run(tool));
        // Still the 1 from Tidy; had Place been invoked, this would be 2.
        Assert.Equal(1, tool.ran);
        Assert.Contains(s.log.Warnings, w => w.Contains("Tool.Place on 'Workbench' cannot run from a button: it takes arguments"));

        Assert.True(Op(typeof(Tool), "Count").Run(tool));
        Assert.Contains("Inspector: Tool.Count on 'Workbench' returned 7", s.log.Texts());
    }

    [Fact]
    public void An_operation_that_is_a_routine_runs_on_its_behaviour_and_one_on_a_destroyed_component_does_not_run()
    {
        var s = new Scenario();
        var tool = s.Spawn<Tool>("Workbench");

        Op(typeof(Tool), "Grow").Run(tool);
        // Run takes the routine up to its first yield at once; the next world step resumes it.
        Assert.Equal("1", tool.order);
        s.Step();
        Assert.Equal("12", tool.order);

        // The variable still refers to the dead component, so its order can be read below to show
        // that Build added no "B".
        World.DestroyObject(tool.sceneObject);
        Assert.False(Op(typeof(Tool), "Build").Run(tool));
        Assert.Equal("12", tool.order);
        Assert.Contains(s.log.Warnings, w => w.Contains("the component is gone"));
    }

    sealed class RoomBuilder : Behaviour
    {
        public int rooms;
        /// <summary>
        /// The refusal comes from the operation's own body: Run calls it in either mode, and
        /// RequireStopped decides whether rooms grows.
        /// </summary>
        [AuthoringOperation] public void BuildRoom() { if (Authoring.RequireStopped(this, nameof(BuildRoom))) rooms++; }
    }

    [Fact]
    public void An_operation_limited_to_a_stopped_game_refuses_in_play_with_a_line_after_the_request_and_runs_in_authoring()
    {
        var s = new Scenario();
        var builder = s.Spawn<RoomBuilder>("Rooms");
        var op = Op(typeof(RoomBuilder), "BuildRoom");

        op.Run(builder);
        Assert.Equal(0, builder.rooms);
        var lines = s.log.Texts().ToList();
        int asked = lines.IndexOf("Inspector: running RoomBuilder.BuildRoom on 'Rooms'");
        // The request line must come directly before the refusal, so a reader of the log sees what
        // was refused.
        Assert.True(asked >= 0 && lines[asked + 1].StartsWith("RoomBuilder.BuildRoom: refused while the game is playing; stop it for authoring first"), string.Join("\n", lines));

        s.world.isAuthoring = true;
        op.Run(builder);
        Assert.Equal(1, builder.rooms);
    }

    /// <summary>
    /// The template sits in a plain serializable object inside a list, so the search has to look
    /// into list elements and their fields.
    /// </summary>
    [Serializable] sealed class Wave { public SceneObject enemy; public int count; }

    sealed class Spawner : Behaviour
    {
        public SceneObject[] levels;
        public List<Wave> waves = new();
        /// <summary>
        /// A private field counts too: the search must find what the code keeps, not just what the
        /// inspector shows.
        /// </summary>
        SceneObject spare;
        public Node sceneNode;
        public void Keep(SceneObject o) => spare = o;
    }

    sealed class Holder : Behaviour { public Component part; }

    [Fact]
    public void Templates_are_found_through_the_fields_that_keep_them_even_a_template_kept_by_another()
    {
        var s = new Scenario();
        // Objects made with new, unlike those from Spawn, are not in the scene, which is what
        // makes them templates here.
        var level1 = new SceneObject("Level 1");
        var level2 = new SceneObject("Level 2");
        var enemy = new SceneObject("Enemy");
        var turret = new SceneObject("Turret");
        var barrel = new SceneObject("Barrel");
        // The kept part belongs to a child, so the result must be the root, Turret, and not
        // Barrel.
        barrel.node.SetParent(turret.node);
        // A template keeps another: the level's own spawner holds a part of the turret.
        level2.Add<Holder>().part = barrel.Add<BoxCollider>();
        var spare = new SceneObject("Spare");
        var gone = new SceneObject("Gone");

        var spawner = s.Spawn<Spawner>("Spawner");
        // The array also holds a repeat, a null and an object destroyed below before the search;
        // none of them may add an entry.
        spawner.levels = new[] { level1, level2, level1, null, gone };
        spawner.waves.Add(new Wave { enemy = enemy, count = 3 });
        spawner.Keep(spare);
        // Ground is in the scene, so a reference to its node must not make it a template.
        spawner.sceneNode = s.Spawn("Ground").node;
        World.DestroyObject(gone);

        var found = TemplateFinder.Find(s.world);

        // The spawner's own finds come first in field order, and Turret last because it is reached
        // through Level 2. Level 1 appears once.
        Assert.Equal(new[] { "Level 1", "Level 2", "Enemy", "Spare", "Turret" }, found.Select(o => o.name));
    }

    [Fact]
    public void The_objects_kept_across_loads_lead_to_templates_too()
    {
        var s = new Scenario();
        var keeper = s.Spawn<Holder>("Keeper");
        var template = new SceneObject("Coin");
        keeper.part = template.Add<BoxCollider>();
        // The keeper is handed over to be kept across loads, and the search must still start from
        // it. Its field holds a collider, from which the owning Coin is reported.
        s.world.KeepAcrossLoads(keeper.sceneObject);

        Assert.Equal("Coin", Assert.Single(TemplateFinder.Find(s.world)).name);
    }
}
