/*
 * Wraps another publisher SDK so that a call is written to the run record first and then forwarded
 * with the same arguments. Because of that order, an event is on record even if the inner SDK
 * throws while handling it.
 */
namespace Tempo.Engine;

/// <summary>The publisher's SDK with every event also written into a run record.</summary>
public sealed class RunRecordSdk : IPublisherSdk
{
    public readonly IPublisherSdk inner;
    readonly RunRecord record;

    public RunRecordSdk(IPublisherSdk inner, RunRecord record)
    {
        this.inner = inner;
        // The record is required, while inner may be null: the forwards are null-conditional, so
        // events are then just recorded.
        this.record = record ?? throw new ArgumentNullException(nameof(record));
    }

    public void SetUp()
    {
        record.SdkEventSent("set_up", null, null);
        inner?.SetUp();
    }

    public void MissionStarted(int levelNumber, IReadOnlyDictionary<string, object> parameters)
    {
        record.SdkEventSent("mission_started", levelNumber, parameters);
        inner?.MissionStarted(levelNumber, parameters);
    }

    public void MissionComplete(IReadOnlyDictionary<string, object> parameters)
    {
        record.SdkEventSent("mission_complete", null, parameters);
        inner?.MissionComplete(parameters);
    }

    public void MissionFailed(IReadOnlyDictionary<string, object> parameters)
    {
        record.SdkEventSent("mission_failed", null, parameters);
        inner?.MissionFailed(parameters);
    }
}
