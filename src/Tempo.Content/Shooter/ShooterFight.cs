using System.Collections;
using System.Globalization;
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Shooter;

/// <summary>
/// The scene's logic around the shooter characters. TAP TO PLAY starts the fight. Each robot wakes
/// after its delay, then looks at the player, walks toward it (running while far), keeping clear
/// of the other robots, and strikes when in reach; a shot that hurts it staggers it for a moment
/// (not again for a second after).
/// The status bar's health area shows the player's health and flashes when it is hurt. The player's
/// death goes to the game manager (the lost screen follows); with every robot down, the room is
/// cleared and PLAY AGAIN loads it afresh, as the lost screen's RESTART does.
/// </summary>
public sealed class ShooterFight : Behaviour
{
    public enum Phase { Waiting, Fighting, Won, Lost }

    /// <summary>A robot and how it fights. The robot is the one its builder made last.</summary>
    [Serializable]
    public sealed class Foe
    {
        public EnemyCreator builder;
        public EnemyBase enemy;
        public int attackId = 1, hitId = 2;
        /// <summary>Distance from the player at which it strikes.</summary>
        public float reach = 1.5f;
        /// <summary>Seconds after the start before it moves.</summary>
        public float wakeAfter;
        [NonSerialized] public float lastHp, staggeredUntil, nextAttackAt;
        [NonSerialized] public bool reported;
    }

    /// <summary>The player is the one this builder made last.</summary>
    public FirstPersonPlayerCreator playerBuilder;
    public FirstPersonPlayer player;
    public ShooterPlayerControl control;
    public List<Foe> foes = new();
    /// <summary>Half the room's floor along X and Z: robots keep inside it.</summary>
    public Vector2 roomHalf = new(5, 7);
    /// <summary>Farther than this from the player a robot runs.</summary>
    public float runBeyond = 4.5f;
    public float keepApart = 1.3f;
    /// <summary>Rest after a strike before the next.</summary>
    public float attackRest = 0.45f;
    /// <summary>Seconds after a stagger in which hits do not stagger the robot again.</summary>
    public float staggerRest = 1f;

    public SceneObject hud;
    public Text enemiesText;
    public SceneObject clearedCard;
    public Text clearedLine;
    public Button playAgainButton;

    [NonSerialized] public Phase phase = Phase.Waiting;
    [NonSerialized] float startedAt, endedAt, lastPlayerHp;
    [NonSerialized] int shownHp = int.MinValue, shownLeft = -1;

    public bool isFighting => phase == Phase.Fighting;
    public int enemiesLeft { get { int n = 0; foreach (var f in foes) if (f.enemy.IsAlive() && f.enemy.isAlive) n++; return n; } }

    /// <summary>Whether the fight of the world's scene is on.</summary>
    public static bool Running(World world) => world.FindFirst<ShooterFight>() is { isFighting: true };

    protected override void OnFirstFrame()
    {
        // Built again in the inspector since the scene was made, the characters are the builders' newest.
        if (playerBuilder.IsAlive() && playerBuilder.fps.IsAlive()) player = playerBuilder.fps;
        if (control != null) control.player = player;
        foreach (var f in foes)
            if (f.builder.IsAlive() && f.builder.enemyScript.IsAlive()) f.enemy = f.builder.enemyScript;
        var ui = UIManager.Instance;
        var tap = ui?.tapToStartPanel.tapToPlayButton;
        if (tap.IsAlive()) tap.onClick.Add(Begin);
        else Log.Error("ShooterFight: there is no TAP TO PLAY button to start the fight with.");
        GameManager.Instance?.onRestartAccepted.Add(Reload);
        if (playAgainButton.IsAlive()) playAgainButton.onClick.Add(Reload);
        if (hud.IsAlive()) hud.SetActive(false);
        if (clearedCard.IsAlive()) clearedCard.SetActive(false);
        lastPlayerHp = player.IsAlive() ? player.stat.currentHp : 0;
        foreach (var f in foes) if (f.enemy.IsAlive()) f.lastHp = f.enemy.stat.currentHp;
    }

    /// <summary>The tap-to-play button: the robots wake and the player's controls work.</summary>
    public void Begin()
    {
        if (phase != Phase.Waiting) return;
        phase = Phase.Fighting;
        startedAt = gameTime;
        foreach (var f in foes) f.nextAttackAt = startedAt;
        GameManager.Instance?.OnEvent_LevelAnimationEnd();
        UIManager.Instance?.SetPlayerStatsPanel(true, true, true, true, false);
        if (hud.IsAlive()) hud.SetActive(true);
        ShowHealth();
    }

    void Reload() => W.LoadScene(W.loadedSceneIndex);

    protected override void OnFrame()
    {
        if (phase != Phase.Fighting) return;
        foreach (var f in foes) Drive(f);
        if (player.IsAlive() && player.stat.currentHp < lastPlayerHp)
        {
            UIManager.Instance?.BlinkDamage();
            control?.Hurt();
        }
        lastPlayerHp = player.IsAlive() ? player.stat.currentHp : 0;
        ShowHealth();
        ShowEnemiesLeft();

        if (!player.IsAlive() || !player.isAlive) End(Phase.Lost);
        else if (enemiesLeft == 0) End(Phase.Won);
    }

