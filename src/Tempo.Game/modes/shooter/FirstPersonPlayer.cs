using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The first-person player: health, damage and clips as the enemies have them, and the camera. At
/// creation it becomes <see cref="Instance"/> and, when it has a camera of its own, takes the
/// scene's main camera into that camera's place. Its death goes to the game manager, which turns it
/// into a lost level.
/// </summary>
public class FirstPersonPlayer : ShooterCharacter
{
    [Serializable]
    public sealed class PlayerData : CharacterData { }

    /// <summary>The player created last.</summary>
    public static FirstPersonPlayer Instance;

    static FirstPersonPlayer()
    {
        ClassState.Register(() => Instance = null);
    }

    public Camera currentCamera;
    public PlayerData stat = new();
    // The camera mount, as the builder made it.
    public float cameraYOffset;
    public float cameraZOffset;
    public Node cameraYTr;
    public Node cameraXTr;

    [NonSerialized] bool cameraToTake;

    public override CharacterData data => stat;

    protected internal override void OnCreated()
    {
        Instance = this;
        // Built in authoring mode, the player is only created for the game when the game starts.
        if (W.isAuthoring) cameraToTake = true;
        else TakeMainCamera();
    }

    protected internal override void OnFirstFrame()
    {
        if (!cameraToTake) return;
        cameraToTake = false;
        TakeMainCamera();
    }

    /// <summary>Puts the scene's main camera where this player's own camera is (which is switched off).</summary>
    void TakeMainCamera()
    {
        if (!currentCamera.IsAlive()) return;
        var holder = currentCamera.node.parent;
        currentCamera.enabled = false;
        var main = Camera.MainOf(W);
        if (main == null)
        {
            currentCamera.enabled = true;
            Log.Warning($"FirstPersonPlayer: the scene has no main camera to take; '{name}' keeps its own.");
            return;
        }
        main.node.SetParent(holder, keepWorldPose: false);
        main.node.localPosition = Vector3.Zero;
        main.node.localRotation = Quaternion.Identity;
        currentCamera = main;
    }

    /// <summary>Hits the enemy after the player's attack delay (see <see cref="ShooterCharacter.HitLater"/>).</summary>
    public void Hit(EnemyBase enemy)
    {
        if (enemy != null) HitLater(enemy);
    }

    public void HitWithAnimation(EnemyBase enemy, int id)
    {
        Hit(enemy);
        SetAttackAnimation(id);
    }

    protected override void Die()
    {
        stat.isAlive = false;
        stat.isAttacking = false;
        var game = GameManager.Instance;
        if (game == null) Log.Error("FirstPersonPlayer: there is no GameManager in the scene to report the player's death to.");
        else game.OnEvent_PlayerDied();
    }
}
