using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Shows a stored number (the money, say) in a text, easing the shown value towards the stored one:
/// each frame it moves by the share <see cref="animSpeed"/> × frame time of the distance left.
/// </summary>
public sealed class SetValueWithAnim : Behaviour
{
    public string valueName;
    public Text valueText;
    public float animSpeed = 0.1f;
    double currentValue;
    double curValue;

    public double shownValue => curValue;

    protected internal override void OnFirstFrame()
    {
        curValue = 0;
        if (valueText.IsAlive()) valueText.text = GenericUI.Money(0);
    }

    protected internal override void OnFrame()
    {
        double target = CacheUtil.Get(valueName, 0.0);
        if (target == curValue) return;
        currentValue = curValue + (target - curValue) * animSpeed * W.clock.frameTime;
        // Close to the stored value the step is below the number's precision and the value stops
        // moving; the text is then already right and is not written again. While it moves, the
        // shown amount is written into the text as characters: no string is made for it.
        if (currentValue != curValue && valueText.IsAlive()) GenericUI.ShowMoney(valueText, currentValue);
        curValue = currentValue;
    }
}
