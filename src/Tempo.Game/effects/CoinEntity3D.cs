using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A 3D coin that plays its "Show" animation, rises and goes after its time.</summary>
public sealed class CoinEntity3D : Behaviour
{
    public Animator animator;
    public float speed;

    public void Run(float size, float speed, float duration)
    {
        this.speed = speed;
        node.localScale = new Vector3(size);
        if (animator != null)
        {
            animator.speed = speed;
            animator.Play("Show");
        }
        Destroy(sceneObject, duration);
    }

    protected internal override void OnFrame() => node.position += Vector3.UnitY * (speed * frameTime);
}
