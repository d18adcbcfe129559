using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The floating money label of paid earnings: shows the amount, plays "Show", goes after a second.</summary>
public sealed class EarningItem : Behaviour
{
    public const float Lifetime = 1f;

    public Text earnText;
    public Animator animator;

    public void SetAndShow(double moneyEarn)
    {
        if (earnText.IsAlive()) earnText.text = Utility.FormatK(moneyEarn, "N0", 1000, 1000, false, true);
        else Log.Error($"EarningItem on '{name}': earnText is not set.");
        if (animator.IsAlive()) animator.Play("Show");
        else Log.Error($"EarningItem on '{name}': animator is not set.");
        Destroy(sceneObject, Lifetime);
    }
}
