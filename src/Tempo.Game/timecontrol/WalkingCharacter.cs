using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A passenger's look and walk: shows one look variant at random, drives its idle, walk and fall
/// flags, and glides it from a random starting spread back into line while it walks. Hierarchy:
/// this node → child 0, the offset node → child 0, the options node, whose children but the last
/// are the look variants (each with an animator), the last being something else left alone.
/// </summary>
public class WalkingCharacter : Behaviour
{
    public static readonly string[] AnimFlags = { "IsIdle1", "IsIdle2", "IsIdle3", "IsWalking", "IsFalling" };

    public SceneObject activeOption;
    public Animator charAnim;
    public Vector3 offsetPointAtStart = new(1f, 0f, 0.6f);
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
        if (n >= 2)
        {
            int k = SharedRandom.Range(0, n - 1);
            for (int i = 0; i <= n - 2; i++) options.GetChild(i).sceneObject.SetActive(i == k);
            activeOption = options.GetChild(k).sceneObject;
            charAnim = activeOption.Get<Animator>();
        }
        else Log.Error("WalkingCharacter on '" + name + "' has no look variants");
        options.sceneObject.Get<AirportPassenger>()?.Initiate();
        StartRoutine(OffsetRoutine());
    }

    /// <summary>Sets every flag to whether it is <paramref name="animName"/>, then with
    /// <paramref name="randomIdle"/> one of "IsIdle1" … "IsIdle3" at random.</summary>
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
        float x = SharedRandom.Range(-0.5f * s.X, 0.5f * s.X);
        float y = SharedRandom.Range(-0.5f * s.Y, 0.5f * s.Y);
        float z = SharedRandom.Range(-0.5f * s.Z, 0.5f * s.Z);
        var offset = new Vector3(x, y, z);
        while (true)
        {
            // Walk-animation time, so the spread closes faster or slower with the time control.
            if (OffsetUnlocked) t += frameTime * WalkSpeed(p);
            yield return null;
            if (!moved.IsAlive()) yield break;
            moved.localPosition = offset + (Vector3.Zero - offset) * Maths.Clamp01(offsetTime > 0 ? t / offsetTime : 1);
            if (t >= offsetTime)
            {
                moved.localPosition = Vector3.Zero;
                yield break;
            }
        }
    }

    static float WalkSpeed(AirportPassenger p) => p != null && p.thisAnim.IsAlive() ? p.thisAnim.speed : 1f;
}
