namespace Tempo.Engine;

/// <summary>What a curve binding of a clip drives on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; three curves x, y, z.</summary>
    Position,
    /// <summary>Local rotation as Euler degrees; three curves x, y, z (so a key can turn past 180).</summary>
    EulerRotation,
    /// <summary>Local rotation as a quaternion; four curves x, y, z, w.</summary>
    Rotation,
    /// <summary>Local scale; three curves x, y, z.</summary>
    Scale,
    /// <summary>The object's active flag; one curve, active while above 0.5.</summary>
    Active,
    /// <summary>A colour property of the renderer's own material; four curves r, g, b, a.</summary>
    MaterialColor,
    /// <summary>A float property of the renderer's own material; one curve.</summary>
    MaterialFloat,
}

/// <summary>Curves of a clip that drive one property of the object at <see cref="path"/> below
/// the animated object ("" is the animated object itself, "Body/Arm" a grandchild).</summary>
public sealed class CurveBinding
{
    public readonly string path;
    public readonly AnimatedProperty property;
    /// <summary>For material properties: the property name, such as "_Color".</summary>
    public readonly string materialProperty;
    public readonly Curve[] curves;

    public CurveBinding(string path, AnimatedProperty property, Curve[] curves, string materialProperty = null)
    {
        int want = CurveCount(property);
        if (curves == null || curves.Length != want)
            throw new ArgumentException($"{property} needs {want} curve(s), got {curves?.Length ?? 0}.", nameof(curves));
        if ((property is AnimatedProperty.MaterialColor or AnimatedProperty.MaterialFloat) && string.IsNullOrEmpty(materialProperty))
            throw new ArgumentException($"{property} needs a material property name.", nameof(materialProperty));
        this.path = path ?? "";
        this.property = property;
        this.curves = curves;
        this.materialProperty = materialProperty;
    }

    public static int CurveCount(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Rotation or AnimatedProperty.MaterialColor => 4,
        AnimatedProperty.Active or AnimatedProperty.MaterialFloat => 1,
        _ => 3,
    };

    public float endTime
    {
        get { float e = 0; foreach (var c in curves) e = MathF.Max(e, c.endTime); return e; }
    }
}
