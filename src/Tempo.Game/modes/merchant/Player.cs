/*
 * Plays the player's clips and handles the items parented to its hand nodes. The trade clip runs
 * on animator and the others on modelAnimator, and a missing animator or clip turns the call into
 * nothing. Other code reaches the player through Instance, which searches the scene and enables
 * what it finds when the cached player is gone.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The player character at the trading counter, with its clips and the points items go to.</summary>
public sealed class Player : Behaviour
{
    static Player _instance;

    static Player() => ClassState.Register(() => _instance = null);

    public Animator animator;
    public Animator modelAnimator;
    public AnimationClip idleAnimation;
    public AnimationClip tradeAnimation;
    public AnimationClip exchangeAnimation;
    public AnimationClip takeAnimation;
    public AnimationClip takeSelfAnimation;
    public SceneObject model;
    public Node itemTr;
    public Node smallItemTr;
    public Node recieveTr;
    public Node handTr;

    public static Player Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            // A destroyed player is answered as plain null, which lets callers such as
            // MercantMover use the ?. operator.
            return _instance.IsAlive() ? _instance : null;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<Player>();
        if (_instance != null) _instance.enabled = true;
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    // The model starts as the exchange leaves it.
    protected internal override void OnFirstFrame()
    {
        if (modelAnimator.IsAlive() && exchangeAnimation != null) modelAnimator.Play(exchangeAnimation.name, 0, 1);
    }

    public void PlayTradeAnimation() => Play(animator, tradeAnimation);
    public void PlayExchangeAnimation() => Play(modelAnimator, exchangeAnimation);
    public void PlayTakeAnimation() => Play(modelAnimator, takeAnimation);
    public void PlayTakeSelfAnimation() => Play(modelAnimator, takeSelfAnimation);

    static void Play(Animator a, AnimationClip clip) { if (a.IsAlive() && clip != null) a.Play(clip.name); }

    /// <summary>Destroys whatever the hands hold.</summary>
    public void ClearItems()
    {
        // Items under handTr are not touched, since it is not among these three nodes.
        foreach (var hand in new[] { itemTr, smallItemTr, recieveTr })
        {
            if (!hand.IsAlive()) continue;
            for (int i = 0; i < hand.childCount; i++) Destroy(hand.GetChild(i).sceneObject);
        }
    }

    public void AttachPlayerItem() => ClearItems();

    /// <summary>
    /// Only switches the direct children off; they stay parented, so ShowItemInSmallHand brings the
    /// same items back.
    /// </summary>
    public void HideItemInSmallHand() => Mercant.SetChildrenActive(smallItemTr, false);
    public void ShowItemInSmallHand() => Mercant.SetChildrenActive(smallItemTr, true);

    /// <summary>
    /// Hands the item over by reparenting it, so a later ClearItems destroys it with the rest of
    /// that hand. Items already there stay, and a dead target or hand leaves everything as it was.
    /// </summary>
    public void ShowItemInRecieveHand(Node target)
    {
        if (!target.IsAlive() || !recieveTr.IsAlive()) return;
        target.SetParent(recieveTr);
    }
}
