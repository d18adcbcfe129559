using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The drawbridge: a lorry crosses, then the bridge lifts for a sailing boat whose mast is taller
/// than the closed bridge. The boat through the bridge, at "Finish", wins; its mast striking a leaf,
/// or a leaf rising under the lorry, loses.
/// </summary>
public class LevelDrawbridge : ContactLevel
{
    public SceneObject ObjectBridge, ObjectBoat, ObjectLorry;
    public ParticleSystem[] LorryExhaustParticles = Array.Empty<ParticleSystem>();

    protected override void BeginStory()
    {
        Trigger(ObjectLorry, "Drive");
        Trigger(ObjectBridge, "Open");
        Trigger(ObjectBoat, "Sail");
        Play(LorryExhaustParticles);
    }
}
