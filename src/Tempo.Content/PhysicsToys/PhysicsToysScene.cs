/*
 * Builds the physics toys scene in code: a walled tray, three dynamic bodies, one disabled pusher
 * per body, a spark fountain, a bumper and the button panel. Bodies are made first because the
 * pushers and the set-up take their PhysicsBody components and starting places. The components are
 * then handed to PhysicsToysDemo on the canvas, which drives them at run time. Build returns the
 * root objects, with the rest attached as their children.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.ModeDemos;
using Tempo.Content.PhysicsToys;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        /// <summary>
        /// Passes Build as a method, so registering makes no objects by itself.
        /// </summary>
        static partial void RegisterPhysicsToys(World world) => world.RegisterScene(PhysicsToys, "Physics toys", PhysicsToysScene.Build);
    }
}

namespace Tempo.Content.PhysicsToys
{
    /// <summary>
    /// A walled tray with three bodies that the buttons push with each kind of force, a fountain of
    /// sparks to poke, and a bumper that a tap sends out and back.
    /// </summary>
    public static class PhysicsToysScene
    {
        /// <summary>
        /// Shared by the pushers' explosion settings and the blast mark, so moving it keeps the
        /// mark over the real centre.
        /// </summary>
        public static readonly Vector3 ExplosionAt = new(0, 0.2f, -1.6f);

        public static IEnumerable<SceneObject> Build(World world)
        {
            var managers = Make.Object("Managers").With<CoroutineActions>();

            var tray = Make.Object("Tray");
            var floorLook = Materials.Lit("Floor", "#2B3446");
            var rimLook = Materials.Lit("Rim", "#46526B");
            tray.Child(Make.Object("Floor").At(0, -0.25f, 0.9f).Scale(8.4f, 0.5f, 10.2f).Mesh(Primitives.Cube, floorLook).BoxCollider());
            // Each tuple is x, z, width and depth. The rims' inner faces meet the floor's edges: x
            // = 4.35 - 0.15 = 4.2 is half of 8.4, and z = 6.15 - 0.15 = 6.0 is 0.9 + 5.1. The end
            // rims are 9 wide so they also close the corners.
            foreach (var (x, z, w, d) in new[] { (-4.35f, 0.9f, 0.3f, 10.2f), (4.35f, 0.9f, 0.3f, 10.2f), (0f, 6.15f, 9f, 0.3f), (0f, -4.35f, 9f, 0.3f) })
                tray.Child(Make.Object("Rim").At(x, 0.25f, z).Scale(w, 0.5f, d).Mesh(Primitives.Cube, rimLook).BoxCollider());

            // Heights are half of each body's size, so the bodies start resting on the floor,
            // whose top is at y = 0; the tower, 1.6 tall, sits at 0.8.
            var crate = Body("Crate", new Vector3(-2.3f, 0.5f, 0.8f), 20, Primitives.Cube, Vector3.One, "#E0A458").BoxCollider();
            var tower = Body("Tower", new Vector3(0, 0.8f, 1.4f), -15, Primitives.Cube, new Vector3(0.8f, 1.6f, 0.8f), "#5AB1BB").BoxCollider();
            var ball = Body("Ball", new Vector3(2.3f, 0.5f, 0.8f), 0, Primitives.Sphere, Vector3.One, "#F25F5C").SphereCollider();
            var bodies = new[] { crate, tower, ball };

            // The pushers lean back and up: their forward is where a push goes.
            var pushers = Make.Object("Pushers");
            var demos = new List<PhysicsDemo>();
            foreach (var b in bodies)
            {
                var rb = b.obj.Get<PhysicsBody>();
                var at = b.node.localPosition;
                pushers.Child(Make.Object("Pusher " + b.obj.name).At(at).Turn(-30, 0, 0)
                    .With<PhysicsDemo>(out var demo, d =>
                    {
                        // Off until a button starts it; the status line would otherwise report a
                        // push from the start.
                        d.enabled = false;
                        d.rb = rb;
                        d.forceMode = ForceMode.Force;
                        d.updateType = PhysicsDemo.UpdateType.EveryPhysicsStep;
                        // Worked out once from the starting place: 0.5 to the left of the body's
                        // centre and 0.4 above it, so a force applied there turns the body as well
                        // as moving it.
                        d.position = at + new Vector3(-0.5f, 0.4f, 0);
                        d.explosionForce = 9;
                        d.explosionPosition = ExplosionAt;
                        // Reaches the three bodies where they start: the ball is about 3.3 from
                        // the centre and the tower about 3.1.
                        d.explosionRadius = 7;
                        d.upwardsModifier = 1;
                        d.resetPos = at;
                    }));
                demos.Add(demo);
            }
            // Holds the same three bodies as the pushers, so a reset covers each body a button can
            // push; a new body belongs in the bodies array to get both.
            var setUp = Make.Object("Set-up").With<RigidbodyReuse>(out var reuse, r => r.rigidbodies = bodies.Select(b => b.obj.Get<PhysicsBody>()).ToList());
            var blast = Make.Object("Blast mark").At(ExplosionAt.X, 0.01f, ExplosionAt.Z).Scale(0.5f, 0.02f, 0.5f)
                .Mesh(Primitives.Cylinder, Materials.Unlit("Blast", "#FF5A1F"));

            // The quarter turn about x points the fountain's forward straight up.
            var fountain = Make.Object("Sparks").At(2.9f, 0.1f, 4.6f).Turn(-90, 0, 0)
                .With<ParticleSystem>(out var ps, p =>
                {
                    // At 14 sparks a second living 3.5 seconds, about 49 are live at once, which
                    // leaves plenty of room under maxParticles for added copies.
                    p.rateOverTime = 14; p.startLifetime = 3.5f; p.startSpeed = new ParticleRange(1.5f, 2.6f);
                    p.startSize = new ParticleRange(0.2f, 0.32f); p.shape = ParticleShape.Cone; p.shapeAngle = 18;
                    p.gravityModifier = 0.25f; p.startColor = Color.FromHex("#FFE066"); p.endColor = Color.FromHex("#FF7A1F");
                    // Positions are scene coordinates in world space, so addNewPos below is a
                    // point 3.1 above the fountain.
                    p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 300;
                })
                .With<ParticleSystemPhysicsDemo>(out var sparks, s => { s.ps = ps; s.velocityToAdd = new Vector3(-0.8f, 1.2f, 0); s.addNewPos = new Vector3(2.9f, 3.2f, 4.6f); });

            var bumperLook = Materials.Lit("Bumper", "#9B5DE5");
            var arm = Make.Object("Bumper arm").At(0, 0.45f, -3.2f)
                .Child(Make.Object("Post").At(0, -0.2f, 0).Scale(0.3f, 0.25f, 0.3f).Mesh(Primitives.Cylinder, rimLook))
                .Child(Make.Object("Puck").Layer(Layers.IgnoreRaycast).Scale(0.7f).Mesh(Primitives.Sphere, bumperLook)
                    .SphereCollider().Kinematic().Keep(out var puck));
            // The mover sits on an object of its own and works the puck through targetTr. The
            // puck's layer keeps it out of ordinary raycasts, so it does not hide the floor or a
            // body from a tap.
            var bumper = Make.Object("Bumper").With<PingPongPhysic>(out var pingPong, p => { p.targetTr = puck.node; p.time = 0.7f; });

            var camera = DemoCamera.Looking(new Vector3(0, 13f, -10.5f), new Vector3(0, 0, -0.4f), 52, "#10131A");
            var sun = Make.Object("Sun").Turn(50, -35, 0).With<Light>(l => l.intensity = 1.1f);

            var canvas = DemoPanel.Build("Physics toys", 120, new[]
            {
                new[] { "Kind", "Step" },
                new[] { "Push 1 s", "Push + freeze", "Reset" },
                new[] { "Add spark", "Lift", "Blow", "Count" },
            }, out var status, out var buttons);
            // The buttons come back as one flat array, row after row: the second row holds indexes
            // 2 to 4. Adding or moving a caption above shifts the indexes used here.
            canvas.With<PhysicsToysDemo>(d =>
            {
                d.pushers = demos;
                d.setUp = reuse;
                d.sparks = sparks;
                d.bumper = pingPong;
                d.status = status;
                (d.kindButton, d.stepButton, d.pushButton, d.freezeButton, d.resetButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
                (d.addSparkButton, d.liftButton, d.blowButton, d.countButton) = (buttons[5], buttons[6], buttons[7], buttons[8]);
            });

            return new SceneObject[] { managers, camera, sun, tray, crate, tower, ball, pushers, setUp, blast, fountain, arm, bumper, canvas };
        }

        /// <summary>
        /// Leaves the collider to the caller, which picks a box or a sphere to suit the mesh.
        /// </summary>
        static ObjectBuilder Body(string name, Vector3 at, float turnY, Mesh mesh, Vector3 size, string hex) =>
            Make.Object(name).At(at).Turn(0, turnY, 0).Scale(size.X, size.Y, size.Z).Mesh(mesh, Materials.Lit(name, hex)).Dynamic();
    }
}
