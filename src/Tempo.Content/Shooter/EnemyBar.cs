using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Shooter;

/// <summary>A robot's health bar, kept over its head as the main camera sees it, while it lives and is in
/// front of the camera. It sits on an object that stays active; <see cref="bar"/> is shown and hidden.</summary>
public sealed class EnemyBar : Behaviour
{
    public ShooterFight.Foe foe;
    public Image fill;
    public SceneObject bar;
    public float height = 2.35f;

    protected override void OnAfterFrame()
    {
        var camera = Camera.MainOf(W);
        var enemy = foe?.enemy;
        bool show = enemy.IsAlive() && enemy.isAlive && camera != null && ShooterFight.Running(W);
        Vector3 p = default;
        if (show)
        {
            p = camera.WorldToScreenPoint(enemy.node.position + new Vector3(0, height * (enemy.model.IsAlive() ? enemy.model.node.lossyScale.Y : 1), 0));
            show = p.Z > camera.nearClipPlane;
        }
        if (bar.activeSelf != show) bar.SetActive(show);
        if (!show) return;
        bar.node.position = new Vector3(p.X, p.Y, 0);
        fill.fillAmount = Math.Clamp(enemy.stat.currentHp / MathF.Max(1, enemy.stat.maxHp), 0, 1);
    }
}
