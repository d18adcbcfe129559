using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A passenger's look and walk: picks one look variant, drives its idle, walk and fall flags, and
/// glides it from a random starting spread back into line while it walks. Expected hierarchy:
/// this node → child 0 (the offset node) → child 0 (the options node, whose children but the last
/// are the look variants, each with an animator).
/// </summary>
public class WalkingCharacter : Behaviour
{
    static readonly string[] AnimFlags = { "IsIdle1", "IsIdle2", "IsIdle3", "IsWalking", "IsFalling" };

    public SceneObject activeOption;
    public Animator charAnim;
    public Vector3 offsetPointAtStart = new(1, 0, 0.6f);
    public float offsetTime = 1f;
    public bool OffsetUnlocked;

    Node OffsetNode => node.childCount > 0 ? node.GetChild(0) : null;
    Node OptionsNode => OffsetNode is { childCount: > 0 } o ? o.GetChild(0) : null;

    public void Initiate()
    {
        var options = OptionsNode;
        if (options == null)
        {
            Log.Error("WalkingCharacter on '" + name + "' has no options node (child 0 of child 0)");
            return;
        }
        SharedRandom.Reseed(SharedRandom.WallMillisecond * SharedRandom.StableHash(name));
        int n = options.childCount;
        int k = SharedRandom.Range(0, n - 1);
        for (int i = 0; i <= n - 2; i++) options.GetChild(i).sceneObject.SetActive(i == k);
        if (n >= 2)
        {
            activeOption = options.GetChild(k).sceneObject;
            charAnim = activeOption.Get<Animator>();
        }
        options.sceneObject.Get<AirportPassenger>()?.Initiate();
        StartRoutine(OffsetRoutine());
    }

    public void SetAnim(string animName, bool randomIdle)
    {
        if (charAnim == null) return;
        foreach (var flag in AnimFlags) charAnim.SetBool(flag, flag == animName);
        if (randomIdle) charAnim.SetBool("IsIdle" + SharedRandom.Range(1, 4), true);
    }

    IEnumerator OffsetRoutine()
    {
        var p = OptionsNode?.sceneObject.Get<AirportPassenger>();
        var moved = OffsetNode;
        float t = 0;
        SharedRandom.Reseed(SharedRandom.WallMillisecond * SharedRandom.StableHash(name));
        var s = offsetPointAtStart;
        var offset = new Vector3(
            SharedRandom.Range(-0.5f * s.X, 0.5f * s.X),
            SharedRandom.Range(-0.5f * s.Y, 0.5f * s.Y),
            SharedRandom.Range(-0.5f * s.Z, 0.5f * s.Z));
        while (true)
        {
            if (OffsetUnlocked) t += frameTime * WalkSpeed(p);
            yield return null;
            moved.localPosition = offset + (Vector3.Zero - offset) * Maths.Clamp01(t / offsetTime);
            if (t >= offsetTime)
            {
                moved.localPosition = Vector3.Zero;
                yield break;
            }
        }
    }

    static float WalkSpeed(AirportPassenger p) => p != null && p.thisAnim.IsAlive() ? p.thisAnim.speed : 1f;
}
