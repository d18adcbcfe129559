using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// What the enemy and the player builders share: the model, the collider and body options, the clips
/// the built character gets, and the steps of building that are alike for both. A builder runs only
/// while the game is stopped for authoring.
/// </summary>
public abstract class CharacterCreator : Component
{
    public string nameOfObject;
    /// <summary>Template of the visual; without one the character is a cube.</summary>
    public SceneObject modelToAttach;
    public AnimatorController animatorOnModel;
    /// <summary>The copy of the model in the character built last.</summary>
    public SceneObject model;

    public bool isHasBoxCollider;
    public bool isUseModelBoxCollider;
    public bool isForceRemoveModelCollider;
    public Vector3 fixedBoxColliderSize;

    public bool isUsePhysicRigidbody;
    public bool isUseGravity;
    public bool isKinematic;

    public AnimationClip deathClip;
    public AnimationClip walkClip;
    public AnimationClip runClip;
    public AnimationClip idleClip;
    public List<AnimationClip> animations = new();

    public int layerID;
    public int testAnimationToPlayId;
    public float testAnimationCrossfade;

    public string SelectedLayer => Layers.NameOf(layerID);

    /// <summary>The character built last, or null.</summary>
    protected abstract ShooterCharacter built { get; }

    /// <summary>Plays the built character's clip <see cref="testAnimationToPlayId"/> with <see cref="testAnimationCrossfade"/>.</summary>
    [AuthoringOperation("Test animation")]
    public void TestAnimationPlay()
    {
        var character = built;
        if (!character.IsAlive())
        {
            Log.Warning($"{GetType().Name}.TestAnimationPlay: nothing built yet; run Create first.");
            return;
        }
        character.PlayAnimation(testAnimationToPlayId, testAnimationCrossfade);
    }

    // ------------------------------------------------------------------ steps of building

    /// <summary>The previous build goes at once (outside a frame, destruction is immediate).</summary>
    protected static void DestroyPrevious(SceneObject previous)
    {
        if (previous.IsAlive()) World.DestroyObject(previous);
    }

    /// <summary>A copy of the model template under <paramref name="parent"/>, or a cube made its child;
    /// at the world's origin with no rotation.</summary>
    protected SceneObject MakeModel(Node parent)
    {
        SceneObject made;
        if (modelToAttach.IsAlive()) made = W.Instantiate(modelToAttach, parent);
        else
        {
            made = Primitives.Create(PrimitiveType.Cube, W);
            made.node.SetParent(parent, keepWorldPose: false);
        }
        made.node.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return made;
    }

    /// <summary>
    /// The root's box collider: with <see cref="isUseModelBoxCollider"/> sized and centred on the model's
    /// parts (see <see cref="CombineBounds"/>), otherwise as the root has it (a new one when it has none).
    /// </summary>
    protected BoxCollider BuildBoxCollider(SceneObject root, SceneObject modelCopy)
    {
        var box = root.Get<BoxCollider>() ?? root.Add<BoxCollider>();
        if (!isUseModelBoxCollider) return box;
        if (CombineBounds(modelCopy) is var (center, size))
        {
            box.center = center;
            box.size = size;
        }
        return box;
    }

    /// <summary>
    /// The box around the model's parts: each direct child that draws something is measured by its box
    /// collider (a temporary one fitted to its mesh when it has none), with the collider's size times the child's scale;
    /// then the model itself, if it has a box collider. Each part's box goes to the log. Temporary
    /// colliders are removed afterwards, and the parts' own only with <see cref="isForceRemoveModelCollider"/>.
    /// </summary>
    protected (Vector3 center, Vector3 size)? CombineBounds(SceneObject modelCopy)
    {
        (Vector3 min, Vector3 max)? all = null;
        foreach (var child in modelCopy.node.children.ToArray())
        {
            var part = child.sceneObject;
            if (part.Get<Renderer>() == null) continue;
            Measure(part, part.Get<BoxCollider>(), ref all);
        }
        if (modelCopy.Get<BoxCollider>() is { } own) Measure(modelCopy, own, ref all);
        if (all is not var (lo, hi)) return null;
        return ((lo + hi) / 2, hi - lo);
    }

    void Measure(SceneObject part, BoxCollider existing, ref (Vector3 min, Vector3 max)? all)
    {
        var box = existing ?? FittedCollider(part);
        var (min, max) = box.bounds;
        var center = (min + max) / 2;
        var size = Vector3.Abs(box.size * part.node.lossyScale);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Bounds of '{0}': center ({1:0.###}, {2:0.###}, {3:0.###}), size ({4:0.###}, {5:0.###}, {6:0.###})",
            part.name, center.X, center.Y, center.Z, size.X, size.Y, size.Z));
        var lo = center - size / 2;
        var hi = center + size / 2;
        all = all is var (a, b) ? (Vector3.Min(a, lo), Vector3.Max(b, hi)) : (lo, hi);
        if (existing == null || isForceRemoveModelCollider) World.DestroyComponent(box);
    }

    /// <summary>A box collider around the part's mesh (a collider added to a drawn object takes the shape of what it draws).</summary>
    static BoxCollider FittedCollider(SceneObject part)
    {
        var box = part.Add<BoxCollider>();
        var mesh = part.Get<MeshRenderer>()?.mesh ?? part.Get<SkinnedMeshRenderer>()?.sharedMesh;
        if (mesh != null && mesh.vertices.Length > 0)
        {
            box.size = mesh.boundsMax - mesh.boundsMin;
            box.center = (mesh.boundsMin + mesh.boundsMax) / 2;
        }
        return box;
    }

    /// <summary>The model's animation controller with <see cref="animatorOnModel"/>: its own, added when
    /// missing, or always a new one. Without a model or a controller asset: the one the model has, if any.</summary>
    protected Animator AttachAnimator(SceneObject modelCopy, bool alwaysNew)
    {
        if (!modelCopy.IsAlive()) return null;
        if (animatorOnModel == null) return modelCopy.Get<Animator>();
        var animator = alwaysNew ? modelCopy.Add<Animator>() : modelCopy.Get<Animator>() ?? modelCopy.Add<Animator>();
        animator.controller = animatorOnModel;
        return animator;
    }

    /// <summary>Gives the built character its clips, controller, model and collider, and a physics body when asked for.</summary>
    protected void HandOver(ShooterCharacter character, SceneObject root, Animator animator, SceneObject modelCopy, BoxCollider box)
    {
        character.deathClip = deathClip;
        character.walkClip = walkClip;
        character.runClip = runClip;
        character.idleClip = idleClip;
        character.animator = animator;
        character.model = modelCopy;
        character.bc = box;
        if (isUsePhysicRigidbody)
        {
            var body = root.Add<PhysicsBody>();
            body.useGravity = isUseGravity;
            body.isKinematic = isKinematic;
            character.rb = body;
        }
        character.animations = animations == null ? new List<AnimationClip>() : new List<AnimationClip>(animations);
    }

    /// <summary>The object and every one below it on <paramref name="layer"/>.</summary>
    protected static void SetLayerDeep(SceneObject o, int layer)
    {
        o.layer = layer;
        foreach (var child in o.node.children) SetLayerDeep(child.sceneObject, layer);
    }
}
