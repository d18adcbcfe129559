using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Places warning bubbles from templates over world nodes, on a screen-space layer. A level asks
/// ahead (<see cref="Keep"/>, when it is loaded) for the copies it will show; those are made then,
/// kept hidden between uses and shown again, so placing a bubble in play makes nothing. A bubble
/// placed with no kept copy free is a fresh copy, removed when its life is over.
/// </summary>
public class BubbleController : Behaviour
{
    static BubbleController bubbleCtrl;

    static BubbleController() => ClassState.Register(() => bubbleCtrl = null);

    public Node ParentObject;
    public SceneObject[] BubblePrefabs = Array.Empty<SceneObject>();

    // Kept copies by template: all of them, and those hidden and free to show.
    readonly Dictionary<int, List<BubbleElement>> kept = new();
    readonly Dictionary<int, Stack<BubbleElement>> free = new();

    /// <summary>The scene's controller (the first one found, registered on first use), or null with an error line.</summary>
    public static BubbleController instance
    {
        // A destroyed controller fails the IsAlive test and is searched for again. A failed search
        // is not remembered, so each later call searches and logs anew.
        get
        {
            if (bubbleCtrl.IsAlive()) return bubbleCtrl;
            bubbleCtrl = Singleton.FindFirst<BubbleController>();
            if (bubbleCtrl == null) Log.Error("No active BubbleController script found in scene.");
            return bubbleCtrl;
        }
    }

    Node Layer => ParentObject.IsAlive() ? ParentObject : node;

    /// <summary>How many copies of template <paramref name="prefabIndex"/> are kept for reuse.</summary>
    public int KeptCount(int prefabIndex = 0) => kept.TryGetValue(prefabIndex, out var all) ? all.Count : 0;

    /// <summary>
    /// Makes sure at least <paramref name="count"/> copies of template <paramref name="prefabIndex"/>
    /// are kept (made now, hidden on the layer). Asking again for as many or fewer makes nothing.
    /// </summary>
    public void Keep(int count, int prefabIndex = 0)
    {
        if (count <= 0 || !HasTemplate(prefabIndex)) return;
        if (!kept.TryGetValue(prefabIndex, out var all)) kept[prefabIndex] = all = new List<BubbleElement>(count);
        if (!free.TryGetValue(prefabIndex, out var ready)) free[prefabIndex] = ready = new Stack<BubbleElement>(count);
        all.RemoveAll(e => !e.IsAlive());
        while (all.Count < count)
        {
            var copy = Instantiate(BubblePrefabs[prefabIndex], Layer);
            var element = copy.Get<BubbleElement>();
            if (element == null)
            {
                // Such a template places nothing anyway (see PlaceBubble): keep nothing of it.
                Destroy(copy);
                return;
            }
            element.keptBy = this;
            element.keptAs = prefabIndex;
            copy.SetActive(false);
            all.Add(element);
            ready.Push(element);
        }
    }

    public void PlaceBubble(Node worldTarget, float lifeTime) => PlaceBubble(worldTarget, lifeTime, 0);

    public void PlaceBubble(Node worldTarget, float lifeTime, int prefabIndex)
    {
        if (!HasTemplate(prefabIndex))
        {
            Log.Error("BubbleController on '" + name + "' has no bubble template #" + prefabIndex);
            return;
        }
        var element = TakeKept(prefabIndex);
        if (element == null)
        {
            var copy = Instantiate(BubblePrefabs[prefabIndex], Layer);
            element = copy.Get<BubbleElement>();
            if (element == null)
            {
                Destroy(copy);
                return;
            }
        }
        element.InitElement(worldTarget, lifeTime);
    }

    bool HasTemplate(int prefabIndex) =>
        BubblePrefabs != null && prefabIndex >= 0 && prefabIndex < BubblePrefabs.Length && BubblePrefabs[prefabIndex] != null;

    BubbleElement TakeKept(int prefabIndex)
    {
        if (!free.TryGetValue(prefabIndex, out var ready)) return null;
        while (ready.Count > 0)
        {
            var element = ready.Pop();
            if (!element.IsAlive()) continue;
            // Shown again last on the layer, drawn over the bubbles already up, as a fresh copy is.
            element.node.SetAsLastSibling();
            element.sceneObject.SetActive(true);
            return element;
        }
        return null;
    }

    /// <summary>A kept copy whose life is over: hidden, free to be shown again.</summary>
    internal void Release(BubbleElement element)
    {
        element.sceneObject.SetActive(false);
        if (free.TryGetValue(element.keptAs, out var ready) && !ready.Contains(element)) ready.Push(element);
    }
}
