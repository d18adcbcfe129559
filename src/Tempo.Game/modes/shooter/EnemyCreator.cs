using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Builds a ready enemy where this component stands: an object with an <see cref="EnemyBase"/>, a copy
/// of the model, its collider, body and clips, and a copy of <see cref="enemyData"/>. Building again
/// replaces the enemy built last. Runs only while the game is stopped for authoring.
/// </summary>
public sealed class EnemyCreator : CharacterCreator
{
    /// <summary>The enemy built last.</summary>
    public SceneObject linkToEnemy;
    public EnemyBase enemyScript;
    public EnemyBase.EnemyData enemyData = new();

    public EnemyCreator() { nameOfObject = "Enemy"; }

    protected override ShooterCharacter built => enemyScript;

    [AuthoringOperation]
    public void Create()
    {
        if (!Authoring.RequireStopped(this, nameof(Create))) return;
        DestroyPrevious(linkToEnemy);

        var root = W.Spawn(nameOfObject);
        root.node.SetPositionAndRotation(node.position, node.rotation);
        linkToEnemy = root;
        enemyScript = root.Add<EnemyBase>();

        model = MakeModel(root.node);
        var box = isHasBoxCollider ? BuildBoxCollider(root, model) : null;
        model.node.localPosition = Vector3.Zero;
        model.node.localRotation = Quaternion.Identity;
        var animator = AttachAnimator(model, alwaysNew: false);

        HandOver(enemyScript, root, animator, model, box);
        enemyScript.stat = (enemyData ?? new EnemyBase.EnemyData()).Copy<EnemyBase.EnemyData>();
        SetLayerDeep(root, layerID);
    }
}
