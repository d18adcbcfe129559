using System.Globalization;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Rigging;

/// <summary>
/// The rigging scene's wiring: the sliders set how closely the figure follows the walker and how far
/// its hand reaches for the handle; "Walk" stops and starts the walker; the three rotation buttons
/// run the compass-and-block arithmetic. The status line reads back what the tools report.
/// </summary>
public sealed class RiggingDemo : Behaviour
{
    public QAnimator follower;
    public Animator walker;
    public IKTest ik;
    public SpecialRotationHandle reach;
    public SkeletonDraw picker;
    public FromToRot fromTo;
    public Text status;
    public Button walkButton, setButton, turnButton, moveButton;
    public Slider weightSlider, reachSlider;
    public string lastEvent = "Drag the white rings.";

    protected override void OnFirstFrame()
    {
        weightSlider?.onValueChanged.Add(v => follower.weight = v);
        reachSlider?.onValueChanged.Add(v => ik.goalValue = v);
        if (weightSlider != null) follower.weight = weightSlider.value;
        if (reachSlider != null) ik.goalValue = reachSlider.value;
        walkButton?.onClick.Add(() =>
        {
            walker.speed = walker.speed > 0 ? 0 : 1;
            var label = DemoPanel.Label(walkButton);
            if (label != null) label.text = walker.speed > 0 ? "Walk: on" : "Walk: off";
        });
        setButton?.onClick.Add(() => { fromTo.SetupQuaternion(); lastEvent = $"Rotation set: the compass's heading, {Heading():0}°."; });
        turnButton?.onClick.Add(() => { fromTo.ApplyQuaternion(); lastEvent = "The block turned by it."; });
        moveButton?.onClick.Add(() => { fromTo.ApplyToVector(); lastEvent = "The block moved round the middle of the floor by it."; });
    }

    float Heading() => Angles.Wrap180(Angles.ToEuler(fromTo.quat).Y);

    protected override void OnFrame()
    {
        if (status == null) return;
        var ci = CultureInfo.InvariantCulture;
        string picks = picker.IsAlive() ? string.Join(", ", picker.bones.Where(b => b.IsAlive()).Select(b => b.name)) : "";
        status.text = string.Format(ci, "Follow {0:0.00} · reach {1:0.00} · handle {2:0.00} m off,\n{3:0}° across, {4:0}° up · picked: {5}\n",
                follower.weight, ik.goalValue, reach.currentDistance, reach.currentHorizontal, reach.currentVertical, picks)
            + lastEvent;
    }
}
