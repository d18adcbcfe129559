namespace Tempo.Engine;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    public readonly Listeners<bool> onValueChanged = new();

    bool _isOn = true;
    /// <summary>Setting a different value notifies the listeners.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { _isOn = value; ShowGraphic(); }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic.enabled = _isOn;
    }
}
