using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>
/// Builds one template object in a chain of calls. Everything it makes is a template (it lives
/// nowhere until a scene load places it or something copies it):
/// <code>
/// SceneObject car = Make.Object("Car").At(0, 0, -6).Turn(0, 90, 0)
///     .Mesh(Primitives.Cube, body)
///     .With&lt;Rotator&gt;(r =&gt; r.speed = 30)
///     .Child(Make.Object("Wheel").At(0.8f, -0.4f, 1).Scale(0.5f));
/// </code>
/// </summary>
public sealed class ObjectBuilder
{
    public readonly SceneObject obj;

    public ObjectBuilder(SceneObject obj) { this.obj = obj ?? throw new ArgumentNullException(nameof(obj)); }

    public Node node => obj.node;
    public RectNode rect => obj.rect;

    public ObjectBuilder Name(string name) { obj.name = name; return this; }
    public ObjectBuilder Tag(string tag) { obj.tag = tag; return this; }
    public ObjectBuilder Layer(int layer) { obj.layer = layer; return this; }
    public ObjectBuilder Active(bool active) { obj.SetActive(active); return this; }
    public ObjectBuilder Inactive() => Active(false);

    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));
    public ObjectBuilder At(Vector3 localPosition) { obj.node.localPosition = localPosition; return this; }

    /// <summary>Local rotation as Euler degrees (applied z, then x, then y).</summary>
    public ObjectBuilder Turn(float x, float y, float z) { obj.node.localEulerAngles = new Vector3(x, y, z); return this; }
    public ObjectBuilder Turn(Quaternion localRotation) { obj.node.localRotation = localRotation; return this; }

    public ObjectBuilder Scale(float uniform) => Scale(uniform, uniform, uniform);
    public ObjectBuilder Scale(float x, float y, float z) { obj.node.localScale = new Vector3(x, y, z); return this; }

    /// <summary>Points the object's forward axis at a point given in its parent's space (or the world for a root).</summary>
    public ObjectBuilder LookAt(float x, float y, float z)
    {
        var from = obj.node.localPosition;
        obj.node.localRotation = Angles.LookRotation(new Vector3(x, y, z) - from);
        return this;
    }

    /// <summary>Adds a component and lets <paramref name="setup"/> fill in its fields.</summary>
    public ObjectBuilder With<T>(Action<T> setup = null) where T : Component, new() => With(out _, setup);

    /// <summary>Adds a component, hands it back for wiring references, and lets <paramref name="setup"/> fill it in.</summary>
    public ObjectBuilder With<T>(out T component, Action<T> setup = null) where T : Component, new()
    {
        component = obj.Add<T>();
        setup?.Invoke(component);
        return this;
    }

    /// <summary>Adds a component made elsewhere (one without a parameterless constructor, say).</summary>
    public ObjectBuilder With(Component component) { obj.Add(component); return this; }

    /// <summary>Fills in a component this object already has (added by another call).</summary>
    public ObjectBuilder Configure<T>(Action<T> setup) where T : class
    {
        var c = obj.Get<T>() ?? throw new InvalidOperationException($"'{obj.name}' has no {typeof(T).Name} to configure.");
        setup(c);
        return this;
    }

    /// <summary>Draws <paramref name="mesh"/> with one shared material per slot.</summary>
    public ObjectBuilder Mesh(Mesh mesh, params Material[] materials)
    {
        if (mesh == null) throw new ArgumentNullException(nameof(mesh));
        var r = obj.Add<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterials = materials is { Length: > 0 } ? (Material[])materials.Clone() : new[] { Materials.Default };
        return this;
    }

    /// <summary>Draws <paramref name="mesh"/> in the shared lit material of colour <paramref name="hex"/>.</summary>
    public ObjectBuilder Mesh(Mesh mesh, string hex) => Mesh(mesh, Materials.Paint(hex));

    public ObjectBuilder Child(ObjectBuilder child) => Child(child.obj);

    /// <summary>Puts <paramref name="child"/> under this object, keeping its local pose.</summary>
    public ObjectBuilder Child(SceneObject child)
    {
        if (child == null) throw new ArgumentNullException(nameof(child));
        child.node.SetParent(obj.node, keepWorldPose: false);
        return this;
    }

    /// <summary>Makes a child named <paramref name="name"/> and lets <paramref name="build"/> shape it.</summary>
    public ObjectBuilder Child(string name, Action<ObjectBuilder> build)
    {
        var child = new ObjectBuilder(new SceneObject(name, obj.node is RectNode));
        build?.Invoke(child);
        return Child(child);
    }

    public ObjectBuilder Children(params ObjectBuilder[] children)
    {
        foreach (var c in children) Child(c);
        return this;
    }

    /// <summary>Hands the object out mid-chain, to wire it into another object's fields.</summary>
    public ObjectBuilder Keep(out SceneObject o) { o = obj; return this; }

    /// <summary>Runs any other set-up in the middle of a chain.</summary>
    public ObjectBuilder Do(Action<ObjectBuilder> step) { step(this); return this; }

    public SceneObject Build() => obj;

    public static implicit operator SceneObject(ObjectBuilder b) => b.obj;

    public override string ToString() => $"ObjectBuilder({obj.name})";
}
