/*
 * Shows an amount of money that drifts upward until its object is destroyed. SetUp must follow
 * creation, as it writes the text, sets the speed and schedules the removal.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A floating "+money" text that rises and goes after its time.</summary>
public sealed class EffectsScript : Behaviour
{
    public float existTime;
    public float moveSpeed;
    public Text moneyText;

    public void SetUp(double money, float existTime, float moveSpeed)
    {
        this.existTime = existTime;
        this.moveSpeed = moveSpeed;
        if (moneyText != null) moneyText.text = "+" + Utility.FormatK(money, "N0", 1000, 1000, false, true);
        else Log.Error($"EffectsScript on '{name}': moneyText is not set.");
        Destroy(sceneObject, existTime);
    }

    /// <summary>
    /// Scaled by frame time: a moveSpeed of 50 rises 50 units a second.
    /// </summary>
    protected internal override void OnFrame() => node.position += Vector3.UnitY * (moveSpeed * frameTime);
}
