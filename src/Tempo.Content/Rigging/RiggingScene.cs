/*
 * Builds the rigging scene in code and wires its tools together. Two skeletons with the same bone
 * paths stand in the same place: the walker is animated and carries the IK, and QAnimator makes
 * the visible figure follow it by a weight. Skinned meshes are made while their rigs are still at
 * the origin, and only then are the rigs placed. The handle, chain, lantern, spare vest and
 * compass are mostly separate set-ups, brought together at the end by the ghost drawing, the
 * draggable points and RiggingDemo on the canvas.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.ModeDemos;
using Tempo.Content.Rigging;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        static partial void RegisterRigging(World world) => world.RegisterScene(Rigging, "Rigging", RiggingScene.Build);
    }
}

namespace Tempo.Content.Rigging
{
    /// <summary>
    /// A skinned figure of primitives that follows an invisible walking skeleton (drawn as lines) with
    /// a weight, reaches with its right hand for a handle held within reach of its shoulder and looks
    /// at it, carries a lantern pinned to its left hand and wears a vest re-bound from a skeleton of
    /// its own; beside it a chain that follows its dragged tip, a spare vest on a stand waiting to be
    /// re-bound from the inspector, and a compass and a block for rotation arithmetic.
    /// </summary>
    public static class RiggingScene
    {
        public static readonly Vector3 FigureAt = new(-0.45f, 0, 0);
        /// <summary>
        /// The figure is modelled facing +z, so the half turn makes it face the camera, which
        /// stands at negative z.
        /// </summary>
        public static readonly Quaternion FigureTurn = Angles.Euler(0, 180, 0);
        /// <summary>
        /// Must lie within the limits given to the reach below. The turned shoulder anchor is at
        /// (-0.7, 1.59, 0), so the handle starts about 0.52 away, between 0.25 and 0.56.
        /// </summary>
        public static readonly Vector3 HandleAt = new(-0.82f, 1.3f, -0.42f);
        public static readonly Vector3 ChainTop = new(1.1f, 1.85f, 0.2f);
        public const int ChainLinks = 6;
        /// <summary>
        /// With 6 links the tip hangs 5 * 0.2 = 1.0 below the top, at a height of 0.85.
        /// </summary>
        public const float LinkLength = 0.2f;
        public static readonly Vector3 StandAt = new(-1.2f, 0, 1.3f);
        public static readonly Vector3 CompassAt = new(0.35f, 0.03f, -1.6f);
        public static readonly Vector3 BlockAt = new(0.45f, 0.2f, -0.9f);
        /// <summary>Where the animated skeleton is drawn, from where it is (under the figure).</summary>
        public static readonly Vector3 GhostOffset = new(1.05f, 0, 1.6f);
        public static readonly Vector3 Eye = new(0, 1.45f, -7.6f);
        public static readonly Vector3 LookAt = new(0.1f, 0.95f, 0);

        public static IEnumerable<SceneObject> Build(World world)
        {
            var skin = Materials.Lit("Skin", "#F2C9A0");
            var shirt = Materials.Lit("Shirt", "#3D7DD8");
            var trousers = Materials.Lit("Trousers", "#2E3440");
            var vestLook = Materials.Lit("Vest", "#F28C28");
            var spareLook = Materials.Lit("Spare vest", "#3FB68B");
            var wood = Materials.Lit("Wood", "#7A5230");

            // The invisible walker: the animated skeleton, no meshes; the figure follows it.
            var walker = Make.Object("Animated rig");
            var walkerBones = Figure.Skeleton(walker);
            walker.Animate(new AnimatorController("Walker").State("Walk", Figure.Walk(), loop: true));
            // This is the right upper arm's place in the bind pose: heights 1.0 + 0.2 + 0.24 +
            // 0.15 = 1.59, and 0.25 to the side. It hangs on the walker's root rather than on the
            // chest, so the walk does not swing the reach limits about.
            var anchor = Make.Object("Reach anchor").At(0.25f, 1.59f, 0);
            walker.Child(anchor);

            // The visible figure, skinned in three colours, and the vest that was made for a skeleton
            // of its own and re-bound to this one (the result the editor step stored).
            var figure = Make.Object("Character");
            // One skeleton serves the shirt, skin, eyes and trousers, so moving a bone bends them
            // together.
            var bones = Figure.Skeleton(figure);
            var body = Figure.SkinnedPart("Shirt", figure, bones, Figure.Shirt, shirt);
            Figure.SkinnedPart("Skin", figure, bones, Figure.Skin, skin);
            Figure.SkinnedPart("Eyes", figure, bones, Figure.Eyes, Materials.Lit("Eyes", "#1A1A1A"));
            Figure.SkinnedPart("Trousers", figure, bones, Figure.Trousers, trousers);
            var vestRig = Make.Object("Vest rig");
            var vestBones = Figure.Skeleton(vestRig);
            var vest = Figure.SkinnedPart("Vest", vestRig, vestBones, Figure.Vest(), vestLook);
            var vestRenderer = vest.obj.Get<SkinnedMeshRenderer>();
            // The shirt's renderer is the donor for both vests, as it is bound to the visible
            // figure's bones.
            var bodyRenderer = body.obj.Get<SkinnedMeshRenderer>();
            vest.With<SkinnedMeshAddon>(a =>
            {
                a.currentMeshRenderer = vestRenderer;
                a.donorMeshRenderer = bodyRenderer;
                // The order must be that of Figure.Bones, because the mesh's weights refer to
                // bones by index: index 2 is the chest in the vest's own skeleton and has to be
                // the chest here as well.
                a.currentBones = Figure.Bones.Select(b => bones[b.path].node).ToArray();
                a.isChangeMade = true;
            });

            // The spare vest on its stand, on its own skeleton still: re-bound from the inspector.
            var spareRig = Make.Object("Spare vest rig");
            var spareBones = Figure.Skeleton(spareRig);
            // Made 6% larger than the first vest, so that it can be worn over it without the two
            // surfaces coinciding.
            var spare = Figure.SkinnedPart("Spare vest", spareRig, spareBones, Figure.Vest(1.06f), spareLook);
            spare.With<SkinnedMeshAddon>(a =>
            {
                // Keeps the spare vest on the stand's skeleton when the scene starts; currentBones
                // is left unset for the same reason.
                a.isAttachOnAwake = false;
                a.currentMeshRenderer = spare.obj.Get<SkinnedMeshRenderer>();
                a.donorMeshRenderer = bodyRenderer;
            });

            // Placed now that the meshes are laid out in the skeletons' bind pose.
            foreach (var rig in new[] { walker, figure, vestRig })
            {
                // The three rigs get an identical pose, so the figure's bones start where the
                // walker's are and the reach anchor, a child of the walker, lies at the visible
                // shoulder too.
                rig.node.localPosition = FigureAt;
                rig.node.localRotation = FigureTurn;
            }
            // Lowered a little so the pole's top, at 1.4, ends inside the vest, whose chest piece
            // then spans roughly 1.34 to 1.60.
            spareRig.node.localPosition = StandAt + new Vector3(0, -0.05f, 0);
            spareRig.node.localRotation = FigureTurn;

            var follower = Make.Object("Follower").With<QAnimator>(out var q, f =>
            {
                f.invisibleRoot = walker.node;
                f.visibleRoot = figure.node;
                f.isUseWeight = true;
                // Lasts only until the first frame of RiggingDemo, which copies the slider's value
                // over it. The same goes for goalValue below, so change the slider rows' starting
                // values along with these.
                f.weight = 0.6f;
            });
            // Has to come after the two roots are assigned; by now both rigs also have their bones
            // and their final place.
            q.Init();
            figure.With<QRemover>();

            var handleLook = Materials.Lit("Handle", "#FFD24A");
            // The turn matters as well as the place, since the same node is given to the IK as the
            // hand's rotation target.
            var handle = Make.Object("Reach handle").At(HandleAt).Turn(FigureTurn * Angles.Euler(-70, 0, 0)).Scale(0.11f)
                .Mesh(Primitives.Sphere, handleLook).With<Bone>(out var handleBone);
            // Tells the animator which nodes play the human parts, which goals such as RightHand
            // are named after.
            walker.Configure<Animator>(a => a.skeleton = Skeleton(walkerBones));
            // The IK works on the invisible walker, not on the figure. The visible hand gets the
            // reach only through the follower, so at a follow weight below 1 it need not arrive at
            // the handle.
            walker.With<IKTest>(t =>
            {
                t.animator = walker.obj.Get<Animator>();
                t.isSetLookAtWeight = true;
                t.setLookAtWeight_weight = 1; t.setLookAtWeight_body = 0.3f; t.setLookAtWeight_head = 1;
                t.isSetLookRotation = true;
                t.lookAtTarget = handle.node;
                t.isSetIKPositionWeight = true;
                t.goal = AvatarIKGoal.RightHand;
                t.goalValue = 1;
                t.goalTarget = handle.node;
                t.isSetIKRotationWeight = true;
                t.rotationValue = 0.8f;
                t.rotationTr = handle.node;
            });
            // Names are prepared before bones are connected by them, and the walker's bones
            // already exist. The picker is shared: the ghost rings its bones and the status line
            // lists them.
            walker.With<SkeletonDraw>(out var picker, p => { p.InitBoneNames1(); p.ConnectBonesByNames(); });
            var reach = Make.Object("Reach").With<SpecialRotationHandle>(h =>
            {
                h.anchorTr = anchor.node;
                h.handleTr = handle.node;
                h.minDistance = 0.25f;
                // Just short of the straight arm, 0.3 + 0.27 = 0.57 from shoulder to hand, so the
                // handle stays where the hand can get to it.
                h.maxDistance = 0.56f;
                h.rotationLimitHorizontal = 70;
                h.rotationLimitVertical = 60;
            });

            // A lantern pinned to the visible left hand by the ring at its top.
            var lantern = Make.Object("Lantern")
                .Child(Make.Object("Ring").At(0, 0.12f, 0).Scale(0.06f).Mesh(Primitives.Sphere, Materials.Lit("Brass", "#C9A227")))
                .Child(Make.Object("Cap").At(0, 0.09f, 0).Scale(0.15f, 0.03f, 0.15f).Mesh(Primitives.Cube, Materials.Lit("Brass cap", "#C9A227")))
                .Child(Make.Object("Flame").Scale(0.08f, 0.11f, 0.08f).Mesh(Primitives.Sphere, Materials.Unlit("Flame", "#FFB347")))
                .Child(Make.Object("Glass").Scale(0.13f, 0.16f, 0.13f).Mesh(Primitives.Cube, new Material("Glass", new Color(0.85f, 0.95f, 1f, 0.35f), "Transparent")))
                .Child(Make.Object("Bottom").At(0, -0.09f, 0).Scale(0.15f, 0.03f, 0.15f).Mesh(Primitives.Cube, Materials.Lit("Brass bottom", "#C9A227")));
            // Found by name, so renaming the ring above means changing this as well.
            var grip = lantern.obj.node.FindChild("Ring").sceneObject;
            var pin = Make.Object("Lantern pin").With<EasyConstrait>(e =>
            {
                // Taken from the visible figure's bones, so the lantern goes with the hand that is
                // seen. The key must match a path in Figure.Bones exactly, or the lookup throws.
                e.controllerTr = bones["Pelvis/Spine/Chest/L UpperArm/L Forearm/L Hand"].node;
                e.mainObjectTr = lantern.node;
                e.insideObjectTr = grip.node;
                e.posOffset = new Vector3(0, -0.08f, 0);
            });

            // The chain: its top fixed on a post, each link following the next one down, the tip dragged.
            var chainLook = Materials.Lit("Chain", "#B48EAD");
            var chain = Make.Object("Chain");
            var links = new List<ObjectBuilder>();
            for (int i = 0; i < ChainLinks; i++)
            {
                var link = Make.Object("Link " + i).At(ChainTop - new Vector3(0, i * LinkLength, 0))
                    .Child(Make.Object("Knot").Scale(i == ChainLinks - 1 ? 0.16f : 0.1f).Mesh(Primitives.Sphere, i == ChainLinks - 1 ? handleLook : chainLook));
                // The last link has nothing below it and gets no rod. A rod lies along its link's
                // local z, from 0 to LinkLength, so it meets the next knot when the link's forward
                // points there.
                if (i < ChainLinks - 1)
                    link.Child(Make.Object("Rod").At(0, 0, LinkLength / 2).Turn(90, 0, 0).Scale(0.04f, LinkLength, 0.04f).Mesh(Primitives.Cylinder, chainLook));
                links.Add(link.With<Bone>());
                chain.Child(link);
            }
            // A second pass, because a link refers to the one below it, which does not exist yet
            // while the first loop runs.
            for (int i = 0; i < ChainLinks; i++)
            {
                var b = links[i].obj.Get<Bone>();
                if (i > 0) b.parentBone = links[i - 1].obj;
                if (i < ChainLinks - 1) b.leadingBone = links[i + 1].obj;
                // Only the top link is held in place; the dragged tip is at the other end.
                b.isFixedPosition = i == 0;
                // Called once the neighbours and the fixed flag are set for this link.
                b.Init();
            }
            // Listed from the fixed top to the tip, the order in which the links were made.
            chain.With<BoneCalculator>(c => c.boneOrdered = links.Select(l => l.obj.Get<Bone>()).ToList());
            // Centred at half its height, so it stands from the floor up to the chain's top, 0.12
            // behind it.
            var post = Make.Object("Post").At(ChainTop.X, ChainTop.Y / 2, ChainTop.Z + 0.12f).Scale(0.08f, ChainTop.Y, 0.08f).Mesh(Primitives.Cylinder, wood);

            // The stand, whose base mesh is off its own centre (CenterOfMesh marks where the centre is).
            var stand = Make.Object("Stand").At(StandAt)
                .Child(Make.Object("Pole").At(0, 0.7f, 0).Scale(0.05f, 1.4f, 0.05f).Mesh(Primitives.Cylinder, wood))
                .Child(Make.Object("Base").Scale(0.5f, 0.06f, 0.5f).Mesh(OffCentre(Primitives.Cube, new Vector3(0.35f, 0.5f, 0.2f)), wood).With<CenterOfMesh>().Keep(out var standBase));

            // Rotation arithmetic: a turning compass, and a block to turn or move by its heading.
            var compass = Make.Object("Compass").At(CompassAt)
                .Child(Make.Object("Needle").At(0, 0, 0.12f).Scale(0.06f, 0.03f, 0.4f).Mesh(Primitives.Cube, Materials.Lit("Needle", "#E63946")))
                .Child(Make.Object("Tail").At(0, 0, -0.12f).Scale(0.05f, 0.03f, 0.2f).Mesh(Primitives.Cube, Materials.Lit("Needle tail", "#E5E9F0")))
                .Animate(new AnimationClip("Compass turn").Loop()
                    .Rotation("", Tangents.Linear, (0, Vector3.Zero), (2, new Vector3(0, 90, 0)), (4, new Vector3(0, 180, 0)), (6, new Vector3(0, 270, 0)), (8, new Vector3(0, 360, 0))));
            // The red plate on the local +z side shows which way the block faces, which a plain
            // cube would not.
            var block = Make.Object("Block").At(BlockAt).Scale(0.3f).Mesh(Primitives.Cube, Materials.Lit("Block", "#A3BE8C"))
                .Child(Make.Object("Face").At(0, 0, 0.5f).Scale(0.6f, 0.6f, 0.05f).Mesh(Primitives.Cube, Materials.Lit("Face", "#E63946")));
            // The compass is the rotation that is read and the block is the object that is turned
            // or moved.
            var fromTo = Make.Object("From-to").With<FromToRot>(out var rot, r => { r.fromRotation = compass.node; r.addToRotation = block.node; });

            var floor = Make.Object("Floor").At(0, -0.05f, 0.5f).Scale(7, 0.1f, 9).Mesh(Primitives.Cube, Materials.Lit("Floor", "#262B36"));
            var camera = Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(Eye)
                .Turn(Angles.LookRotation(LookAt - Eye))
                .With<Camera>(c => { c.fieldOfView = 40; c.backgroundColor = Color.FromHex("#161A22"); });
            var sun = Make.Object("Sun").Turn(40, -30, 0).With<Light>(l => l.intensity = 1.05f);

            var ghost = Make.Object("Ghost skeleton").With<GhostSkeleton>(g =>
            {
                g.root = walker.node;
                g.offset = GhostOffset;
                g.picker = picker;
                // This must be the object carrying CenterOfMesh: the ghost searches the children
                // of each marked node for the marker, not the node itself.
                g.marked = new List<Node> { standBase.node };
            });

            var canvas = DemoPanel.Build("Rigging", 84, new[] { new[] { "Walk: on", "Set rotation", "Turn block", "Move block" } }, out var status, out var buttons);
            canvas.Child(RigSliders.Box(92, new[] { ("Follow weight", 0.6f), ("Reach", 1f) }, out var sliders));
            // A template for the draggable points, so it goes to ControllBonesScript and is left
            // out of the returned list.
            var pointPrefab = Make.Rect("BonePoint", 0, 0, 34, 34).Do(b => b.rect.pivot = new Vector2(0.5f, 0.5f))
                .Disc("#FFFFFF", takesPointer: true).Configure<Image>(i => i.color = new Color(1, 1, 1, 0.55f)).With<Button>().Build();
            var points = Make.FullRect("Bone points");
            canvas.Child(points);
            canvas.With<ControllBonesScript>(c =>
            {
                c.bonePointPrefab = pointPrefab;
                c.bonePointParent = points.node;
                // Only the reach handle and the chain's tip can be dragged, though the other links
                // carry a Bone too.
                c.bones = new List<Bone> { handleBone, links[^1].obj.Get<Bone>() };
            });
            // Comes last because it collects components made above. Buttons and sliders are
            // matched by index, so their order must stay that of the captions and slider rows.
            canvas.With<RiggingDemo>(d =>
            {
                d.follower = q;
                d.walker = walker.obj.Get<Animator>();
                d.ik = walker.obj.Get<IKTest>();
                d.reach = reach.obj.Get<SpecialRotationHandle>();
                d.picker = picker;
                d.fromTo = rot;
                d.status = status;
                (d.walkButton, d.setButton, d.turnButton, d.moveButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
                (d.weightSlider, d.reachSlider) = (sliders[0], sliders[1]);
            });

            // Names the roots only; the anchor, the vests, the links and the slider box come in
            // through their parents.
            return new SceneObject[] { camera, sun, floor, walker, figure, vestRig, spareRig, follower, handle, reach, lantern, pin, chain, post, stand, compass, block, fromTo, ghost, canvas };
        }

        /// <summary>
        /// Maps the figure's bones to human parts. The spine slot takes the chest bone, the one the
        /// neck and both arms hang from, rather than the lower bone named Spine.
        /// </summary>
        static HumanSkeleton Skeleton(Dictionary<string, SceneObject> b)
        {
            // Matches the end of the path, so "L Calf" finds the calf and not the foot beneath it,
            // whose path merely contains that name. A name that ends no path makes First throw.
            Node N(string name) => b[Figure.Bones.First(x => x.path.EndsWith(name, StringComparison.Ordinal)).path].node;
            return new HumanSkeleton
            {
                hips = N("Pelvis"), spine = N("Chest"), head = N("Head"),
                leftUpperArm = N("L UpperArm"), leftLowerArm = N("L Forearm"), leftHand = N("L Hand"),
                rightUpperArm = N("R UpperArm"), rightLowerArm = N("R Forearm"), rightHand = N("R Hand"),
                leftUpperLeg = N("L Thigh"), leftLowerLeg = N("L Calf"), leftFoot = N("L Foot"),
                rightUpperLeg = N("R Thigh"), rightLowerLeg = N("R Calf"), rightFoot = N("R Foot"),
            };
        }

        /// <summary>A copy of a mesh moved off its own origin, so its bounds' centre is elsewhere.</summary>
        static Mesh OffCentre(Mesh m, Vector3 by)
        {
            // Copies the arrays because the primitive is shared with many other objects, which
            // would shift too if it were edited. For the stand's base, the y shift of 0.5 scaled
            // by 0.06 lifts it by 0.03, so it rests on the floor from 0 to 0.06.
            var copy = new Mesh
            {
                name = m.name + " (off centre)",
                vertices = m.vertices.Select(v => v + by).ToArray(),
                normals = (Vector3[])m.normals.Clone(),
                uv = (Vector2[])m.uv.Clone(),
                triangles = (int[])m.triangles.Clone(),
            };
            copy.MarkChanged();
            return copy;
        }
    }
}
