using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A merchant of the trading scene: two animation controllers (the root's, for the trade, and the
/// visible model's, for everything else), one clip per animation, a model chosen at random from
/// <see cref="models"/>, and per location a group of looks of which one is shown.
/// </summary>
public sealed class Mercant : Behaviour
{
    /// <summary>The looks a merchant can take at one location.</summary>
    [Serializable]
    public sealed class MercantGroup
    {
        public List<SceneObject> mercants = new();
    }

    public Animator animator;
    public Animator ModelAnimator;

    public AnimationClip tradeAnimation;
    public AnimationClip walkAnimation;
    public AnimationClip idleAnimation;
    public AnimationClip exchangeAnimation;
    public AnimationClip takeAnimation;
    public AnimationClip takeSelfAnimation;
    public AnimationClip happyAnimation;
    public AnimationClip sadAnimation;
    public AnimationClip sadWalkAnimation;

    public List<SceneObject> models = new();
    public List<MercantGroup> mercantGropus = new();

    public Node itemTr;
    public Node bigItemTr;
    public Node smallItemTr;
    public Node recieverTr;
    public Node handTr;

    const float FadeSeconds = 1f;

    public float ExchangeTime => Length(exchangeAnimation);
    public float TakeTime => Length(takeAnimation);
    public float DropTime => Length(exchangeAnimation) / 2;
    public float TakeOutTime => 0.66f;
    public float TakeInTime => 1.25f;
    public float TakeHideTime => Length(takeAnimation) - 1.5f;
    public float HappyTime => Length(happyAnimation);
    public float SadTime => Length(sadAnimation);

    static float Length(AnimationClip clip) => clip?.length ?? 0f;

    public void ExecuteTradeAnimation() => Play(animator, tradeAnimation);

    /// <summary>Walks, only while the model is shown.</summary>
    public void PlayWalk()
    {
        if (!ModelAnimator.IsAlive() || !ModelAnimator.sceneObject.activeInHierarchy) return;
        Play(ModelAnimator, walkAnimation);
    }

    public void PlayIdle() => Play(ModelAnimator, idleAnimation);
    public void PlaySadWalk() => Fade(ModelAnimator, sadWalkAnimation);
    public void PlaySad() => Fade(ModelAnimator, sadAnimation);
    public void PlayExchange() => PlayThenIdle(exchangeAnimation);
    public void PlayTake() => PlayThenIdle(takeAnimation);
    public void PlayTakeSelf() => PlayThenIdle(takeSelfAnimation);
    public void PlayHappy() => PlayThenIdle(happyAnimation);

    void PlayThenIdle(AnimationClip clip)
    {
        if (!Play(ModelAnimator, clip)) return;
        CoroutineActions.ExecuteAction(clip.length, () => { if (this.IsAlive()) PlayIdle(); });
    }

    static bool Play(Animator a, AnimationClip clip) => a.IsAlive() && clip != null && a.Play(clip.name);
    static void Fade(Animator a, AnimationClip clip) { if (a.IsAlive() && clip != null) a.CrossFade(clip.name, FadeSeconds); }

    /// <summary>Hides every look of every group, then shows one look of group <paramref name="_levelNum"/>, drawn at random.</summary>
    public void SetMercant(int _levelNum)
    {
        if (_levelNum < 0 || _levelNum >= mercantGropus.Count)
            throw new ArgumentOutOfRangeException(nameof(_levelNum), _levelNum, $"'{name}' has {mercantGropus.Count} groups of looks.");
        foreach (var group in mercantGropus)
            foreach (var look in group.mercants)
                if (look.IsAlive()) look.SetActive(false);
        var looks = mercantGropus[_levelNum].mercants;
        if (looks.Count == 0) throw new InvalidOperationException($"'{name}' has no looks in group {_levelNum}.");
        var chosen = looks[W.random.Next(looks.Count)];
        if (chosen.IsAlive()) chosen.SetActive(true);
    }

    /// <summary>Shows one of the models, drawn at random, and hides the others.</summary>
    public void RandomizeModel()
    {
        if (models.Count == 0) return;
        int chosen = W.random.Next(models.Count);
        for (int i = 0; i < models.Count; i++)
            if (models[i].IsAlive()) models[i].SetActive(i == chosen);
    }

    public void HideItemInSmallHand() => SetChildrenActive(smallItemTr, false);

    internal static void SetChildrenActive(Node parent, bool active)
    {
        if (!parent.IsAlive()) return;
        for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).sceneObject.SetActive(active);
    }
}
