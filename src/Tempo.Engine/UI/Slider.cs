/*
 * Keeps one number in a range and mirrors it in the anchors of two optional rectangles. Pointer
 * presses and drags become a 0 to 1 fraction of the track, which normalizedValue scales to the
 * range and hands to the value setter. Every write ends in the private Set, which clamps, stores,
 * redraws and then notifies if asked. Code that changes the range, direction or rectangles
 * directly must call UpdateVisuals itself to redraw.
 */
using System.Numerics;

namespace Tempo.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle
/// and a handle; pressing or dragging on it sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IPointerDragHandler
{
    public RectNode fillRect;
    public RectNode handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue = 0f, maxValue = 1f;
    public bool wholeNumbers;
    public readonly Listeners<float> onValueChanged = new();

    float _value;
    /// <summary>Clamped (and rounded with <see cref="wholeNumbers"/>); a change notifies the listeners.</summary>
    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Also works with a descending range: from 10 to 0, a value of 2.5 gives (2.5 - 10) / (0 -
        // 10) = 0.75. Equal ends give 0 instead of dividing by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are ordered first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value still redraws, since the range or direction may have changed, but
        // listeners stay silent.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while it still spans the
            // parent across it.
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerPressed(PointerEvent e)
    {
        base.OnPointerPressed(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    /// <summary>The track the value is read along: the fill's (or handle's) parent, else the slider itself.</summary>
    RectNode track => (fillRect?.parent as RectNode) ?? (handleRect?.parent as RectNode) ?? rect;

    void SetFromPointer(Vector2 screen)
    {
        var t = track;
        if (t == null || !t.ScreenToLocal(screen, out var local)) return;
        var r = t.localRect;
        // With xMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 once reversed.
        float n = vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        n = Math.Clamp(n, 0f, 1f);
        normalizedValue = reversed ? 1 - n : n;
    }
}
