using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A list of looks for the button on the same object (interactable flag, sprite and tint of its image,
/// objects to show, text slots), switched by index. At the first switch the button's active
/// descendants are noted: every switch hides them all and then shows the new look's objects.
/// </summary>
public sealed class ButtonOutlook : Behaviour
{
    public const string NoLooks = "Outlooks not initialized";
    public const string NoButton = "Button not attached for ButtonOutlook ";

    /// <summary>One look of the button.</summary>
    [Serializable]
    public sealed class Outlook
    {
        public bool isInteractable;
        public Sprite sprite;
        public Color color = Color.white;
        public List<SceneObject> gosToActivate = new();
        /// <summary>This look's text slots, addressed by index.</summary>
        public List<Text> texts = new();
    }

    public List<Outlook> outlooks = new();
    public int defaultOutlookId;
    public Button button;

    Outlook currentOutlook;
    int currentOutlookId;
    bool isButtonAttached;
    List<SceneObject> childObjects = new();
    bool isCheckedOutlookInitialization;

    public int currentId => currentOutlookId;
    public Outlook current => currentOutlook;

    protected internal override void OnCreated()
    {
        if (!CheckOutlooks()) return;
        currentOutlookId = Math.Clamp(defaultOutlookId, 0, outlooks.Count - 1);
        SetOutlook(defaultOutlookId, true);
    }

    bool CheckOutlooks()
    {
        if (isCheckedOutlookInitialization) return true;
        if (outlooks != null && outlooks.Count > 0)
        {
            isCheckedOutlookInitialization = true;
            return true;
        }
        Log.Error(NoLooks);
        return false;
    }

    /// <summary>Switches to look <paramref name="id"/> (clamped to the looks there are); the same look again only when <paramref name="forced"/>.</summary>
    public void SetOutlook(int id, bool forced)
    {
        if (!CheckOutlooks()) return;
        id = Math.Clamp(id, 0, outlooks.Count - 1);
        if (!forced && id == currentOutlookId) return;
        if (!isButtonAttached && !AttachButton()) return;

        currentOutlook = outlooks[id];
        currentOutlookId = id;
        if (currentOutlook == null) return;

        button.interactable = currentOutlook.isInteractable;
        if (button.targetGraphic is Image image) image.sprite = currentOutlook.sprite;
        if (button.targetGraphic.IsAlive()) button.targetGraphic.color = currentOutlook.color;

        foreach (var o in childObjects)
            if (o.IsAlive()) o.SetActive(false);
        foreach (var o in currentOutlook.gosToActivate)
            if (o.IsAlive()) o.SetActive(true);
    }

    bool AttachButton()
    {
        button = sceneObject.Get<Button>();
        if (button == null)
        {
            Log.Error(NoButton + sceneObject.name);
            return false;
        }
        isButtonAttached = true;
        childObjects = new List<SceneObject>();
        CollectActive(sceneObject, childObjects);
        return true;
    }

    static void CollectActive(SceneObject parent, List<SceneObject> into)
    {
        foreach (var child in parent.node.children)
        {
            var o = child.sceneObject;
            if (o.isDestroyed || !o.activeSelf) continue;
            into.Add(o);
            CollectActive(o, into);
        }
    }

    /// <summary>Sets text slot <paramref name="textId"/> of the current look, if it has one.</summary>
    public void ChangeCurrentOutlookText(int textId, string text)
    {
        var slots = currentOutlook?.texts;
        if (slots == null || textId < 0 || textId >= slots.Count || !slots[textId].IsAlive()) return;
        if (slots[textId].text != text) slots[textId].text = text;
    }
}
