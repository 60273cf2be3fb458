namespace Widgets.CanvasUI;

/// <summary>
/// A horizontal slider: a press or a drag on it sets <see cref="value"/> from the pointer's place between its
/// left and right edges, and <see cref="handleRect"/> is anchored at the value's fraction of the width.
/// Each change of the value runs <see cref="onValueChanged"/> with the new value.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool interactable = true;
    public float minValue;
    public float maxValue = 1f;
    /// <summary>The knob; its horizontal anchors follow the value.</summary>
    public RectTransform? handleRect;
    public CanvasEvent<float> onValueChanged = new();

    float _value;

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? minValue : value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (v == _value) return;
            _value = v;
            PlaceHandle();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction from <see cref="minValue"/> (0) to <see cref="maxValue"/> (1).</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without running the change event.</summary>
    public void SetValueWithoutNotify(float v)
    {
        _value = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        PlaceHandle();
    }

    protected override void Start() => PlaceHandle();

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);
    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData);
    public void OnDrag(PointerEventData eventData) => Follow(eventData);
    public void OnEndDrag(PointerEventData eventData) { }

    void Follow(PointerEventData eventData)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ComputeRect();
        if (r.width <= 0f) return;
        float x = Canvas.ToCanvasPoint(Transform, eventData.position).X;
        normalizedValue = (x - r.x) / r.width;
    }

    void PlaceHandle()
    {
        if (handleRect == null) return;
        float f = normalizedValue;
        handleRect.anchorMin = new Vector2(f, handleRect.anchorMin.Y);
        handleRect.anchorMax = new Vector2(f, handleRect.anchorMax.Y);
    }
}
