/*
 * Turns a request for a warning into a copy of a bubble template, which then follows its target
 * and removes itself through BubbleElement. Level scripts reach the controller through a static
 * accessor that remembers the last one found.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Places warning bubbles from templates over world nodes, on a screen-space layer.</summary>
public class BubbleController : Behaviour
{
    static BubbleController bubbleCtrl;

    static BubbleController() => ClassState.Register(() => bubbleCtrl = null);

    public Node ParentObject;
    public SceneObject[] BubblePrefabs = Array.Empty<SceneObject>();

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

    public void PlaceBubble(Node worldTarget, float lifeTime) => PlaceBubble(worldTarget, lifeTime, 0);

    public void PlaceBubble(Node worldTarget, float lifeTime, int prefabIndex)
    {
        // With two templates, indices 0 and 1 pass; any other index, or an empty slot, logs an
        // error and places nothing.
        if (BubblePrefabs == null || prefabIndex < 0 || prefabIndex >= BubblePrefabs.Length || BubblePrefabs[prefabIndex] == null)
        {
            Log.Error("BubbleController on '" + name + "' has no bubble template #" + prefabIndex);
            return;
        }
        var copy = Instantiate(BubblePrefabs[prefabIndex], ParentObject.IsAlive() ? ParentObject : node);
        var element = copy.Get<BubbleElement>();
        // Without a BubbleElement nothing would position or remove the copy, so it is destroyed at
        // once.
        if (element == null)
        {
            Destroy(copy);
            return;
        }
        element.InitElement(worldTarget, lifeTime);
    }
}
