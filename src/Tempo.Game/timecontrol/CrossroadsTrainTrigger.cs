using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A volume by the track: a collider tagged "Finish" entering it (the train's tail) sends the bus on at 2.5 times its speed.</summary>
public class CrossroadsTrainTrigger : Behaviour
{
    public const float BusSpeedFactor = 2.5f;

    public LevelCrossroads thisLvl;
    public bool triggered;

    protected internal override void OnFirstFrame()
    {
        triggered = false;
        thisLvl = FindFirst<LevelCrossroads>();
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (triggered || !other.sceneObject.CompareTag("Finish")) return;
        var tco = thisLvl?.ObjectBus?.Get<TimeControlledObject>();
        if (tco != null) tco.SpeedFactor = BusSpeedFactor;
    }
}
