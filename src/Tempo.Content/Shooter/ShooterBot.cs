using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Shooter;

/// <summary>
/// Plays the shooter scene in a scenario as a player with a mouse would, standing its ground: it taps
/// to play, then aims at the nearest robot still standing and holds the button down on it; a robot
/// out of the middle of the view is turned to first, with the pointer at that edge of the screen.
/// </summary>
public sealed class ShooterBot
{
    readonly Scenario s;
    /// <summary>Shares of the screen's width each side of the middle where the bot aims rather than turns.</summary>
    public float aimZone = 0.28f;
    /// <summary>Seconds of the fight before its first shot (it only watches until then).</summary>
    public float holdFire;

    double fightStart;

    public ShooterBot(Scenario scenario) { s = scenario; }

    World world => s.world;
    public ShooterFight fight => world.FindFirst<ShooterFight>();

    /// <summary>Plays until the fight is won or lost, or <paramref name="seconds"/> have passed; true if it ended.</summary>
    public bool Play(float seconds)
    {
        double end = s.time + seconds;
        while (s.time < end)
            if (!PlayFrame()) return fight != null;
        s.input.Release();
        return false;
    }

    /// <summary>Plays one frame (a tap to play takes two); false once the fight is over, or there is none.</summary>
    public bool PlayFrame()
    {
        var f = fight;
        if (f == null) return false;
        if (f.phase == ShooterFight.Phase.Waiting) { TapToPlay(); fightStart = s.time; return true; }
        if (!f.isFighting) { s.input.Release(); return false; }
        Aim(f);
        s.Step();
        return true;
    }

    void TapToPlay()
    {
        var button = UIManager.Instance?.tapToStartPanel.tapToPlayButton;
        if (!button.IsAlive()) return;
        s.TapOn(button);
    }

    void Aim(ShooterFight f)
    {
        var camera = f.player.currentCamera;
        var target = Nearest(f);
        if (target == null || !camera.IsAlive()) { s.input.Release(); return; }
        var chest = target.node.position + new Vector3(0, 1.3f * target.model.node.lossyScale.Y, 0);
        var p = camera.WorldToScreenPoint(chest);
        float w = world.input.screenWidth, h = world.input.screenHeight;
        float fx = p.X / w;
        if (p.Z > 0 && MathF.Abs(fx - 0.5f) < aimZone)
        {
            s.input.pointer = new Vector2(p.X, Math.Clamp(p.Y, 0.15f * h, 0.85f * h));
            s.input.primaryHeld = s.time >= fightStart + holdFire;
            return;
        }
        // Behind or off to a side: turn toward it, without shooting.
        var local = Vector3.Transform(chest - camera.node.position, Quaternion.Inverse(camera.node.rotation));
        s.input.primaryHeld = false;
        s.input.pointer = new Vector2(local.X >= 0 ? 0.99f * w : 0.01f * w, 0.5f * h);
    }

    static EnemyBase Nearest(ShooterFight f)
    {
        EnemyBase best = null;
        float bestDistance = float.MaxValue;
        foreach (var foe in f.foes)
        {
            var e = foe.enemy;
            if (!e.IsAlive() || !e.isAlive) continue;
            float d = Vector3.DistanceSquared(e.node.position, f.player.node.position);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        return best;
    }
}