    void End(Phase how)
    {
        phase = how;
        endedAt = gameTime;
        if (hud.IsAlive()) hud.SetActive(false);
        if (how == Phase.Won)
        {
            GameManager.Instance?.OnEvent_AllStageEnemiesKilled();
            StartRoutine(ShowCleared());
        }
        else StartRoutine(FallDown());
    }

    IEnumerator ShowCleared()
    {
        yield return Wait.Seconds(1.2f);
        if (clearedLine.IsAlive())
            clearedLine.text = string.Format(CultureInfo.InvariantCulture, "All {0} robots down in {1:0.0} s", foes.Count, endedAt - startedAt);
        if (clearedCard.IsAlive()) clearedCard.SetActive(true);
    }

    /// <summary>The view sinks to the floor and tips over as the player falls.</summary>
    IEnumerator FallDown()
    {
        var eye = player.IsAlive() ? player.cameraYTr : null;
        if (eye == null) yield break;
        var from = eye.localPosition;
        var to = new Vector3(from.X, 0.35f, from.Z);
        var turnFrom = eye.localRotation;
        var turnTo = Quaternion.Concatenate(Angles.Euler(0, 0, 70), turnFrom);
        for (float t = 0; t < 1; t += frameTime / 0.9f)
        {
            float k = t * t * (3 - 2 * t);
            if (!eye.IsAlive()) yield break;
            eye.localPosition = Vector3.Lerp(from, to, k);
            eye.localRotation = Quaternion.Slerp(turnFrom, turnTo, k);
            yield return null;
        }
    }

    // ------------------------------------------------------------------ the robots

    void Drive(Foe f)
    {
        var e = f.enemy;
        if (!e.IsAlive()) return;
        if (!e.isAlive)
        {
            if (!f.reported) { f.reported = true; GameManager.Instance?.OnEvent_EnemyDied(); }
            return;
        }
        float now = gameTime;
        // A hit staggers it, but not again straight after: a robot under fire still comes on.
        if (e.stat.currentHp < f.lastHp && !e.stat.isAttacking && now >= f.staggeredUntil + staggerRest)
            f.staggeredUntil = now + 0.5f * e.PlayAnimation(f.hitId, 0.05f);
        f.lastHp = e.stat.currentHp;
        if (now < startedAt + f.wakeAfter)
        {
            e.LookAtPlayer();
            return;
        }
        if (now < f.staggeredUntil || e.stat.isAttacking) return;

        e.LookAtPlayer();
        var target = player.node.position;
        var at = e.node.position;
        float distance = Flat(target - at).Length();
        if (distance > f.reach)
        {
            e.TransformTo(at + Steer(f, at, target), isRun: distance > runBeyond);
            KeepInside(e);
        }
        else if (now >= f.nextAttackAt)
        {
            e.HitWithAnimation(player, f.attackId);
            f.nextAttackAt = now + ClipLength(e, f.attackId) + attackRest;
        }
        else e.PlayAnimationIfNot(e.idleClip, 0.15f);
    }

    /// <summary>Toward the target, pushed off the robots that are too close.</summary>
    Vector3 Steer(Foe f, Vector3 at, Vector3 target)
    {
        var toward = Flat(target - at);
        if (toward.LengthSquared() > 1e-8f) toward = Vector3.Normalize(toward);
        var away = Vector3.Zero;
        foreach (var other in foes)
        {
            if (other == f || !other.enemy.IsAlive() || !other.enemy.isAlive) continue;
            var d = Flat(at - other.enemy.node.position);
            float n = d.Length();
            if (n < keepApart && n > 1e-4f) away += d / n * ((keepApart - n) / keepApart);
        }
        var dir = toward + away * 1.5f;
        return dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : toward;
    }

    void KeepInside(EnemyBase e)
    {
        var p = e.node.position;
        var inside = new Vector3(Math.Clamp(p.X, -roomHalf.X + 0.5f, roomHalf.X - 0.5f), p.Y, Math.Clamp(p.Z, -roomHalf.Y + 0.5f, roomHalf.Y - 0.5f));
        if (inside != p) e.rb.MovePosition(inside);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float ClipLength(ShooterCharacter c, int id) =>
        id >= 0 && id < c.animations.Count && c.animations[id] != null ? c.animations[id].length : 0;

    // ------------------------------------------------------------------ the screen

    void ShowHealth()
    {
        var text = UIManager.Instance?.playerStatusPanel.healthText;
        if (!text.IsAlive() || !player.IsAlive()) return;
        int hp = (int)MathF.Ceiling(MathF.Max(0, player.stat.currentHp));
        if (hp == shownHp) return;
        shownHp = hp;
        text.text = hp.ToString(CultureInfo.InvariantCulture);
    }

    void ShowEnemiesLeft()
    {
        int left = enemiesLeft;
        if (left == shownLeft || !enemiesText.IsAlive()) return;
        shownLeft = left;
        enemiesText.text = string.Format(CultureInfo.InvariantCulture, "ROBOTS LEFT  {0} / {1}", left, foes.Count);
    }
}
