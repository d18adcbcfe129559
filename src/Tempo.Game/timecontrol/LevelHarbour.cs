using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The harbour: a quay crane carries a container out over the channel, hanging low, while a tug
/// steams up the channel under its boom. The tug past the crane, at "Finish", wins; the container
/// striking the tug loses, and the crane stops where it is.
/// </summary>
public class LevelHarbour : ContactLevel
{
    public SceneObject ObjectCrane, ObjectTug;
    public ParticleSystem[] TugExhaustParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem[] HornParticles = Array.Empty<ParticleSystem>();

    protected override void BeginStory()
    {
        Trigger(ObjectCrane, "Work");
        Trigger(ObjectTug, "Sail");
        Play(TugExhaustParticles);
    }

    protected override void OnSuccess() => Play(HornParticles);

    protected override void OnFailure(MoverContact struck) => SetSpeedFactor(ObjectCrane, 0);
}
