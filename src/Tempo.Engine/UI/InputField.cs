namespace Tempo.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters are added,
/// Backspace removes the last one, Enter or Escape (or a press anywhere else) ends the edit.
/// <see cref="textComponent"/> shows the text, <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public Text textComponent;
    public Graphic placeholder;
    /// <summary>0 for no limit.</summary>
    public int characterLimit;
    public readonly Listeners<string> onValueChanged = new();
    public readonly Listeners<string> onEndEdit = new();

    string _text = "";
    [NonSerialized] bool focused;

    public bool isFocused => focused;

    /// <summary>Setting it trims to the limit and notifies the value listeners when it changed.</summary>
    public string text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Show();
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value) { _text = Limit(value ?? ""); Show(); }

    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Show();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (focused) DeactivateField();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) ActivateField();
    }

    public void ActivateField()
    {
        if (focused) return;
        focused = true;
        UiSystem.Of(W).focusedField = this;
        Show();
    }

    public void DeactivateField()
    {
        if (!focused) return;
        focused = false;
        var ui = W?.GetSystem<UiSystem>();
        if (ui != null && ui.focusedField == this) ui.focusedField = null;
        Show();
        onEndEdit.Invoke(_text);
    }

    protected internal override void OnFrame()
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateField(); return; }
        var input = W.input;
        foreach (var c in input.typed)
            if (!char.IsControl(c)) text = _text + c;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateField();
        else Show();
    }

    void Show()
    {
        if (textComponent.IsAlive())
        {
            bool caret = focused && W != null && (int)(W.clock.gameTime * 2) % 2 == 0;
            textComponent.text = caret ? _text + "|" : _text;
        }
        if (placeholder.IsAlive()) placeholder.enabled = _text.Length == 0 && !focused;
    }
}
