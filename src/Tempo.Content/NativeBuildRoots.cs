using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content;

/// <summary>
/// What the published build, compiled ahead of time to native code, must have code for although no
/// line of the game names it: the generic types with a value-type argument that copying a level makes
/// through reflection (a copied List of structs, a fresh listener list of a value). Each program built
/// so (the game, the benchmarks) keeps this method from its Main. A component that adds a field of
/// such a new type has to add it here; NativeBuildTests checks that none is missing.
/// </summary>
public static class NativeBuildRoots
{
    const DynamicallyAccessedMemberTypes Constructors =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    [DynamicDependency(Constructors, typeof(List<ParticleBurst>))]
    [DynamicDependency(Constructors, typeof(List<NamedClip>))]
    [DynamicDependency(Constructors, typeof(List<Color>))]
    [DynamicDependency(Constructors, typeof(List<Vector3>))]
    [DynamicDependency(Constructors, typeof(List<Quaternion>))]
    [DynamicDependency(Constructors, typeof(Listeners<bool>))]
    [DynamicDependency(Constructors, typeof(Listeners<float>))]
    public static void Keep() { }
}
