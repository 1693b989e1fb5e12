using System.Numerics;
using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, chosen left (Min) to right (Max) along the
/// slider's widget. Pressing on the widget jumps the value to the pointer (pressing on the handle grabs it
/// where it was touched) and dragging follows the pointer, in the frame's input phase, while interactable.
/// Every value is clamped to the range and, with <see cref="WholeNumbers"/>, rounded halves to even. A set
/// that changes the value — by pointer, code, or new limits — raises <see cref="OnValueChanged"/> once;
/// <see cref="SetValueWithoutNotify"/> raises nothing. The fill and handle widgets follow the value through
/// their anchors.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private float _grabOffsetPixels;
    private Widget? _fillRect;
    private Widget? _handleRect;

    /// <summary>Raised with the new value after it changed.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>The value at the left end; the value is clamped again when it changes (crossed limits: Max wins).</summary>
    public float Min
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value) || _min == value) return;
            _min = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value at the right end; the value is clamped again when it changes.</summary>
    public float Max
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value) || _max == value) return;
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Holds only whole numbers (rounded halves to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The current value; NaN is ignored.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathX.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathX.Clamp01(value);
    }

    /// <summary>The bar that grows with the value: its anchors are set to (0, 0) .. (fraction, 1).</summary>
    public Widget? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob: both its anchors are set to x = fraction, spanning y 0..1.</summary>
    public Widget? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value (clamped and rounded as always) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Removes every change listener.</summary>
    public void RemoveAllListeners() => OnValueChanged = null;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!Interactable) return;
        _grabOffsetPixels = 0f;
        if (_handleRect is { IsDestroyed: false } handle && handle.SceneObject.ActiveInHierarchy && handle.ContainsScreenPoint(e.Position))
        {
            var handleCentre = handle.LocalToScreenPoint(handle.PixelSize * 0.5f);
            _grabOffsetPixels = Widget.ScreenPointToLocal(e.Position).X - Widget.ScreenPointToLocal(handleCentre).X;
        }
        SetFromPointer(e.Position);
    }

    public override void OnDrag(PointerEvent e)
    {
        base.OnDrag(e);
        if (Interactable && IsPressed) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        float width = Widget.PixelSize.X;
        if (width <= 0f) return;
        float x = Widget.ScreenPointToLocal(screenPoint).X - _grabOffsetPixels;
        NormalizedValue = x / width;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float constrained = Constrain(value);
        bool changed = constrained != _value;
        _value = constrained;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(constrained);
    }

    private float Constrain(float value)
    {
        float v = MathX.Clamp(value, _min, _max);
        if (!_wholeNumbers) return v;
        float rounded = MathX.Round(v);
        if (rounded >= _min && rounded <= _max) return rounded;
        // Fractional limits: rounding may step outside, so take the nearest whole number inside.
        float low = MathF.Ceiling(_min), high = MathF.Floor(_max);
        return low <= high ? MathX.Clamp(rounded, low, high) : v;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(n, 1f);
        }
        if (_handleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(n, 0f);
            handle.AnchorMax = new Vector2(n, 1f);
        }
    }
}
